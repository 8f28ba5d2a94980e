namespace Quorvel.Authentication;

/// <summary>Why a verification link was sent.</summary>
public enum TrackEmailLinkReason
{
    OptionalVerification = 0,
    ManualVerification = 1,
}
