using System.Numerics;

namespace Platform.UI.Rects;

/// <summary>
/// The anchor arithmetic, pure: anchors are points of the parent (fractions of its rectangle), the pivot
/// a point of the child; the anchored position is the pivot's offset from the point the anchors give.
/// </summary>
public static class RectMath
{
    /// <summary>Size of the child: the stretch between its anchors plus the size delta.</summary>
    public static Vector2 Size(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The child's own rectangle, relative to its pivot.</summary>
    public static Rect LocalRect(Vector2 size, Vector2 pivot) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Where the child's pivot sits in the parent's space (relative to the parent's pivot).</summary>
    public static Vector2 PivotInParent(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition)
    {
        var anchorLow = parentRect.Min + parentRect.Size * anchorMin;
        var anchorHigh = parentRect.Min + parentRect.Size * anchorMax;
        return Vector2.Lerp(anchorLow, anchorHigh, pivot) + anchoredPosition;
    }

    /// <summary>The child's rectangle in the parent's space.</summary>
    public static Rect RectInParent(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var size = Size(parentRect.Size, anchorMin, anchorMax, sizeDelta);
        var at = PivotInParent(parentRect, anchorMin, anchorMax, pivot, anchoredPosition);
        var local = LocalRect(size, pivot);
        return new Rect(at.X + local.X, at.Y + local.Y, size.X, size.Y);
    }
}
