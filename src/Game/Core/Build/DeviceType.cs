/*
 * Device kinds; BuildInfo derives only Amazon or Android, from the market.
 */
namespace Tavrin.Build;

public enum DeviceType
{
    Android = 0,
    Amazon = 1,
    Ipad = 2,
    Iphone = 3,
}
