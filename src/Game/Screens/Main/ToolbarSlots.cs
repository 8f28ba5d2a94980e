using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;

namespace Tavrin.UI;

/// <summary>
/// Places the toolbar's buttons: equal slots across a narrow screen; on a wide one slots keep their
/// largest width, the first ones gathered at the left edge and the rest at the right.
/// </summary>
public sealed class ToolbarSlots : Behaviour, IFrameDemand
{
    public const float MaxSlotWidth = 120;
    public const float Gap = 8;

    internal List<RectTransform> _left = [];
    internal List<RectTransform> _right = [];

    private float arrangedFor = float.NaN;

    protected override void OnFrame()
    {
        if (GetBehaviour<RectTransform>() is not { } bar || bar.Width == arrangedFor) return;
        Arrange(bar.Width);
    }

    public double SecondsUntilFrame(FrameClock clock) =>
        GetBehaviour<RectTransform>() is { } bar && bar.Width != arrangedFor ? 0 : double.PositiveInfinity;

    public void Arrange(float width)
    {
        arrangedFor = width;
        var count = _left.Count + _right.Count;
        if (count == 0) return;
        var slot = Math.Min(MaxSlotWidth, width / count);
        for (var i = 0; i < _left.Count; i++) Place(_left[i], 0, slot * i + slot / 2, slot);
        for (var i = 0; i < _right.Count; i++) Place(_right[i], 1, -(slot * (_right.Count - i) - slot / 2), slot);
    }

    private static void Place(RectTransform rect, float anchorX, float x, float slot)
    {
        rect.AnchorMin = rect.AnchorMin with { X = anchorX };
        rect.AnchorMax = rect.AnchorMax with { X = anchorX };
        rect.Pivot = rect.Pivot with { X = 0.5f };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
        rect.SizeDelta = new Vector2(slot - Gap, rect.SizeDelta.Y);
    }
}
