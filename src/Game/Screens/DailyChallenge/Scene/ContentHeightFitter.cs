using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;

namespace Tavrin.UI.DailyChallenge;

/// <summary>Keeps a popup box as tall as its column of content asks, so a short popup has no empty tail.</summary>
internal sealed class ContentHeightFitter : Behaviour
{
    public VerticalLayoutGroup Layout = null!;
    public float MinHeight;

    protected override void OnFrame() => Fit();

    public void Fit()
    {
        var rect = Layout.RectTransform;
        var height = Math.Max(MinHeight, Layout.PreferredHeight);
        if (Math.Abs(rect.Height - height) > 0.5f) rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }
}
