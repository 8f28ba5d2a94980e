using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.EndGame;

/// <summary>The screen's two building shorthands over the shared UI parts: a rectangle placed at one point, and an unwrapped label.</summary>
internal static class Ui
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static RectTransform Box(SceneObject parent, string name, Vector2 size, Vector2 at, Vector2? anchor = null, Vector2? pivot = null) =>
        UiParts.Rect(parent, name, anchor ?? Centre, anchor ?? Centre, pivot ?? Centre, at, size);

    public static Label Label(RectTransform rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiParts.Text(rect, text, size, color, alignment);
        label.WordWrap = false;
        return label;
    }

    /// <summary>A plain box that leaves presses to what lies under it.</summary>
    public static Image Image(RectTransform rect, Color color, float cornerRadius = 0)
    {
        var image = UiParts.Box(rect, color, cornerRadius);
        image.RaycastTarget = false;
        return image;
    }
}
