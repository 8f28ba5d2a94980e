using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>A checked e-mail address: the credentials to sign in with, whether an account is being created, the opt-in.</summary>
public class EmailVerificationResult(LoginCredentials? loginCredentials, bool creatingAccount, bool? optInDecision)
{
    public LoginCredentials? LoginCredentials { get; } = loginCredentials;

    public bool CreatingAccount { get; } = creatingAccount;

    public bool? OptInDecision { get; } = optInDecision;
}
