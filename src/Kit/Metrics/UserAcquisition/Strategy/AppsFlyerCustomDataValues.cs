/*
 * Holds the one fixed text offered as a custom-data value.
 */
namespace Quorvel.Metrics.UserAcquisition;

public static class AppsFlyerCustomDataValues
{
    public const string Web = "web";
}
