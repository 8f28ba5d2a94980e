using System.Numerics;
using Platform.Scenes;

namespace Platform.UI.Rects;

/// <summary>
/// The rectangle of a UI object, placed in its parent's rectangle by anchors (points of the parent),
/// a pivot (a point of its own) and the pivot's anchored position. Units are canvas units, y up. The
/// object's <see cref="SceneObject.LocalScale"/> scales it about the pivot. World values are screen
/// pixels with y up (origin at the lower left), as the canvas's scale factor gives them.
/// </summary>
public sealed class RectTransform : Behaviour
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the stretch between the anchors; the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    public Vector2 LocalScale
    {
        get => new(Owner.LocalScale.X, Owner.LocalScale.Y);
        set => Owner.LocalScale = new Vector3(value, Owner.LocalScale.Z);
    }

    /// <summary>The nearest rectangle above this one; null at a canvas root.</summary>
    public RectTransform? ParentRect => Owner.Parent?.GetBehaviour<RectTransform>();

    /// <summary>The rectangle relative to the pivot, in this object's own units.</summary>
    public Rect Rect
    {
        get
        {
            if (RootCanvas() is { } canvas) return RectMath.LocalRect(canvas.Size, Half);
            return RectMath.LocalRect(RectMath.Size(ParentSize, AnchorMin, AnchorMax, SizeDelta), Pivot);
        }
    }

    public Vector2 Size => Rect.Size;

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>The size of the rectangle this one is anchored in: the parent's, or the canvas's at a root.</summary>
    public Vector2 ParentSize => ParentRect?.Size ?? ScreenInCanvasUnits();

    /// <summary>Where the pivot sits relative to the parent's pivot.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (RootCanvas() is not null) return Vector2.Zero;
            var parentRect = ParentRect?.Rect ?? RectMath.LocalRect(ScreenInCanvasUnits(), Half);
            return RectMath.PivotInParent(parentRect, AnchorMin, AnchorMax, Pivot, AnchoredPosition);
        }
    }

    /// <summary>Canvas units to screen pixels, all scales above included.</summary>
    public Vector2 WorldScale
    {
        get
        {
            if (RootCanvas() is { } canvas) return new Vector2(canvas.ScaleFactor) * LocalScale;
            var above = ParentRect?.WorldScale ?? new Vector2(CanvasScaleAbove());
            return above * LocalScale;
        }
    }

    /// <summary>The pivot in screen pixels, y up.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            if (RootCanvas() is not null) return new Vector2(Scene.Screen.Width, Scene.Screen.Height) * 0.5f;
            var parent = ParentRect;
            var parentPivot = parent?.WorldPosition ?? new Vector2(Scene.Screen.Width, Scene.Screen.Height) * 0.5f;
            var parentScale = parent?.WorldScale ?? new Vector2(CanvasScaleAbove());
            return parentPivot + parentScale * LocalPivotPosition;
        }
        set
        {
            if (RootCanvas() is not null) return;
            var parentScale = ParentRect?.WorldScale ?? new Vector2(CanvasScaleAbove());
            AnchoredPosition += (value - WorldPosition) / parentScale;
        }
    }

    /// <summary>The rectangle in screen pixels, y up (scale included, rotation ignored).</summary>
    public Rect WorldRect
    {
        get
        {
            var rect = Rect;
            var scale = WorldScale;
            var at = WorldPosition;
            var a = at + rect.Min * scale;
            var b = at + rect.Max * scale;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Sets the size along one axis and keeps the anchors (the pivot stays where it is).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize;
        var delta = SizeDelta;
        if (axis == Axis.Horizontal) delta.X = size - parent.X * (AnchorMax.X - AnchorMin.X);
        else delta.Y = size - parent.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>A screen point (pixels, origin top left, y down, as pointers report them) in this rectangle's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var up = new Vector2(screenPoint.X, Scene.Screen.Height - screenPoint.Y);
        var scale = WorldScale;
        if (scale.X == 0 || scale.Y == 0) return new Vector2(float.NaN);
        return (up - WorldPosition) / scale;
    }

    /// <summary>Whether a screen point (y down) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var up = new Vector2(screenPoint.X, Scene.Screen.Height - screenPoint.Y);
        return WorldRect.Contains(up);
    }

    /// <summary>Draws last among its siblings.</summary>
    public void SetAsLastSibling() => Owner.SetAsLastSibling();

    private Canvas? RootCanvas() =>
        ParentRect is null && GetBehaviour<Canvas>() is { } canvas ? canvas : null;

    private float CanvasScaleAbove() => Owner.GetBehaviourInParents<Canvas>(includeInactive: true)?.ScaleFactor ?? 1f;

    private Vector2 ScreenInCanvasUnits() => new Vector2(Scene.Screen.Width, Scene.Screen.Height) / CanvasScaleAbove();
}
