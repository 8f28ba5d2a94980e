namespace Tavrin.UI.DailyChallenge;

/// <summary>What a daily-challenge event popup announces.</summary>
public enum EventPopUpType
{
    DailyChallenge = 0,
    SpecialEvent = 1,
    EventOver = 2,
    NoInternet = 3,
    Customization = 4,
}
