/*
 * Numbers the sign-in methods from 0 to 16; QuorvelSso, being zero, is also what a field of this
 * type holds before anything is assigned.
 */
namespace Quorvel.Drak.Services.Identity;

/// <summary>A sign-in method; its wire texts are in <see cref="IdentityServiceUtils.LoginTypes"/>.</summary>
public enum AuthenticationMethod
{
    QuorvelSso = 0,
    QuorvelEmailUnverified = 1,
    QuorvelEmailAuthCode = 2,
    QuorvelEmailPassword = 3,
    QuorvelPhone = 4,
    Facebook = 5,
    AppleGameCenter = 6,
    GooglePlayGames = 7,
    LegacyAnon = 8,
    SignInWithApple = 9,
    SignInWithGoogle = 10,
    Line = 11,
    WebSession = 12,
    LinkingSession = 13,
    Steam = 14,
    EmailToken = 15,
    SNUID = 16,
}
