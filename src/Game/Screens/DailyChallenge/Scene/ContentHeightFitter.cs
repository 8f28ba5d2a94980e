using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;

namespace Tavrin.UI.DailyChallenge;

/// <summary>Keeps a popup box as tall as its column of content asks, so a short popup has no empty tail.</summary>
internal sealed class ContentHeightFitter : Behaviour, IFrameDemand
{
    internal VerticalLayoutGroup Layout = null!;
    internal float MinHeight;

    protected override void OnFrame() => Fit();

    public void Fit()
    {
        var rect = Layout.RectTransform;
        var height = WantedHeight();
        if (Math.Abs(rect.Height - height) > 0.5f) rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }

    public double SecondsUntilFrame(FrameClock clock) =>
        Math.Abs(Layout.RectTransform.Height - WantedHeight()) > 0.5f ? 0 : double.PositiveInfinity;

    private float WantedHeight() => Math.Max(MinHeight, Layout.PreferredHeight);
}
