using System.Collections;
using System.Globalization;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>
/// How the Android build turns the phone's answers into device values: pure functions of the texts and
/// numbers the phone's helper returns, so they hold wherever those answers come from.
/// </summary>
public static class AndroidDeviceValues
{
    public const string OperatingSystemPrefix = "Android OS ";

    private static readonly string Unknown = DeviceInfoConstants.UnknownValue;

    /// <summary>"Android OS 13" gives 13.0, "Android OS 7.1,2" gives 7.1.2; anything else none.</summary>
    public static Version? OperatingSystemVersionOf(string? operatingSystem)
    {
        if (operatingSystem is null
            || operatingSystem.Length <= OperatingSystemPrefix.Length
            || !operatingSystem.StartsWith(OperatingSystemPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        var text = operatingSystem[OperatingSystemPrefix.Length..].Replace(',', '.');
        if (!text.Contains('.', StringComparison.Ordinal) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            text += ".0";
        }

        return Version.TryParse(text, out var version) ? version : null;
    }

    /// <summary>"width:height" in invariant numbers; a zero size for any other shape.</summary>
    public static Size SizeOf(string? text)
    {
        var parts = text?.Split(':');
        return parts is { Length: 2 } && TryFloat(parts[0], out var width) && TryFloat(parts[1], out var height)
            ? new Size(width, height)
            : new Size();
    }

    /// <summary>"x:y:width:height" in invariant numbers; a zero rectangle for any other shape.</summary>
    public static Rect RectOf(string? text)
    {
        var parts = text?.Split(':');
        return parts is { Length: 4 } && TryFloat(parts[0], out var x) && TryFloat(parts[1], out var y)
               && TryFloat(parts[2], out var width) && TryFloat(parts[3], out var height)
            ? new Rect(x, y, width, height)
            : new Rect();
    }

    /// <summary>
    /// The phone's storage volumes, a JSON list of objects. Anything but a list gives an empty list; an element
    /// that is no object throws, which the caching wrapper turns into an empty list.
    /// </summary>
    public static List<DeviceStorageInfo> StorageInfosOf(string? json)
    {
        var infos = new List<DeviceStorageInfo>();
        object? parsed;
        try
        {
            parsed = Json.Deserialize(json);
        }
        catch (FormatException)
        {
            // A broken escape: no list.
            parsed = null;
        }

        if (parsed is not IList list)
        {
            return infos;
        }

        foreach (var element in list)
        {
            var volume = (IDictionary<string, object?>)element!;
            infos.Add(new DeviceStorageInfo(TextOrUnknown(volume, "FreeSizeInBytes"), TextOrUnknown(volume, "TotalSizeInBytes"), IsPositive(volume, "IsExternal")));
        }

        return infos;
    }

    public static ThermalState ThermalStateOf(double answer) => (int)answer switch
    {
        -1 => ThermalState.Unknown,
        0 => ThermalState.AndroidNone,
        1 => ThermalState.AndroidLight,
        2 => ThermalState.AndroidModerate,
        3 => ThermalState.AndroidSevere,
        4 => ThermalState.AndroidCritical,
        5 => ThermalState.AndroidEmergency,
        6 => ThermalState.AndroidShutdown,
        _ => ThermalState.Other,
    };

    public static BatteryChargingStatus ChargingStatusOf(double answer) =>
        answer > 0 ? BatteryChargingStatus.Charging
        : answer == 0 ? BatteryChargingStatus.Discharging
        : BatteryChargingStatus.Unknown;

    public static PowerMode PowerModeOf(double answer) => (int)answer switch
    {
        -1 => PowerMode.Unknown,
        1 => PowerMode.PowerSaver,
        _ => PowerMode.Balanced,
    };

    /// <summary>The phone's true or false text, compared without regard to case; anything else is Unknown.</summary>
    public static TriState NotificationsDisplayedOf(string? answer) =>
        string.Equals(answer, bool.TrueString, StringComparison.OrdinalIgnoreCase) ? TriState.True
        : string.Equals(answer, bool.FalseString, StringComparison.OrdinalIgnoreCase) ? TriState.False
        : TriState.Unknown;

    public static bool IsAmazon(string? manufacturer) =>
        manufacturer is not null && manufacturer.Contains("amazon", StringComparison.OrdinalIgnoreCase);

    /// <summary>Kindle for an Amazon device, else the phone or tablet id of the form factor.</summary>
    public static ClientId ClientIdOf(string? manufacturer, FormFactor formFactor) =>
        IsAmazon(manufacturer) ? ClientId.Kindle : ClientIdOf(formFactor);

    public static ClientId ClientIdOf(FormFactor formFactor) =>
        formFactor == FormFactor.Tablet ? ClientId.AndroidTablet : ClientId.AndroidPhone;

    public static Platform PlatformOf(string? manufacturer) => IsAmazon(manufacturer) ? Platform.Amazon : Platform.Android;

    /// <summary>The audio device names, separated by ";"; none without a text.</summary>
    public static List<string> AudioDevicesOf(string? names) => names is null ? new List<string>() : new List<string>(names.Split(';'));

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out value);

    private static string TextOrUnknown(IDictionary<string, object?> volume, string key) =>
        volume.TryGetValue(key, out var value) && value is not null ? Convert.ToString(value, CultureInfo.InvariantCulture) ?? Unknown : Unknown;

    private static bool IsPositive(IDictionary<string, object?> volume, string key)
    {
        if (!volume.TryGetValue(key, out var value) || value is null)
        {
            return false;
        }

        const NumberStyles Number = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign
                                    | NumberStyles.AllowTrailingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands;
        return decimal.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), Number, CultureInfo.InvariantCulture, out var number) && number > 0;
    }
}
