/*
 * Checks how SettingsManager turns the five settings into one stored text and back, and what it
 * does on load and on update. The tests put values into a shared in-memory store, build a manager,
 * which reads them, and then compare its answers, the stored text or the message sent.
 */
using Platform.Storage;
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Settings;

public class SettingsManagerTests : BusScope
{
    private readonly MemoryPreferenceStore store = new();

    [Fact]
    public void Nothing_stored_means_all_off_and_the_first_change_stores_all_five()
    {
        var settings = new SettingsManager(store);
        Assert.All(Enum.GetValues<Setting>(), s => Assert.False(settings.GetSetting(s)));

        settings.UpdateSetting(Setting.VolumeOff, true);

        // One character per setting in enum order; VolumeOff is the fourth, so turning it on gives
        // "00010".
        Assert.Equal("00010", store.GetString(MostrelPreferencesKeys.Settings));
    }

    /// <summary>
    /// A character other than '0' reads as on, as the x in "0x000" shows. Missing characters read
    /// as off, and those after the fifth are ignored.
    /// </summary>
    [Theory]
    [InlineData("00110", new[] { false, false, true, true, false })]
    [InlineData("0x000", new[] { false, true, false, false, false })]
    [InlineData("01", new[] { false, true, false, false, false })]
    [InlineData("0000011111", new[] { false, false, false, false, false })]
    [InlineData("", new[] { false, false, false, false, false })]
    public void Stored_text_is_read_character_by_character(string text, bool[] expected)
    {
        // Marks the one-time switch as done, so that loading leaves the first character's value
        // alone.
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        store.SetString(MostrelPreferencesKeys.Settings, text);
        var settings = new SettingsManager(store);
        Assert.Equal(expected, Enum.GetValues<Setting>().Select(settings.GetSetting));
    }

    [Fact]
    public void Auto_complete_is_switched_on_once_in_memory_only()
    {
        store.SetString(MostrelPreferencesKeys.Settings, "1");

        var first = new SettingsManager(store);
        Assert.False(first.GetSetting(Setting.DisableAutoComplete));
        // Loading records that the switch was used but leaves the settings text at "1", so the
        // next manager reads auto-complete as disabled again.
        Assert.Equal(1, store.GetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce));
        Assert.Equal("1", store.GetString(MostrelPreferencesKeys.Settings));

        var next = new SettingsManager(store);
        Assert.True(next.GetSetting(Setting.DisableAutoComplete));
    }

    [Fact]
    public void A_change_after_the_one_time_switch_stores_auto_complete_on()
    {
        store.SetString(MostrelPreferencesKeys.Settings, "1");
        new SettingsManager(store).UpdateSetting(Setting.SmallCards, true);
        // An update writes the values held in memory, so the one-time switch becomes lasting here:
        // the result is "00100", not "10100".
        Assert.Equal("00100", store.GetString(MostrelPreferencesKeys.Settings));
    }

    [Fact]
    public void Update_with_the_same_value_still_writes_and_broadcasts()
    {
        var settings = new SettingsManager(store);
        var seen = new List<(Setting, bool)>();
        MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, (s, v) => seen.Add((s, v)));

        // False is already the current value, so the write and the message do not depend on a
        // difference.
        settings.UpdateSetting(Setting.PlayableCards, false);

        Assert.Equal("00000", store.GetString(MostrelPreferencesKeys.Settings));
        Assert.Equal([(Setting.PlayableCards, false)], seen);
    }

    [Fact]
    public void Unreadable_stored_value_reads_as_default()
    {
        // A value of the wrong kind under the key, as an older or damaged store might hold.
        store.SetInt(MostrelPreferencesKeys.Settings, 11111);
        var settings = new SettingsManager(store);
        Assert.All(Enum.GetValues<Setting>(), s => Assert.False(settings.GetSetting(s)));
    }

    [Fact]
    public void Unknown_setting_is_rejected_by_value()
    {
        var settings = new SettingsManager(store);
        // An enum can be cast from any integer, so the range is checked at run time and the
        // message must name the rejected value.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetSetting((Setting)7));
        Assert.Contains("7", error.Message);
    }
}
