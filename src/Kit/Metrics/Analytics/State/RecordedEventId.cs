namespace Quorvel.Metrics.Analytics;

/// <summary>Names one open recorded event of the telemetry; 0 is never handed out.</summary>
public readonly struct RecordedEventId : IEquatable<RecordedEventId>, IComparable<RecordedEventId>
{
    public const uint InvalidId = 0;
    public const uint FirstValidId = 1;

    public RecordedEventId(uint id)
    {
        Id = id;
    }

    public uint Id { get; }

    public static bool operator ==(RecordedEventId left, RecordedEventId right) => left.Equals(right);

    public static bool operator !=(RecordedEventId left, RecordedEventId right) => !left.Equals(right);

    public bool Equals(RecordedEventId other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is RecordedEventId other && Equals(other);

    public override int GetHashCode() => Id.GetHashCode();

    /// <summary>The difference taken as a signed number, so ids that wrapped past the top still order after the older ones.</summary>
    public int CompareTo(RecordedEventId other) => unchecked((int)(Id - other.Id));

    public override string ToString() => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
