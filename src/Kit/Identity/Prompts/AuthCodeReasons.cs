using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>The tracking reason of a code entry, by why the code was asked for.</summary>
internal static class AuthCodeReasons
{
    internal static TrackAuthCodeReason Of(AuthContext context) => context switch
    {
        AuthContext.Create => TrackAuthCodeReason.OptionalVerification,
        AuthContext.Recover => TrackAuthCodeReason.LoginExisting,
        AuthContext.SecurityChallenge => TrackAuthCodeReason.SecurityChallenge,
        AuthContext.ChangeEmail => TrackAuthCodeReason.UpdateEmail,
        AuthContext.Verify => TrackAuthCodeReason.OptionalVerification,
        _ => TrackAuthCodeReason.LoginExisting,
    };
}
