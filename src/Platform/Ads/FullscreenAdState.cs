namespace Platform.Ads;

/// <summary>Where a loaded full-screen ad stands: ready, on screen, or spent.</summary>
public enum FullscreenAdState
{
    Loaded,
    Showing,
    Closed,
    Expired,
    Invalidated,
}
