namespace Platform.Device;

/// <summary>
/// Stands in for the values only an Android phone has, answering as a desktop does: auto-rotate on, no
/// cell phone, not a tablet, no advertising id, no display metrics. Tests may install other answers in <see cref="Current"/>.
/// </summary>
public sealed class AndroidStandIn
{
    /// <summary>The value of unknown device texts.</summary>
    public const string Unknown = "Unknown";

    private static AndroidStandIn current = new();

    public static AndroidStandIn Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public bool IsAndroid { get; init; }

    /// <summary>The system's auto-rotate switch ("accelerometer_rotation" = 1 on a phone).</summary>
    public bool AutoRotationEnabled { get; init; } = true;

    /// <summary>The telephony service's phone type: 0 none, 1 GSM, 2 CDMA, 3 SIP.</summary>
    public int PhoneType { get; init; }

    public bool IsTablet { get; init; }

    public string AdvertisingId { get; init; } = Unknown;

    /// <summary>The display metrics' horizontal dots per inch; 0 where there is no Android display.</summary>
    public float DisplayXDpi { get; init; }

    /// <summary>The display metrics' density: pixels per density-independent pixel.</summary>
    public float DisplayDensity { get; init; } = 1;
}
