namespace Tavrin.Ads;

/// <summary>The ads helper's settings: the mediation service's app id and signature, and how long it waits for the library.</summary>
public sealed record AdsSettings
{
    public static readonly AdsSettings Default = new();

    /// <summary>The mediation service's app id for this game (a setting of that library).</summary>
    public string AppId { get; init; } = "tavrin-patience-desktop";

    /// <summary>The mediation service's app signature for this game (a setting of that library).</summary>
    public string AppSignature { get; init; } = "tavrin-patience-desktop-signature";

    /// <summary>A full-screen load not answered after this many seconds counts as failed, so its slot is asked again.</summary>
    public float LoadTimeoutSeconds { get; init; } = 30;

    /// <summary>A shown interstitial not closed after this many seconds is put away and the deal starts.</summary>
    public float CloseTimeoutSeconds { get; init; } = 60;
}
