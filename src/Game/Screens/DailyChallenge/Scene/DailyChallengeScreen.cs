/*
 * Assembles two canvases in the scene: the daily-challenge screens and, above them, the developer
 * menu. Build paints the look, creates the main canvas switched off, lets each panel builder add
 * its part, switches the canvas on and then builds the menu, which needs the finished screen
 * object. BuildDebugMenu follows the same pattern of filling fields first and activating last.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Text;
using Tavrin.Build;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// Builds the daily-challenge screens: their canvas over the end-of-game screen with the calendar, the
/// trophy room and the four popups, and the developer menu's canvas above it (switched off in production).
/// </summary>
public static class DailyChallengeScreen
{
    /// <summary>Above the end-of-game screen: the calendar opens over it from its menu.</summary>
    public const int CanvasSortingOrder = 60;

    /// <summary>
    /// Must stay greater than CanvasSortingOrder, or the menu would be covered by the screens it
    /// controls.
    /// </summary>
    public const int DebugCanvasSortingOrder = 70;

    public static DailyChallengeCanvas Build(Scene scene, IDrawingBackend backend, BuildType? configuration = null, Action? quitApplication = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(backend);
        var look = DailyChallengeLook.Paint(backend);
        var root = scene.CreateObject("Daily Challenge Canvas");
        // Kept off until the builders have run, so nothing beneath it is active while its fields
        // are still unset.
        root.SetActive(false);
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        var scaler = root.AddBehaviour<CanvasScaler>();
        var screen = root.AddBehaviour<DailyChallengeCanvas>();
        screen._scaler = scaler;

        // The build order becomes the order of children under the root, and later children draw
        // over earlier ones; the popups therefore come after the full-screen pages.
        CalendarPanelBuilder.Build(root, look);
        TrophyRoomBuilder.Build(root, look);
        TrophyPopUpBuilder.Build(root, look);
        PopupBuilders.Event(root, look);
        PopupBuilders.HowToPlay(root);
        PopupBuilders.LandscapeWarning(root);
        root.SetActive(true);

        BuildDebugMenu(scene, screen, configuration, quitApplication);
        return screen;
    }

    internal static DailyChallengeDebugCanvas BuildDebugMenu(Scene scene, DailyChallengeCanvas screen, BuildType? configuration, Action? quitApplication)
    {
        var root = scene.CreateObject("Daily Challenge Debug Canvas");
        root.SetActive(false);
        root.AddBehaviour<Canvas>().SortingOrder = DebugCanvasSortingOrder;
        var scaler = root.AddBehaviour<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(DailyChallengeCanvas.ReferenceWidth, DailyChallengeCanvas.ReferenceHeight);
        scaler.MatchWidthOrHeight = 0.5f;

        // Sized for nine buttons: each takes 64 plus 6 of spacing, hence 70, and 20 covers the
        // padding above and below. Another button needs a larger factor here.
        var buttons = UiParts.Rect(root, "Buttons", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(440, 9 * 70 + 20));
        Dc.Image(buttons, DailyChallengeLook.Ink.WithAlpha(0.9f), 16, raycast: true);
        var layout = buttons.Owner.AddBehaviour<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 10, 10);
        layout.Spacing = 6;
        // The layout sets the width, 440 less 20 of padding, but leaves each button its own height
        // of 64.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;

        var template = scene.CreateTemplate("Debug Button");
        var rect = template.AddBehaviour<RectTransform>();
        rect.SizeDelta = new Vector2(420, 64);
        var (button, _, _) = Dc.Button(rect, DailyChallengeLook.Button, 12, string.Empty, 26, Color.White);

        var menu = root.AddBehaviour<DailyChallengeDebugCanvas>();
        menu._buttonTemplate = button;
        menu._buttonParent = buttons.Owner;
        menu._dailyChallengeCanvas = screen;
        // Set only when the caller gave a value, so with null the menu keeps its own default; the
        // same holds for quitApplication.
        if (configuration is { } build) menu.Configuration = () => build;
        if (quitApplication is not null) menu.QuitApplication = quitApplication;
        root.SetActive(true);
        return menu;
    }
}
