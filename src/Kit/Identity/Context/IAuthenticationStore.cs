namespace Quorvel.Authentication;

/// <summary>Makes an account current, stores it and installs its session.</summary>
public interface IAuthenticationStore
{
    void SaveAndSetSession(AccountDetails? accountDetails);
}
