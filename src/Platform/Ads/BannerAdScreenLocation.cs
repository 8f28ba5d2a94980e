namespace Platform.Ads;

/// <summary>Where on the screen a banner is placed.</summary>
public enum BannerAdScreenLocation
{
    TopCenter,
    BottomCenter,
}
