/*
 * Markets a build can target; a missing field reads as GooglePlay.
 */
namespace Tavrin.Build;

public enum MarketType
{
    GooglePlay = 0,
    Amazon = 1,
}
