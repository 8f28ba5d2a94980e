namespace Tavrin.UI.Settings;

/// <summary>A toggle row, with whether it shows checked.</summary>
public sealed class ToggleSettingItem : SettingItem
{
    public bool Checked { get; set; }
}
