namespace Tavrin.Utilities;

public static class DeviceUtils
{
    public const string TelephonyService = "phone";

    /// <summary>Whether the device is a GSM phone; only Android can say, and nothing in the game asks.</summary>
    public static bool HasCellPhoneFeature() => false;
}
