using Platform.Ads;
using Platform.Tweening;

namespace Tavrin.Ads;

/// <summary>One interstitial on screen: which ad, from which slot, and the watch on its close.</summary>
internal sealed class ShowInProgress(FullscreenAd ad, int slot)
{
    public FullscreenAd Ad { get; } = ad;

    public int Slot { get; } = slot;

    public Tween CloseWatch { get; set; }
}
