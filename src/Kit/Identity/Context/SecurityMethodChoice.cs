namespace Quorvel.Authentication;

/// <summary>How the player chose to answer a security challenge.</summary>
public enum SecurityMethodChoice
{
    Facebook = 0,
    EmailAuth = 1,
    EmailPassword = 2,
    Captcha = 3,
}
