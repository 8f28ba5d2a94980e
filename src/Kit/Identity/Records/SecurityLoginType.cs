namespace Quorvel.Drak.Services.Identity;

/// <summary>The kind of proof a security challenge is answered with.</summary>
public enum SecurityLoginType
{
    QuorvelEmailAuth = 0,
    QuorvelEmailPassword = 1,
    Facebook = 2,
    Captcha = 3,
    QuorvelEmailToken = 4,
}
