/*
 * Holds the fixed colours and measures that the builders of the settings screen and its popups
 * share, so a change here shows in each place that reads it.
 */
using Platform.Drawing;

namespace Tavrin.UI.Settings;

/// <summary>The settings screen's colours beside the main screen's palette.</summary>
internal static class SettingsLook
{
    public static readonly Color Panel = ScreenColors.Light;
    public static readonly Color Line = Color.FromHex("#D9D5C8");
    public static readonly Color Icon = ScreenColors.ToolButton;
    public static readonly Color TrackOff = Color.FromHex("#B9B5A8");
    public static readonly Color TrackOn = Color.FromHex("#2E9D55");
    public static readonly Color Knob = Color.White;
    public static readonly Color Field = Color.White;
    public static readonly Color RowPressable = Color.FromHex("#ECE9E0");

    public const float RowInset = 40;
    /// <summary>
    /// Also taken off the list's height, so the rows end where the bar begins.
    /// </summary>
    public const float BarHeight = 100;
}
