namespace Tavrin.UI.Settings;

/// <summary>The kind of a settings row; it picks the row's template and height.</summary>
public enum CellType
{
    Header = 0,
    Toggle = 1,
    Separator = 2,
    Action = 3,
    Info = 4,
    None = 5,
}
