/*
 * Creates the objects and widgets the scene builders put their screens together from. Rect makes a
 * child object and sets its layout, and Stretch and Caption go through it to make a child of their
 * own. Box, Text and Button instead add their widget to the object of the rectangle they are
 * given.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Color = Platform.Drawing.Color;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI;

/// <summary>Small builders the screens' scene code shares: rectangles, boxes, labels and buttons.</summary>
internal static class UiParts
{
    /// <summary>
    /// Where the two anchors differ on an axis, size is added to the span between them, so -32
    /// makes the rectangle 32 narrower than that span; where they coincide, size is the actual
    /// extent.
    /// </summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = parent.Scene.CreateObject(name, parent).AddBehaviour<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Stretch(SceneObject parent, string name) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Box(RectTransform rect, Color color, float cornerRadius = 0, Sprite? sprite = null)
    {
        var image = rect.Owner.AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Sprite = sprite;
        return image;
    }

    public static Label Text(RectTransform rect, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.Owner.AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        // Keeps a label from catching taps meant for the button beneath it; a caller that wants
        // them turns this back on, as the new-game menu's legal text does.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label filling its parent, shrinking its font to fit.</summary>
    public static Label Caption(SceneObject parent, string text, float fontSize, Color color)
    {
        var label = Text(Stretch(parent, "Label"), text, fontSize, color);
        label.EnableAutoSizing = true;
        label.FontSizeMax = fontSize;
        // Keeps the minimum from passing the maximum: a size of 32 may shrink to 14, while a size
        // of 10 stays at 10.
        label.FontSizeMin = Math.Min(14, fontSize);
        label.WordWrap = false;
        return label;
    }

    public static Button Button(RectTransform rect, Color color, float cornerRadius, params Action[] onClick)
    {
        Box(rect, color, cornerRadius);
        var button = rect.Owner.AddBehaviour<Button>();
        // Listeners are added in argument order; the menu's rows pass the menu's own handler ahead
        // of the canvas action.
        foreach (var action in onClick) button.OnClick.AddListener(action);
        return button;
    }
}
