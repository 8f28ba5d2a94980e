using System.Numerics;
using Platform.Input;
using Platform.UI.Input;
using Platform.UI.Rects;

namespace Platform.UI.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> along the slider's width; with whole
/// numbers from 0 to 1 it is a two-position switch that a tap flips. The handle's anchors follow the value.
/// Setting <see cref="Value"/> from code does not notify; taps, drags and <see cref="SetValueAndNotify"/> do.
/// </summary>
public sealed class Slider : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; } = true;

    /// <summary>The knob, placed along the slider by its anchors.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>The filled part, stretched from the left to the value.</summary>
    public RectTransform? Fill { get; set; }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => value;
        set
        {
            this.value = Clamp(value);
            UpdateVisuals();
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    /// <summary>Sets the value and notifies when it changed.</summary>
    public void SetValueAndNotify(float newValue)
    {
        var before = value;
        Value = newValue;
        if (value != before) OnValueChanged.Invoke(value);
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!IsInteractive) return;
        if (WholeNumbers && MaxValue - MinValue == 1f) SetValueAndNotify(value == MinValue ? MaxValue : MinValue);
        else SetValueAndNotify(ValueAt(e.Position));
    }

    void IBeginDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (IsInteractive) SetValueAndNotify(ValueAt(e.Position));
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (IsInteractive) SetValueAndNotify(ValueAt(e.Position));
    }

    protected internal override void OnCreate() => UpdateVisuals();

    protected internal override void OnCloned() => OnValueChanged = OnValueChanged.Copy();

    private float ValueAt(Vector2 screenPoint)
    {
        var rt = GetBehaviour<RectTransform>();
        if (rt is null) return value;
        var rect = rt.Rect;
        var local = rt.ScreenToLocal(screenPoint);
        var t = rect.Width <= 0 ? 0 : Math.Clamp((local.X - rect.X) / rect.Width, 0f, 1f);
        return MinValue + t * (MaxValue - MinValue);
    }

    private float Clamp(float v)
    {
        var low = Math.Min(MinValue, MaxValue);
        var high = Math.Max(MinValue, MaxValue);
        var clamped = float.IsNaN(v) ? low : Math.Clamp(v, low, high);
        return WholeNumbers ? MathF.Round(clamped) : clamped;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (Handle is { } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }

        if (Fill is { } fill)
        {
            fill.AnchorMin = new Vector2(0, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }
    }
}
