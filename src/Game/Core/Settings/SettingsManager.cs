using Platform.Storage;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.Settings;

/// <summary>
/// The five on/off settings, stored as one text of '0'/'1' characters in setting order
/// and announced on the bus as <see cref="MostrelMessengerEvents.SettingUpdated"/> on every change.
/// </summary>
public sealed class SettingsManager
{
    private const int SettingCount = 5;
    private static readonly PerScene<SettingsManager> Instances = new(static () => new SettingsManager());

    private readonly IPreferenceStore store;
    private readonly bool[] _settingsList = new bool[SettingCount];

    /// <summary>Reads the stored settings from the engine's stored preferences.</summary>
    public SettingsManager()
        : this(StoredPreferences.Current)
    {
    }

    public SettingsManager(IPreferenceStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        ReadSettings();
    }

    /// <summary>The current scene's settings over its stored preferences; in the game, the process's one.</summary>
    public static SettingsManager Instance => Instances.Current;

    public bool GetSetting(Setting setting) => _settingsList[Index(setting)];

    /// <summary>Sets, stores and announces the value, also when it did not change.</summary>
    public void UpdateSetting(Setting setting, bool newValue)
    {
        _settingsList[Index(setting)] = newValue;
        WriteSettings();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.SettingUpdated, setting, newValue);
    }

    public void ReadSettings()
    {
        var text = store.GetString(MostrelPreferencesKeys.Settings, string.Empty) ?? string.Empty;
        Logger.Info("Read Settings: " + text);
        // Any character other than '0' is on; a short text leaves the rest as they were.
        for (var i = 0; i < Math.Min(text.Length, SettingCount); i++) _settingsList[i] = text[i] != '0';
        EnableAutoCompleteForOnce();
    }

    /// <summary>
    /// Forgets the settings held in memory and reads the stored ones over the defaults (all off), as a fresh
    /// install starts; every setting is announced, so what shows them follows.
    /// </summary>
    public void ResetToStored()
    {
        Array.Clear(_settingsList);
        ReadSettings();
        for (var i = 0; i < SettingCount; i++) MostrelMessenger.Broadcast(MostrelMessengerEvents.SettingUpdated, (Setting)i, _settingsList[i]);
    }

    public void WriteSettings()
    {
        var text = string.Concat(_settingsList.Select(on => on ? '1' : '0'));
        store.SetString(MostrelPreferencesKeys.Settings, text);
        Logger.Info("Write Settings: " + text);
    }

    /// <summary>
    /// Turns auto-complete on once per installation, in memory only: the stored text keeps the
    /// player's choice until the next change of any setting writes all five.
    /// </summary>
    public void EnableAutoCompleteForOnce()
    {
        if (store.GetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 0) != 0) return;
        _settingsList[(int)Setting.DisableAutoComplete] = false;
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
    }

    private static int Index(Setting setting) =>
        (int)setting is >= 0 and < SettingCount
            ? (int)setting
            : throw new ArgumentOutOfRangeException(nameof(setting), setting, $"No setting has the value {(int)setting}.");
}
