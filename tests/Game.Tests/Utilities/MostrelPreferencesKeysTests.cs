/*
 * Guards the table of preference keys by reading its public fields through reflection. A changed
 * text would leave values saved under the old one unread.
 */
using Tavrin.Utilities;

namespace Game.Tests.Utilities;

public class MostrelPreferencesKeysTests
{
    [Fact]
    public void The_key_table_has_sixty_five_keys_and_three_keep_older_texts()
    {
        var fields = typeof(MostrelPreferencesKeys).GetFields();
        Assert.Equal(65, fields.Length);
        // Two keys with the same text would overwrite each other's values, so the distinct count
        // must equal the field count.
        Assert.Equal(65, fields.Select(f => (string)f.GetValue(null)!).Distinct().Count());
        var differing = fields.Where(f => (string)f.GetValue(null)! != f.Name)
            .Select(f => (f.Name, (string)f.GetValue(null)!));
        Assert.Equal(
            [
                ("AdjustGameStartCount", "AdjustAppDidLoadCount"),
                ("AdjustGameWonCount", "AdjustAppDidBecomeActiveCount"),
                ("TosPpOptionalSettingsPpClicked", "TosPpOptionalSettingsClicked"),
            ],
            differing);
    }
}
