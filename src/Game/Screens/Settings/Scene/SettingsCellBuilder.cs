/*
 * Builds one template object per kind of settings row and returns the view added to it. Each
 * public method starts from Cell, lays out the row's parts with anchors and insets from
 * SettingsLook, and assigns them to the view's fields. Texts stay empty, since the views fill them
 * from a row's item. Title and Switch make the parts that need more layout arithmetic.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using static Tavrin.UI.UiParts;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.Settings;

/// <summary>The list's cell templates: toggle, header, action (also the empty rows), separator and information line.</summary>
internal static class SettingsCellBuilder
{
    private const float SwitchWidth = 96;
    private const float SwitchHeight = 52;
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Left = new(0, 0.5f);

    public static ToggleCellView Toggle(Scene scene)
    {
        var template = Cell(scene, "Toggle Cell");
        // The whole row takes the click, apart from the switch, which flips itself.
        Box(template.GetBehaviour<RectTransform>()!, SettingsLook.Panel);
        var clicks = template.AddBehaviour<ClickDetector>();
        var view = template.AddBehaviour<ToggleCellView>();
        // The right margin holds the switch, its inset from the row's edge and one more inset as a
        // gap, so a long title cannot run under the switch.
        view._titleText = Title(template, SettingsLook.RowInset, SwitchWidth + 2 * SettingsLook.RowInset);
        view._slider = Switch(template);
        // ToggleCellView.OnStart subscribes to the slider and these detectors, so both fields must
        // be set before it runs.
        view._clickables = [clicks];
        return view;
    }

    public static ActionCellView Action(Scene scene)
    {
        var template = Cell(scene, "Action Cell");
        var button = Button(template.GetBehaviour<RectTransform>()!, SettingsLook.Panel, 0);
        button.PressedTint = new Platform.Drawing.Color(0.9f, 0.9f, 0.9f);
        var view = template.AddBehaviour<ActionCellView>();
        // The offset places the icon's centre: 32 is half its width of 64, so its left edge sits
        // exactly at RowInset.
        var icon = Rect(template, "Icon", Left, Left, Centre, new Vector2(SettingsLook.RowInset + 32, 0), new Vector2(64, 64));
        view._icon = icon.Owner.AddBehaviour<Image>();
        view._icon.Color = SettingsLook.Icon;
        view._icon.RaycastTarget = false;
        // The icon ends at RowInset + 64, which leaves 24 units before the title. On the right the
        // title stops RowInset + 10 units short of the badge.
        view._titleText = Title(template, SettingsLook.RowInset + 88, 2 * SettingsLook.RowInset + 30);
        view._accessory = PopupFrame.Badge(template, SettingsLook.RowInset + 10);
        return view;
    }

    public static HeaderCellView Header(Scene scene)
    {
        var template = Cell(scene, "Header Cell");
        var view = template.AddBehaviour<HeaderCellView>();
        // Taking 20 off the height and moving the centre down 10 trims only the top; the text
        // still reaches the row's bottom edge.
        var label = Text(Rect(template, "Title", Vector2.Zero, Vector2.One, Centre, new Vector2(0, -10), new Vector2(-2 * SettingsLook.RowInset, -20)),
            string.Empty, 26, ScreenColors.Muted, TextAnchor.LowerLeft);
        label.WordWrap = false;
        view._titleText = label;
        return view;
    }

    public static SeparatorCellView Separator(Scene scene)
    {
        var template = Cell(scene, "Separator Cell");
        var view = template.AddBehaviour<SeparatorCellView>();
        // Narrowing by RowInset and shifting by half of it insets the left end only; the line runs
        // to the row's right edge.
        var line = Rect(template, "Line", new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(SettingsLook.RowInset / 2, 0), new Vector2(-SettingsLook.RowInset, 2));
        Box(line, SettingsLook.Line).RaycastTarget = false;
        return view;
    }

    public static InfoCellView Info(Scene scene)
    {
        var template = Cell(scene, "Info Cell");
        var view = template.AddBehaviour<InfoCellView>();
        var label = Text(Rect(template, "Text", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-2 * SettingsLook.RowInset, 0)),
            string.Empty, 22, ScreenColors.Muted);
        label.WordWrap = false;
        view._titleText = label;
        return view;
    }

    private static SceneObject Cell(Scene scene, string name)
    {
        var template = scene.CreateTemplate(name);
        // Added first because Toggle and Action fetch this rect with a null-forgiving operator.
        template.AddBehaviour<RectTransform>();
        return template;
    }

    private static Label Title(SceneObject row, float left, float right)
    {
        // The rect is centred, so unequal margins need a shift: left 20 and right 60 in a row 400
        // wide give a width of 320 centred at 180, spanning 20 to 340.
        var rect = Rect(row, "Title", Vector2.Zero, Vector2.One, Centre, new Vector2((left - right) / 2, 0), new Vector2(-left - right, 0));
        // One size for every row; a long title takes a second line.
        return Text(rect, string.Empty, 30, ScreenColors.Ink, TextAnchor.MiddleLeft);
    }

    // A two-position slider drawn as a switch: the track turns green as the knob moves right.
    private static Slider Switch(SceneObject row)
    {
        var rect = Rect(row, "Switch", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-SettingsLook.RowInset, 0), new Vector2(SwitchWidth, SwitchHeight));
        Box(rect, SettingsLook.TrackOff, SwitchHeight / 2);
        var slider = rect.Owner.AddBehaviour<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 1;
        // Keeps the value at 0 or 1. ToggleCellView casts it to int, so a fraction such as 0.9
        // would read as off.
        slider.WholeNumbers = true;
        var fill = Rect(rect.Owner, "Fill", Vector2.Zero, new Vector2(0, 1), Left, Vector2.Zero, Vector2.Zero);
        Box(fill, SettingsLook.TrackOn, SwitchHeight / 2).RaycastTarget = false;
        // The knob travels between the two ends of the track, never past them.
        var area = Rect(rect.Owner, "Handle Area", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-SwitchHeight, 0));
        // The area is 96 - 52 = 44 wide, so the knob's centre moves from 26 to 70 along the track.
        // Being 44 across, the knob keeps 4 units clear at either end.
        var knob = Rect(area.Owner, "Knob", Left, Left, Centre, Vector2.Zero, new Vector2(SwitchHeight - 8, SwitchHeight - 8));
        Box(knob, SettingsLook.Knob, (SwitchHeight - 8) / 2).RaycastTarget = false;
        slider.Handle = knob;
        slider.Fill = fill;
        return slider;
    }
}
