namespace Platform.Ads;

/// <summary>What to load (a placement and optional keywords) and the events of the ad it brings: expiry and close.</summary>
public sealed class FullscreenAdLoadRequest(string placementName, IReadOnlyDictionary<string, string>? keywords = null)
{
    public string PlacementName { get; } = placementName ?? throw new ArgumentNullException(nameof(placementName));

    public IReadOnlyDictionary<string, string>? Keywords { get; } = keywords;

    /// <summary>The loaded ad may no longer be shown.</summary>
    public event Action<FullscreenAd>? DidExpire;

    /// <summary>The shown ad was closed; the error tells of trouble on the way out.</summary>
    public event Action<FullscreenAd, AdError?>? DidClose;

    internal void RaiseExpire(FullscreenAd ad) => DidExpire?.Invoke(ad);

    internal void RaiseClose(FullscreenAd ad, AdError? error) => DidClose?.Invoke(ad, error);
}
