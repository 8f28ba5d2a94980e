namespace Quorvel.Metrics.UserAcquisition;

/// <summary>How a player registered; two values carry two names each (21 and 36).</summary>
public enum RegistrationMethod
{
    Facebook = 1,
    Twitter = 13,
    Quorvel = 18,
    Email = 19,
    GooglePlay = 21,
    Anonymous = 24,
    WindowsPhone = 33,
    AppleGameCenter = 36,
    Steam = 37,
    AmazonGameCircle = 38,
    QuorvelVessick = 104,
    Google = 21,
    GameCenter = 36,
}
