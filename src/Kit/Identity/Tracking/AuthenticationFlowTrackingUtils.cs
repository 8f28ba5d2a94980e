namespace Quorvel.Authentication;

/// <summary>Shared texts of the sign-in step reports.</summary>
public static class AuthenticationFlowTrackingUtils
{
    /// <summary>"optin", "optout", or "na" when the player was not asked.</summary>
    public static string OptInDecisionContext(bool? optIn) => optIn switch
    {
        true => "optin",
        false => "optout",
        null => "na",
    };
}
