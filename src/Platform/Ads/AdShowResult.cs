namespace Platform.Ads;

/// <summary>The outcome of showing a full-screen ad: no error when it is on screen.</summary>
public sealed record AdShowResult(AdError? Error);
