using Platform.Scenes;
using Platform.UI.Rects;

namespace Tavrin.UI.Settings;

/// <summary>Keeps a popup's box at most <see cref="MaxWidth"/> wide and never wider than its parent less the margins.</summary>
internal sealed class PopupWidthFitter : Behaviour
{
    public float MaxWidth = 600;
    public float Margin = 24;

    protected override void OnEnable() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (GetBehaviour<RectTransform>() is not { } rect || rect.ParentRect is not { } parent) return;
        var width = Math.Max(0, Math.Min(MaxWidth, parent.Width - 2 * Margin));
        if (rect.SizeDelta.X != width) rect.SizeDelta = rect.SizeDelta with { X = width };
    }
}
