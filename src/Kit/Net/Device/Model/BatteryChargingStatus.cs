/*
 * Lists battery charging states; NoValue (-1) stays distinct from the default, Unknown (0).
 */
namespace Quorvel.Core.Platform;

public enum BatteryChargingStatus
{
    NoValue = -1,
    Unknown = 0,
    Charging = 1,
    Discharging = 2,
}
