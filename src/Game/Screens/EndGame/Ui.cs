using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Color = Platform.Drawing.Color;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.EndGame;

/// <summary>Small builders for the screen's objects: rectangles, boxes and labels.</summary>
internal static class Ui
{
    public static RectTransform Box(Scene scene, SceneObject parent, string name, Vector2 size, Vector2 at, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rect = scene.CreateObject(name, parent).AddBehaviour<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    public static RectTransform Stretch(Scene scene, SceneObject parent, string name)
    {
        var rect = scene.CreateObject(name, parent).AddBehaviour<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    public static Image Image(RectTransform rect, Color color, float cornerRadius = 0)
    {
        var image = rect.Owner.AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Label(RectTransform rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.Owner.AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }
}
