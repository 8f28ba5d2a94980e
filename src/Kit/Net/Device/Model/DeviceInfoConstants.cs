namespace Quorvel.Core.Platform;

public static class DeviceInfoConstants
{
    /// <summary>The text of a device value that could not be read.</summary>
    public static readonly string UnknownValue = TriState.Unknown.ToString();

    /// <summary>The advertising id that means "no id".</summary>
    public const string ZeroedIDFA = "00000000-0000-0000-0000-000000000000";
}
