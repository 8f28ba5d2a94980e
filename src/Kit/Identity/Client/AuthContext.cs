namespace Quorvel.Drak.Services.Identity;

/// <summary>Why an auth code or e-mail sign-in is asked for.</summary>
public enum AuthContext
{
    Create = 0,
    Recover = 1,
    SecurityChallenge = 2,
    ChangeEmail = 3,
    Verify = 4,
    CreateOrRecover = 5,
}
