/*
 * Fills empty scene objects with the popups of the settings screen. Each public method puts a
 * PopupFrame on the given root, adds the popup's behaviour to that same root and then hands the
 * frame's title, labels and buttons to the behaviour's fields. Figure and Row stack the repeated
 * lines of the list popups, and StatusFrame gives the three GDPR status popups and the COPPA one
 * their common frame. Items are placed by fixed distances down the frame, so the height passed to
 * PopupFrame.On must leave room for the last of them.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using static Tavrin.UI.UiParts;

namespace Tavrin.UI.Settings;

/// <summary>The settings screen's popups: scoring, statistics, legal, personal-data request, the compulsory terms and the four status popups.</summary>
internal static class SettingsPopupBuilder
{
    /// <summary>
    /// The step between figure rows as well as their height, so they stack without a gap; the place
    /// of the statistics popup's reset button is derived from it too.
    /// </summary>
    private const float RowHeight = 62;
    private static readonly Vector2 Centre = new(0.5f);

    public static ScorePopup Score(SceneObject root)
    {
        var frame = PopupFrame.On(root, 340, destroyOnClose: false);
        var popup = root.AddBehaviour<ScorePopup>();
        popup._scoringTitle = frame.Title;
        (popup._aceslotTitle, popup._aceslot) = Figure(frame, "Foundation", 0);
        (popup._secondTitle, popup._second) = Figure(frame, "Second", 1);
        (popup._undoTitle, popup._undo) = Figure(frame, "Undo", 2);
        return popup;
    }

    public static StatsPopup Stats(SceneObject root)
    {
        var frame = PopupFrame.On(root, 640, destroyOnClose: false);
        var popup = root.AddBehaviour<StatsPopup>();
        popup._statsTitle = frame.Title;
        // Both arrays are sized by the popup's own FigureCount, and index i ties a caption, its
        // value and its row together.
        popup._keys = new Label[StatsPopup.FigureCount];
        popup._stats = new Label[StatsPopup.FigureCount];
        for (var i = 0; i < StatsPopup.FigureCount; i++) (popup._keys[i], popup._stats[i]) = Figure(frame, "Figure " + i, i);
        // Starts 30 below the last figure and so moves down when FigureCount grows; six figures
        // would give 100 + 6 * 62 + 30 = 502. The frame's height of 640 does not follow, so it has
        // to be raised by hand when the button no longer fits.
        popup._resetButton = frame.Action("Reset", 100 + StatsPopup.FigureCount * RowHeight + 30, 76, ScreenColors.Accent, ScreenColors.AccentText, out var reset, inset: 150);
        popup._resetText = reset;
        return popup;
    }

    public static LegalPopup Legal(SceneObject root)
    {
        var frame = PopupFrame.On(root, 500, destroyOnClose: true);
        var popup = root.AddBehaviour<LegalPopup>();
        popup._titleText = frame.Title;
        (popup._tosButton, popup._tosText) = Row(frame, "Terms", 0);
        // The badge is put on the row's own object, so it moves and hides with that row.
        popup._tosAccessory = PopupFrame.Badge(popup._tosButton.Owner);
        (popup._ppButton, popup._ppText) = Row(frame, "Privacy", 1);
        popup._ppAccessory = PopupFrame.Badge(popup._ppButton.Owner);
        (popup._pdrButton, popup._pdrText) = Row(frame, "Data Request", 2);
        (popup._ccpaButton, popup._ccpaText) = Row(frame, "CCPA", 3);
        // The whole row object, so switching it off takes the button and its label away together.
        popup.ccpaContainer = popup._ccpaButton.Owner;
        return popup;
    }

    public static PdrPopup PersonalDataRequest(SceneObject root)
    {
        var frame = PopupFrame.On(root, 800, destroyOnClose: true);
        root.AddBehaviour<GdprActions>();
        var popup = root.AddBehaviour<PdrPopup>();
        popup._titleText = frame.Title;
        popup._descText = frame.Text("Description", 100, 100, 24);
        popup._linkText = frame.Text("Link", 205, 70, 24);
        popup._playerText = frame.Text("Player", 290, 44, 26);
        // The player and PIN lines get the ink colour over the one the frame gave them, unlike the
        // texts around them.
        popup._playerText.Color = ScreenColors.Ink;
        popup._pinText = frame.Text("PIN", 336, 44, 26);
        popup._pinText.Color = ScreenColors.Ink;
        popup._websiteText = frame.Text("Website", 392, 60, 22);
        popup._pdrButton = frame.Action("Request", 478, 76, ScreenColors.Accent, ScreenColors.AccentText, out popup._pdrButtonText!);
        popup._csButton = frame.Action("Customer Service", 570, 76, ScreenColors.ToolButton, ScreenColors.Light, out popup._csButtonText!);
        var cancel = frame.Action("Cancel", 662, 76, ScreenColors.Muted, ScreenColors.Light, out popup._cancelButtonText!);
        // Cancel has no field for its button on the popup: this behaviour handles the press, and
        // only the caption is handed over.
        cancel.Owner.AddBehaviour<PopupCloseButton>();
        return popup;
    }

    public static MandatoryTosPpPopup MandatoryTosPp(SceneObject root)
    {
        // The one frame here that asks for an answer, and it is not destroyed on close.
        var frame = PopupFrame.On(root, 520, destroyOnClose: false, answerRequired: true);
        var popup = root.AddBehaviour<MandatoryTosPpPopup>();
        popup._titleText = frame.Title;
        popup._descText = frame.Text("Description", 100, 130, 26);
        popup._tosButton = frame.Action("Terms", 250, 60, ScreenColors.Light, ScreenColors.ToolButton, out popup._tosButtonText!);
        popup._ppButton = frame.Action("Privacy", 320, 60, ScreenColors.Light, ScreenColors.ToolButton, out popup._ppButtonText!);
        popup._acceptButton = frame.Action("Accept", 410, 80, ScreenColors.Accent, ScreenColors.AccentText, out popup._acceptButtonText!, inset: 120);
        return popup;
    }

    public static GdprDeletedPopup GdprDeleted(SceneObject root)
    {
        var frame = StatusFrame(root, out var actions);
        var popup = root.AddBehaviour<GdprDeletedPopup>();
        popup._titleText = frame.Title;
        popup._descText = frame.Text("Description", 100, 150, 26);
        // This line belongs to the GdprActions behaviour beside the popup, not to the popup
        // itself, so it is set through the instance StatusFrame handed out.
        actions._yelmidText = frame.Text("Player", 262, 40, 22);
        popup._csButton = frame.Action("Customer Service", 320, 76, ScreenColors.ToolButton, ScreenColors.Light, out popup._csButtonText!);
        // The last item ends at 410 + 76 = 486, which leaves 14 of the frame's 500; anything added
        // below needs a taller frame.
        popup._okButton = frame.Action("OK", 410, 76, ScreenColors.Accent, ScreenColors.AccentText, out popup._okButtonText!);
        return popup;
    }

    public static GdprPendingPopup GdprPending(SceneObject root)
    {
        var frame = StatusFrame(root, out var actions);
        var popup = root.AddBehaviour<GdprPendingPopup>();
        popup._titleText = frame.Title;
        popup._descText = frame.Text("Description", 100, 150, 26);
        actions._yelmidText = frame.Text("Player", 262, 40, 22);
        popup._button = frame.Action("Check Status", 360, 76, ScreenColors.Accent, ScreenColors.AccentText, out popup._buttonText!);
        return popup;
    }

    public static GdprSuspendedPopup GdprSuspended(SceneObject root)
    {
        var frame = StatusFrame(root, out var actions);
        var popup = root.AddBehaviour<GdprSuspendedPopup>();
        popup._titleText = frame.Title;
        popup._descText = frame.Text("Description", 100, 150, 26);
        actions._yelmidText = frame.Text("Player", 262, 40, 22);
        popup._button = frame.Action("Customer Service", 360, 76, ScreenColors.ToolButton, ScreenColors.Light, out popup._buttonText!);
        return popup;
    }

    public static CoppaDeletedPopup CoppaDeleted(SceneObject root)
    {
        var frame = StatusFrame(root, out _);
        var popup = root.AddBehaviour<CoppaDeletedPopup>();
        popup._titleText = frame.Title;
        popup._descText = frame.Text("Description", 100, 200, 26);
        // The popup closes by the frame's own button, found by its name among the box's children.
        // First throws when no child is called "Close", so renaming it in the frame breaks this
        // popup while it is built.
        popup._closeButton = frame.Box.Owner.Children.First(c => c.Name == "Close").GetBehaviour<Button>();
        return popup;
    }

    /// <summary>
    /// Adds GdprActions to the root for each status popup; a caller that shows no player line
    /// discards it, but the behaviour is still there.
    /// </summary>
    private static PopupFrame StatusFrame(SceneObject root, out GdprActions actions)
    {
        var frame = PopupFrame.On(root, 500, destroyOnClose: true);
        frame.Title.WordWrap = true;
        actions = root.AddBehaviour<GdprActions>();
        return frame;
    }

    // A caption at the left and its figure at the right, one row of the list below the title.
    private static (Label Key, Label Value) Figure(PopupFrame frame, string name, int row)
    {
        // Anchored to the box's top edge and stretched across it: the negative width leaves 48
        // free at each side, and row 2 starts at 100 + 2 * 62 = 224 below the top.
        var rect = Rect(frame.Box.Owner, name, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -100 - row * RowHeight), new Vector2(-96, RowHeight));
        var line = Rect(rect.Owner, "Line", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 2));
        // The divider is only drawn; without this it would catch presses meant for what lies
        // behind it.
        Box(line, SettingsLook.Line).RaycastTarget = false;
        // The caption takes the left 65 percent of the row and the value the rest, so the two
        // cannot overlap while each keeps to its own rectangle.
        var key = Text(Rect(rect.Owner, "Key", Vector2.Zero, new Vector2(0.65f, 1), Centre, Vector2.Zero, Vector2.Zero), string.Empty, 28, ScreenColors.Ink, TextAnchor.MiddleLeft);
        key.WordWrap = false;
        // A long translated caption shrinks from 28 down to 16 instead of wrapping into the next
        // row; the value keeps its size of 28.
        key.EnableAutoSizing = true;
        key.FontSizeMax = 28;
        key.FontSizeMin = 16;
        var value = Text(Rect(rect.Owner, "Value", new Vector2(0.65f, 0), Vector2.One, Centre, Vector2.Zero, Vector2.Zero), string.Empty, 28, ScreenColors.ToolButton, TextAnchor.MiddleRight);
        value.WordWrap = false;
        return (key, value);
    }

    // A full-width tappable row of the legal screen.
    private static (Button Button, Label Label) Row(PopupFrame frame, string name, int row)
    {
        // Rows are 78 high at steps of 90, which leaves gaps of 12; the fourth, row 3, runs from
        // 370 to 448 and still fits the legal frame's 500.
        var rect = Rect(frame.Box.Owner, name, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -100 - row * 90), new Vector2(-64, 78));
        var button = Button(rect, SettingsLook.RowPressable, 14);
        // The label is 68 narrower than the row and moved 10 to the left, so it keeps 24 free at
        // the left and 44 at the right.
        var label = Text(Rect(rect.Owner, "Label", Vector2.Zero, Vector2.One, Centre, new Vector2(-10, 0), new Vector2(-68, 0)), string.Empty, 28, ScreenColors.Ink, TextAnchor.MiddleLeft);
        label.WordWrap = false;
        label.EnableAutoSizing = true;
        label.FontSizeMax = 28;
        label.FontSizeMin = 16;
        return (button, label);
    }
}
