namespace Platform.Ads;

/// <summary>The winning bid of a load: which ad partner filled it, at what price.</summary>
public sealed record BidInfo(string PartnerId, double Price = 0);
