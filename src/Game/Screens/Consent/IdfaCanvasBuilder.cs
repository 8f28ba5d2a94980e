/*
 * Builds the canvas with the two tracking-permission popups and connects them to the coordinator
 * that sits on the same object. Build keeps the canvas inactive until the references are in place,
 * then activates it, while each popup stays hidden by its own switch. StartupScreen calls it
 * during start-up and keeps the returned IdfaCanvas on the StartupCanvas.
 */
using System.Numerics;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.IdfaPopups;
using Tavrin.Scripts.UI.IDFA;
using static Tavrin.UI.UiParts;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI;

/// <summary>
/// The canvas of the tracking-permission popups: a primary and a secondary explanation, both hidden. Nothing on
/// this platform opens them; the coordinator on the canvas still reports what they would announce.
/// </summary>
internal static class IdfaCanvasBuilder
{
    /// <summary>Over the start-up's popups: the system's request comes after them.</summary>
    public const int CanvasSortingOrder = 85;

    public static IdfaCanvas Build(Scene scene)
    {
        var obj = scene.CreateObject("Idfa Canvas");
        // Inactive while it is assembled, so that the behaviours do not start before their fields
        // are set; activating it earlier could let them run with empty references.
        obj.SetActive(false);
        obj.AddBehaviour<Canvas>().SortingOrder = CanvasSortingOrder;
        var canvasScaler = obj.AddBehaviour<CanvasScaler>();
        canvasScaler.Mode = ScaleMode.ScaleWithScreenSize;
        // Halfway between the two extremes: width and height count equally in the scale.
        canvasScaler.MatchWidthOrHeight = 0.5f;
        var canvas = obj.AddBehaviour<IdfaCanvas>();
        obj.AddBehaviour<IdfaCanvasScaler>()._scaler = canvasScaler;
        obj.AddBehaviour<IdfaCanvasTester>();
        var coordinator = obj.AddBehaviour<IdfaPopupsCoordinator>();
        coordinator._canvas = canvas;
        coordinator._primaryPopup = Popup(obj, "Primary Popup", primary: true);
        coordinator._secondaryPopup = Popup(obj, "Secondary Popup", primary: false);
        obj.SetActive(true);
        return canvas;
    }

    /// <summary>
    /// The primary flag sets both the popup's role and its bounce; layout and texts are the same
    /// for both popups.
    /// </summary>
    private static IdfaPopup Popup(SceneObject parent, string name, bool primary)
    {
        var root = Stretch(parent, name);
        var popup = root.Owner.AddBehaviour<IdfaPopup>();
        popup._isPrimary = primary;
        popup._useBounce = primary;
        popup._tintImage = Box(Stretch(root.Owner, "Tint"), Color.Black.WithAlpha(0));
        var panel = Rect(root.Owner, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 420));
        Box(panel, ScreenColors.Light, 24);
        popup._panelRect = panel;
        popup._panelGroup = panel.Owner.AddBehaviour<CanvasGroup>();
        // The text is 600 - 64 = 536 wide and ends 32 + 220 = 252 below the panel's top. The
        // buttons begin at 420 - 40 - 76 = 304, which leaves a gap of 52.
        popup._contentText = Text(Rect(panel.Owner, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(-64, 220)),
            Localization.Get("IDFA_NativeContent"), 24, ScreenColors.Muted);
        popup._contentText.RaycastTarget = true;
        // Anchors at 0.3 and 0.7 of the 600-wide panel put the button centres at 180 and 420. At
        // 220 wide they cover 70 to 290 and 310 to 530, 20 apart; wider captions have to fit
        // within that.
        popup._acceptButton = Action(panel, "Accept", new Vector2(0.3f, 0), Localization.Get("IDFA_NativeAccept"), ScreenColors.Accent, ScreenColors.AccentText);
        popup._declineButton = Action(panel, "Decline", new Vector2(0.7f, 0), Localization.Get("IDFA_NativeDecline"), ScreenColors.ToolButton, ScreenColors.Light);
        // Switched off on the popup itself, so activating the canvas afterwards does not reveal
        // it.
        root.Owner.SetActive(false);
        return popup;
    }

    private static Button Action(RectTransform panel, string name, Vector2 anchor, string text, Color color, Color textColor)
    {
        var rect = Rect(panel.Owner, name, anchor, anchor, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(220, 76));
        var button = Button(rect, color, 18);
        Caption(rect.Owner, text, 28, textColor);
        return button;
    }
}
