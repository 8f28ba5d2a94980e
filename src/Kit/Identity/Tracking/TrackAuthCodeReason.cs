namespace Quorvel.Authentication;

/// <summary>Why a code entry is shown.</summary>
public enum TrackAuthCodeReason
{
    OptionalVerification = 0,
    LoginExisting = 1,
    SecurityChallenge = 2,
    UpdateEmail = 3,
    VerificationRequired = 4,
}
