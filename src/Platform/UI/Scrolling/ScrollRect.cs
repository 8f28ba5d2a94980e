using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.UI.Input;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Rect = Platform.UI.Rects.Rect;

namespace Platform.UI.Scrolling;

/// <summary>
/// Drags its <see cref="Content"/> inside the <see cref="Viewport"/> (its own rectangle by default), along
/// the allowed axes, never past the content's edges; after a drag the content glides on and slows down
/// (<see cref="DecelerationRate"/> of its speed left after one second). A drag that starts on a button in
/// the content scrolls and the button lets go without a click. The mouse wheel scrolls it by
/// <see cref="WheelStep"/> a notch (a touchpad's fractions of a notch as finely), a view that scrolls only
/// sideways sideways; the wheel stops a glide and is ignored during a drag.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IFrameDemand
{
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 lastContentPosition;
    private bool dragging;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far one notch of the wheel moves the content, in viewport units: about a row of the game's lists.</summary>
    public float WheelStep { get; set; } = 100f;

    /// <summary>Content speed in viewport units a second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    /// <summary>Raised whenever the content moved, with the normalized position.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public RectTransform ViewRect => Viewport ?? GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();

    /// <summary>0 with the content's bottom at the view's bottom, 1 with its top at the view's top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (content, view) = Bounds();
            var spare = content.Height - view.Height;
            return spare <= 0 ? (view.Y > content.Y ? 1 : 0) : Math.Clamp((view.Y - content.Y) / spare, 0f, 1f);
        }
        set => SetNormalized(1, value);
    }

    /// <summary>0 with the content's left edge at the view's, 1 with its right edge at the view's.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (content, view) = Bounds();
            var spare = content.Width - view.Width;
            return spare <= 0 ? 0 : Math.Clamp((view.X - content.X) / spare, 0f, 1f);
        }
        set => SetNormalized(0, value);
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    public void StopMovement() => Velocity = Vector2.Zero;

    protected internal override void OnCloned()
    {
        OnValueChanged = OnValueChanged.Copy();
        dragging = false;
    }

    /// <summary>Moves the content by a distance in viewport units, kept inside its bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is not { } content) return;
        var before = content.AnchoredPosition;
        content.AnchoredPosition += Mask(delta) / Scale(content) * ViewRect.WorldScale;
        Clamp();
        if (content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (Content is not { } content || !IsActiveAndEnabled) return;
        dragging = true;
        Velocity = Vector2.Zero;
        pointerStart = ViewRect.ScreenToLocal(e.PressPosition);
        contentStart = content.AnchoredPosition;
        lastContentPosition = contentStart;
        Follow(e);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (dragging) Follow(e);
    }

    void IEndDragHandler.OnEndDrag(PointerEvent e) => dragging = false;

    void IScrollHandler.OnScroll(ScrollEvent e)
    {
        if (Content is null || dragging || !(Horizontal || Vertical)) return;
        var turned = e.Delta;
        // Turned up, the wheel shows what lies above: the content moves down (y up here), or right
        // where the view scrolls only sideways. Turned left, the content moves right.
        var move = Vertical ? new Vector2(turned.X, -turned.Y) : new Vector2(turned.X != 0 ? turned.X : turned.Y, 0);
        StopMovement();
        ScrollBy(move * WheelStep);
        e.Use();
    }

    // Frames only while dragged or gliding.
    double IFrameDemand.SecondsUntilFrame(FrameClock clock) =>
        Content is not null && (dragging || Velocity != Vector2.Zero) ? 0 : double.PositiveInfinity;

    protected internal override void OnFrame()
    {
        if (Content is not { } content) return;
        var dt = Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        if (dragging)
        {
            // Speed while dragging, smoothed, is what the content keeps when the finger lifts.
            var moved = (content.AnchoredPosition - lastContentPosition) * Scale(content) / ViewRect.WorldScale / dt;
            Velocity = Vector2.Lerp(Velocity, moved, Math.Min(1f, dt * 10f));
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.Length() < 1f)
            {
                Velocity = Vector2.Zero;
            }
            else
            {
                var before = content.AnchoredPosition;
                ScrollBy(Velocity * dt);
                // Stopped by an edge: the speed along that axis is gone.
                var after = content.AnchoredPosition;
                Velocity = new Vector2(after.X == before.X ? 0 : Velocity.X, after.Y == before.Y ? 0 : Velocity.Y);
            }
        }
        else if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }

        lastContentPosition = content.AnchoredPosition;
    }

    private void Follow(PointerEvent e)
    {
        if (Content is not { } content) return;
        var pointer = ViewRect.ScreenToLocal(e.Position);
        var delta = Mask(pointer - pointerStart);
        var before = content.AnchoredPosition;
        content.AnchoredPosition = contentStart + delta / Scale(content) * ViewRect.WorldScale;
        Clamp();
        if (content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is not { } content) return;
        var (c, view) = Bounds();
        value = Math.Clamp(value, 0f, 1f);
        var spare = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        var wantedMin = (axis == 0 ? view.X : view.Y) - value * Math.Max(0, spare);
        var shift = wantedMin - (axis == 0 ? c.X : c.Y);
        var world = axis == 0 ? new Vector2(shift, 0) : new Vector2(0, shift);
        content.AnchoredPosition += world / Scale(content);
        Clamp();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // Keeps the content over the view: a shorter content sticks to the top (or left) edge.
    private void Clamp()
    {
        if (Content is not { } content) return;
        var (c, view) = Bounds();
        var shift = new Vector2(Shift(c.X, c.XMax, view.X, view.XMax, towardsMax: false), Shift(c.Y, c.YMax, view.Y, view.YMax, towardsMax: true));
        if (shift != Vector2.Zero) content.AnchoredPosition += shift / Scale(content);
    }

    private static float Shift(float min, float max, float viewMin, float viewMax, bool towardsMax)
    {
        if (max - min <= viewMax - viewMin) return towardsMax ? viewMax - max : viewMin - min;
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0;
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    // World pixels per unit of the content's anchored position.
    private static Vector2 Scale(RectTransform content) => content.ParentRect?.WorldScale ?? Vector2.One;

    private (Rect Content, Rect View) Bounds() => (Content?.WorldRect ?? default, ViewRect.WorldRect);
}
