using System.Collections.ObjectModel;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Identity;

// Wire texts of the sign-in methods and security logins, both ways.
public static partial class IdentityServiceUtils
{
    /// <summary>
    /// Read texts of the sign-in methods. Google Play Games reads as "GG" though it is written "GPG",
    /// and the legacy anonymous method is never read.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, AuthenticationMethod> LoginTypes = new ReadOnlyDictionary<string, AuthenticationMethod>(
        new Dictionary<string, AuthenticationMethod>(StringComparer.Ordinal)
        {
            ["SSO"] = AuthenticationMethod.QuorvelSso,
            ["EMAIL_UNVERIFIED"] = AuthenticationMethod.QuorvelEmailUnverified,
            ["EMAIL_AUTHCODE"] = AuthenticationMethod.QuorvelEmailAuthCode,
            ["EMAIL_PASSWORD"] = AuthenticationMethod.QuorvelEmailPassword,
            ["PHONE"] = AuthenticationMethod.QuorvelPhone,
            ["FB"] = AuthenticationMethod.Facebook,
            ["AGC"] = AuthenticationMethod.AppleGameCenter,
            ["GG"] = AuthenticationMethod.GooglePlayGames,
            ["SIWA"] = AuthenticationMethod.SignInWithApple,
            ["GOOGLE"] = AuthenticationMethod.SignInWithGoogle,
            ["LINE"] = AuthenticationMethod.Line,
            ["WEB_SESSION"] = AuthenticationMethod.WebSession,
            ["LINKING_SESSION"] = AuthenticationMethod.LinkingSession,
            ["STEAM"] = AuthenticationMethod.Steam,
            ["EMAIL_TOKEN"] = AuthenticationMethod.EmailToken,
            ["SNUID"] = AuthenticationMethod.SNUID,
        });

    public static readonly IReadOnlyDictionary<string, SecurityLoginType> SecurityChallengeLoginTypes = new ReadOnlyDictionary<string, SecurityLoginType>(
        new Dictionary<string, SecurityLoginType>(StringComparer.Ordinal)
        {
            ["EMAIL_AUTHCODE"] = SecurityLoginType.QuorvelEmailAuth,
            ["EMAIL_PASSWORD"] = SecurityLoginType.QuorvelEmailPassword,
            ["FB"] = SecurityLoginType.Facebook,
            ["CAPTCHA"] = SecurityLoginType.Captcha,
            ["EMAIL_TOKEN"] = SecurityLoginType.QuorvelEmailToken,
        });

    public const VerificationMethod DefaultVerificationMethod = VerificationMethod.Code;

    /// <summary>The written text of a sign-in method; "" for a value outside the enumeration.</summary>
    public static string ToWireText(AuthenticationMethod method) => method switch
    {
        AuthenticationMethod.QuorvelSso => "SSO",
        AuthenticationMethod.QuorvelEmailUnverified => "EMAIL_UNVERIFIED",
        AuthenticationMethod.QuorvelEmailAuthCode => "EMAIL_AUTHCODE",
        AuthenticationMethod.QuorvelEmailPassword => "EMAIL_PASSWORD",
        AuthenticationMethod.QuorvelPhone => "PHONE",
        AuthenticationMethod.Facebook => "FB",
        AuthenticationMethod.AppleGameCenter => "AGC",
        AuthenticationMethod.GooglePlayGames => "GPG",
        AuthenticationMethod.LegacyAnon => "ANON",
        AuthenticationMethod.SignInWithApple => "SIWA",
        AuthenticationMethod.SignInWithGoogle => "GOOGLE",
        AuthenticationMethod.Line => "LINE",
        AuthenticationMethod.WebSession => "WEB_SESSION",
        AuthenticationMethod.LinkingSession => "LINKING_SESSION",
        AuthenticationMethod.Steam => "STEAM",
        AuthenticationMethod.EmailToken => "EMAIL_TOKEN",
        AuthenticationMethod.SNUID => "SNUID",
        _ => string.Empty,
    };

    /// <summary>The written text of a security login; "" for a value outside the enumeration.</summary>
    public static string ToWireText(SecurityLoginType type) => type switch
    {
        SecurityLoginType.QuorvelEmailAuth => "EMAIL_AUTHCODE",
        SecurityLoginType.QuorvelEmailPassword => "EMAIL_PASSWORD",
        SecurityLoginType.Facebook => "FB",
        SecurityLoginType.Captcha => "CAPTCHA",
        SecurityLoginType.QuorvelEmailToken => "EMAIL_TOKEN",
        _ => string.Empty,
    };

    public static string ToWireText(VerificationMethod method) => method == VerificationMethod.Link ? "link" : "code";

    /// <summary>"link" is a link; any other text, or none, is a code.</summary>
    public static VerificationMethod ToVerificationMethod(string? text) =>
        string.Equals(text, "link", StringComparison.Ordinal) ? VerificationMethod.Link : VerificationMethod.Code;

    /// <summary>The social network a sign-in method belongs to; the maker's own login for every method of its own.</summary>
    public static Snid ToSnid(AuthenticationMethod method) => method switch
    {
        AuthenticationMethod.Facebook => Snid.Facebook,
        AuthenticationMethod.AppleGameCenter => Snid.AppleGameCenter,
        AuthenticationMethod.GooglePlayGames => Snid.GoogleGames,
        AuthenticationMethod.SignInWithGoogle => Snid.SignInWithGoogle,
        AuthenticationMethod.Line => Snid.Line,
        AuthenticationMethod.Steam => Snid.Steam,
        _ => Snid.QuorvelLogin,
    };
}
