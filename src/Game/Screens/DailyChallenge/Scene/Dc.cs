using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.Utilities.BackButton;
using Color = Platform.Drawing.Color;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.DailyChallenge;

/// <summary>The daily-challenge screens' building shorthands: rectangles placed from a parent's top, images, labels, buttons, panel shells.</summary>
internal static class Dc
{
    public static readonly Vector2 Centre = new(0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 1);

    /// <summary>A rectangle whose top edge lies <paramref name="top"/> units below the parent's top, centred across at <paramref name="x"/>.</summary>
    public static RectTransform FromTop(SceneObject parent, string name, float x, float top, Vector2 size) =>
        UiParts.Rect(parent, name, TopCentre, TopCentre, TopCentre, new Vector2(x, -top), size);

    public static RectTransform At(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        UiParts.Rect(parent, name, Centre, Centre, Centre, position, size);

    public static Image Image(RectTransform rect, Color color, float radius = 0, Sprite? sprite = null, bool raycast = false)
    {
        var image = UiParts.Box(rect, color, radius, sprite);
        image.RaycastTarget = raycast;
        return image;
    }

    public static Label Label(RectTransform rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool wrap = false)
    {
        var label = UiParts.Text(rect, text, size, color, alignment);
        label.WordWrap = wrap;
        return label;
    }

    /// <summary>A rounded button with a caption filling it.</summary>
    public static (Button Button, Label Caption, Image Face) Button(RectTransform rect, Color color, float radius, string caption, float size, Color captionColor)
    {
        var face = UiParts.Box(rect, color, radius);
        var button = rect.Owner.AddBehaviour<Button>();
        var label = UiParts.Caption(rect.Owner, caption, size, captionColor);
        return (button, label, face);
    }

    /// <summary>
    /// A panel's tint (full screen, taking every press behind the panel) and the panel's object after it,
    /// both under the canvas root. The panel carries its back-key component.
    /// </summary>
    public static (Image Tint, SceneObject Panel) Shell(SceneObject root, string name, Vector2? size = null)
    {
        var tint = Image(UiParts.Stretch(root, name + " Tint"), Color.Clear, raycast: true);
        var rect = size is { } s ? At(root, name, Vector2.Zero, s) : UiParts.Stretch(root, name);
        rect.Owner.AddBehaviour<BackButtonHandler>();
        return (tint, rect.Owner);
    }

    /// <summary>Fills the panel fields every panel shares.</summary>
    public static T Panel<T>(T panel, Image tint, DailyChallengePanelType type, SceneObject? background = null)
        where T : DailyChallengePanelBase
    {
        panel.TintImage = tint;
        panel._panelType = type;
        panel._tintColor = DailyChallengeLook.Tint;
        panel.BackButtonHandler = panel.GetBehaviour<BackButtonHandler>()!;
        panel._backgroundImage = background;
        return panel;
    }
}
