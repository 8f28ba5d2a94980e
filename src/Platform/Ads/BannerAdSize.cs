namespace Platform.Ads;

/// <summary>Banner sizes in density-independent pixels: standard 320 x 50 (phones), leaderboard 728 x 90 (tablets).</summary>
public enum BannerAdSize
{
    Standard,
    Leaderboard,
}
