namespace Tavrin.Ads;

/// <summary>The system's answer to the tracking-permission request.</summary>
public enum ATTrackingStatus
{
    Authorized = 0,
    Denied = 1,
    NotDetermined = 2,
    Restricted = 3,
    UnsupportedVersion = 4,
}
