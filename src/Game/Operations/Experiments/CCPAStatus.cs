namespace Tavrin.Operations;

/// <summary>The player's choice about the sale of personal information under the Californian rules.</summary>
public enum CCPAStatus
{
    CCPANone = 0,
    CCPAInCaNoStatus = 1,
    CCPAOptedIn = 2,
    CCPAOptedOut = 3,
}
