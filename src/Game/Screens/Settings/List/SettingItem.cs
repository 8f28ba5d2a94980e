using Platform.Drawing;

namespace Tavrin.UI.Settings;

/// <summary>One row of the settings list: its kind, what it does, the text shown and its icon.</summary>
public class SettingItem
{
    public CellType CellType { get; set; }

    public SettingItemType ItemType { get; set; }

    public string Title { get; set; } = string.Empty;

    public Sprite? Icon { get; set; }
}
