using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.Utilities.BackButton;
using static Tavrin.UI.UiParts;

namespace Tavrin.UI.Settings;

/// <summary>
/// The frame every settings popup shares: a shade over the screen, a box that fits the screen's width and
/// shrinks to its height, a title and (unless the popup must be answered) a close cross.
/// </summary>
internal sealed class PopupFrame
{
    public const float Width = 600;

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 TopEdge = new(0.5f, 1);

    private PopupFrame(SceneObject root, RectTransform box, Label title)
    {
        Root = root;
        Box = box;
        Title = title;
    }

    public SceneObject Root { get; }

    public RectTransform Box { get; }

    public Label Title { get; }

    /// <summary>Fills <paramref name="root"/> (a template or an object) as a popup <paramref name="height"/> units tall.</summary>
    public static PopupFrame On(SceneObject root, float height, bool destroyOnClose, bool answerRequired = false) =>
        Make(root, height, destroyOnClose, answerRequired ? Closing.None : Closing.Cross);

    /// <summary>
    /// A popup that only its own answer closes, yet shrinks to short screens: no close cross, and off the
    /// back-key stack (the key goes to what lies below, or leaves the game when nothing does).
    /// </summary>
    public static PopupFrame Blocking(SceneObject root, float height) => Make(root, height, destroyOnClose: true, Closing.Answer);

    private enum Closing
    {
        Cross,
        None,
        Answer,
    }

    private static PopupFrame Make(SceneObject root, float height, bool destroyOnClose, Closing closing)
    {
        var rect = root.GetBehaviour<RectTransform>() ?? root.AddBehaviour<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddBehaviour<CanvasGroup>();
        // The shade takes every press beside the box: nothing under an open popup reacts.
        Box(Stretch(root, "Shade"), ScreenColors.Shade);
        var box = MakeBox(root, height);
        if (closing == Closing.None)
        {
            root.AddBehaviour<ForceDisplayHandler>();
        }
        else if (closing == Closing.Answer)
        {
            var display = root.AddBehaviour<PopupDisplayHandler>();
            display.destroyOnClose = destroyOnClose;
            display._popupContent = box;
        }
        else
        {
            root.AddBehaviour<BackButtonHandler>();
            var display = root.AddBehaviour<PopupDisplayHandler>();
            display.destroyOnClose = destroyOnClose;
            display._popupContent = box;
            var close = Rect(box.Owner, "Close", Vector2.One, Vector2.One, Vector2.One, new Vector2(-16, -16), new Vector2(56, 56));
            Button(close, ScreenColors.Muted.WithAlpha(0.2f), 28).Owner.AddBehaviour<PopupCloseButton>();
            Caption(close.Owner, "×", 34, ScreenColors.Ink);
        }

        var title = UiParts.Text(Rect(box.Owner, "Title", new Vector2(0, 1), Vector2.One, TopEdge, new Vector2(0, -28), new Vector2(-150, 56)),
            string.Empty, 36, ScreenColors.Ink);
        title.WordWrap = false;
        title.EnableAutoSizing = true;
        title.FontSizeMax = 36;
        title.FontSizeMin = 20;
        return new PopupFrame(root, box, title);
    }

    /// <summary>A label across the box, <paramref name="top"/> units below its top edge.</summary>
    public Label Text(string name, float top, float height, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, float inset = 48)
    {
        var label = UiParts.Text(Rect(Box.Owner, name, new Vector2(0, 1), Vector2.One, TopEdge, new Vector2(0, -top), new Vector2(-2 * inset, height)),
            string.Empty, fontSize, ScreenColors.Muted, alignment);
        return label;
    }

    /// <summary>A wide button whose top is <paramref name="top"/> units below the box's top edge.</summary>
    public Button Action(string name, float top, float height, Platform.Drawing.Color color, Platform.Drawing.Color textColor, out Label label, float inset = 48)
    {
        var rect = Rect(Box.Owner, name, new Vector2(0, 1), Vector2.One, TopEdge, new Vector2(0, -top), new Vector2(-2 * inset, height));
        var button = Button(rect, color, 18);
        label = Caption(rect.Owner, string.Empty, 28, textColor);
        label.RectTransform.SizeDelta = new Vector2(-24, 0);
        return button;
    }

    /// <summary>A small red dot at the right end of a row, hidden until something asks for attention.</summary>
    public static SceneObject Badge(SceneObject row, float right = 28)
    {
        var badge = Rect(row, "Badge", new Vector2(1, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(-right, 0), new Vector2(20, 20));
        Box(badge, ScreenColors.Badge, 10).RaycastTarget = false;
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    private static RectTransform MakeBox(SceneObject root, float height)
    {
        var box = Rect(root, "Box", Centre, Centre, Centre, Vector2.Zero, new Vector2(Width, height));
        Box(box, ScreenColors.Light, 24);
        box.Owner.AddBehaviour<PopupWidthFitter>().MaxWidth = Width;
        return box;
    }
}
