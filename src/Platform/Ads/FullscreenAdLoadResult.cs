namespace Platform.Ads;

/// <summary>The outcome of a full-screen load: an ad, an error, or (as the library sometimes answers) neither.</summary>
public sealed record FullscreenAdLoadResult(FullscreenAd? Ad, AdError? Error, string LoadId);
