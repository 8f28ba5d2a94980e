namespace Quorvel.Authentication;

/// <summary>An account action taken from the settings.</summary>
public enum TrackSettingsAction
{
    Logout = 0,
    FacebookDisconnect = 1,
    EmailVerify = 2,
    EmailUpdate = 3,
    PasswordChange = 4,
}
