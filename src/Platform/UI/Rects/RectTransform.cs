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

    private Vector2 anchorMin = Half;
    private Vector2 anchorMax = Half;
    private Vector2 pivot = Half;
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    // The drawing walk asks every rectangle for its world values each frame, and each answer used to
    // climb to the canvas. They are kept until the scene's geometry stamp or the screen's size changes.
    private long keptStamp = -1;
    private int keptWidth;
    private int keptHeight;
    private RectTransform? keptParent;
    private Canvas? keptRootCanvas;
    private float keptScaleAbove;
    private Rect keptRect;
    private Vector2 keptPivotPosition;
    private Vector2 keptWorldScale;
    private Vector2 keptWorldPosition;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>Size beyond the stretch between the anchors; the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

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
    public RectTransform? ParentRect
    {
        get
        {
            Refresh();
            return keptParent;
        }
    }

    /// <summary>The rectangle relative to the pivot, in this object's own units.</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return keptRect;
        }
    }

    public Vector2 Size => Rect.Size;

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>The size of the rectangle this one is anchored in: the parent's, or the canvas's at a root.</summary>
    public Vector2 ParentSize
    {
        get
        {
            Refresh();
            return keptParent?.keptRect.Size ?? ScreenInCanvasUnits();
        }
    }

    /// <summary>Where the pivot sits relative to the parent's pivot.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            Refresh();
            return keptPivotPosition;
        }
    }

    /// <summary>Canvas units to screen pixels, all scales above included.</summary>
    public Vector2 WorldScale
    {
        get
        {
            Refresh();
            return keptWorldScale;
        }
    }

    /// <summary>The pivot in screen pixels, y up.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            Refresh();
            return keptWorldPosition;
        }
        set
        {
            Refresh();
            if (keptRootCanvas is not null) return;
            var parentScale = keptParent?.keptWorldScale ?? new Vector2(keptScaleAbove);
            AnchoredPosition += (value - keptWorldPosition) / parentScale;
        }
    }

    /// <summary>The rectangle in screen pixels, y up (scale included, rotation ignored).</summary>
    public Rect WorldRect
    {
        get
        {
            Refresh();
            var rect = keptRect;
            var scale = keptWorldScale;
            var at = keptWorldPosition;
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

    protected internal override void OnCloned() => keptStamp = -1;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Scene.GeometryChanged();
    }

    // Parents first, each from its own kept values: the same sums as walking up every time.
    private void Refresh()
    {
        var scene = Scene;
        var screen = scene.Screen;
        var stamp = scene.GeometryStamp;
        if (keptStamp == stamp && keptWidth == screen.Width && keptHeight == screen.Height) return;
        var parent = Owner.Parent?.GetBehaviour<RectTransform>();
        parent?.Refresh();
        keptParent = parent;
        keptRootCanvas = parent is null && GetBehaviour<Canvas>() is { } canvas ? canvas : null;
        var screenSize = new Vector2(screen.Width, screen.Height);
        var scaleAbove = parent is null && keptRootCanvas is null ? CanvasScaleAbove() : 1f;
        keptScaleAbove = scaleAbove;
        var localScale = LocalScale;
        if (keptRootCanvas is { } root)
        {
            var factor = root.ScaleFactor;
            keptRect = RectMath.LocalRect(screenSize / factor, Half);
            keptPivotPosition = Vector2.Zero;
            keptWorldScale = new Vector2(factor) * localScale;
            keptWorldPosition = screenSize * 0.5f;
        }
        else
        {
            var parentSize = parent?.keptRect.Size ?? screenSize / scaleAbove;
            keptRect = RectMath.LocalRect(RectMath.Size(parentSize, anchorMin, anchorMax, sizeDelta), pivot);
            var parentRect = parent?.keptRect ?? RectMath.LocalRect(screenSize / scaleAbove, Half);
            keptPivotPosition = RectMath.PivotInParent(parentRect, anchorMin, anchorMax, pivot, anchoredPosition);
            var parentScale = parent?.keptWorldScale ?? new Vector2(scaleAbove);
            keptWorldScale = parentScale * localScale;
            var parentPivot = parent?.keptWorldPosition ?? screenSize * 0.5f;
            keptWorldPosition = parentPivot + parentScale * keptPivotPosition;
        }

        keptStamp = stamp;
        keptWidth = screen.Width;
        keptHeight = screen.Height;
    }

    private float CanvasScaleAbove() => Owner.GetBehaviourInParents<Canvas>(includeInactive: true)?.ScaleFactor ?? 1f;

    private Vector2 ScreenInCanvasUnits() => new Vector2(Scene.Screen.Width, Scene.Screen.Height) / CanvasScaleAbove();
}
