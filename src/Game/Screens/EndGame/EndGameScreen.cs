using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Rects;

namespace Tavrin.UI.EndGame;

/// <summary>Builds the end-of-game screen: its canvas over everything else and the portrait and landscape panels.</summary>
public static class EndGameScreen
{
    /// <summary>Above the main canvas and its popups' layer.</summary>
    public const int CanvasSortingOrder = 50;

    /// <summary>The panels' new-game and replay buttons go through the main canvas's <paramref name="actions"/>.</summary>
    public static EndGameCanvas Build(Scene scene, IDrawingBackend backend, CanvasActions actions)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(actions);
        var look = EndGameLook.Paint(backend);
        var root = scene.CreateObject("End Game Canvas");
        root.SetActive(false);
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        var scaler = root.AddBehaviour<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = 0;
        var group = root.AddBehaviour<CanvasGroup>();
        // The dim takes every press the panel does not: nothing under the screen reacts while it shows.
        Ui.Image(UiParts.Stretch(root, "Dim"), EndGameLook.Dim).RaycastTarget = true;

        var portrait = EndGamePanelBuilder.Build(root, "Portrait Panel", portrait: true, look, actions);
        var landscape = EndGamePanelBuilder.Build(root, "Landscape Panel", portrait: false, look, actions);
        var screen = root.AddBehaviour<EndGameCanvas>();
        screen._canvas = canvas;
        screen._scaler = scaler;
        screen._group = group;
        screen._portraitPanel = portrait;
        screen._landscapePanel = landscape;
        // One block, not two: the screen's own portrait-only block is the portrait panel's, under its results, so
        // the screen shows it in portrait and the panel's switch rule hides it again when promotion is off.
        screen._crossPromoPanel = portrait._crossPromoObject;
        root.SetActive(true);
        return screen;
    }
}
