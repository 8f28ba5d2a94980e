/*
 * Supplies the fixed colours that the scene builders give their boxes, labels and icons; the
 * see-through entries carry their alpha here, while callers lower the alpha of Ink for themselves
 * where they need it.
 */
using Platform.Drawing;

namespace Tavrin.UI;

/// <summary>The palette of the main screen, chosen to sit on the green table.</summary>
internal static class ScreenColors
{
    public static readonly Color Toolbar = Color.FromHex("#0B2B18").WithAlpha(0.96f);
    public static readonly Color ToolButton = Color.FromHex("#1F5A35");
    public static readonly Color Accent = Color.FromHex("#F2B630");
    public static readonly Color AccentText = Color.FromHex("#2A1C00");
    /// <summary>
    /// Black at 28% opacity, so what lies behind the scoreboard still shows.
    /// </summary>
    public static readonly Color Strip = Color.FromHex("#000000").WithAlpha(0.28f);
    public static readonly Color Light = Color.FromHex("#F5F3EC");
    public static readonly Color Ink = Color.FromHex("#1B1B1B");
    public static readonly Color Muted = Color.FromHex("#5E6B63");
    public static readonly Color Row = Color.FromHex("#FFFFFF");
    public static readonly Color Badge = Color.FromHex("#E0453A");
    public static readonly Color Shade = Color.FromHex("#000000").WithAlpha(0.5f);
}
