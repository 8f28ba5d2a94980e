/*
 * Fits the box on enabling and again on frames, so it follows a parent that changes width.
 */
using Platform.Scenes;
using Platform.UI.Rects;

namespace Tavrin.UI.Settings;

/// <summary>Keeps a popup's box at most <see cref="MaxWidth"/> wide and never wider than its parent less the margins.</summary>
internal sealed class PopupWidthFitter : Behaviour, IFrameDemand
{
    internal float MaxWidth = 600;
    internal float Margin = 24;

    protected override void OnEnable() => Fit();

    protected override void OnFrame() => Fit();

    /// <summary>
    /// Returns 0 only while the width is off. Fit stores exactly what WidthIn returns, so the exact
    /// float comparison settles.
    /// </summary>
    public double SecondsUntilFrame(FrameClock clock) =>
        GetBehaviour<RectTransform>() is { } rect && rect.ParentRect is { } parent && rect.SizeDelta.X != WidthIn(parent) ? 0 : double.PositiveInfinity;

    private void Fit()
    {
        if (GetBehaviour<RectTransform>() is not { } rect || rect.ParentRect is not { } parent) return;
        var width = WidthIn(parent);
        if (rect.SizeDelta.X != width) rect.SizeDelta = rect.SizeDelta with { X = width };
    }

    /// <summary>
    /// With the defaults, a parent 500 wide gives 452, one of 1000 gives 600, and one of 30 gives 0
    /// rather than a negative width.
    /// </summary>
    private float WidthIn(RectTransform parent) => Math.Max(0, Math.Min(MaxWidth, parent.Width - 2 * Margin));
}
