namespace Quorvel.Metrics.Analytics;

/// <summary>Names one open code flow of the telemetry; 0 is never handed out.</summary>
public readonly struct CodeFlowId : IEquatable<CodeFlowId>, IComparable<CodeFlowId>
{
    public const uint InvalidId = 0;
    public const uint FirstValidId = 1;

    public CodeFlowId(uint id)
    {
        Id = id;
    }

    public uint Id { get; }

    public static bool operator ==(CodeFlowId left, CodeFlowId right) => left.Equals(right);

    public static bool operator !=(CodeFlowId left, CodeFlowId right) => !left.Equals(right);

    public bool Equals(CodeFlowId other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is CodeFlowId other && Equals(other);

    public override int GetHashCode() => Id.GetHashCode();

    /// <summary>The difference taken as a signed number, so ids that wrapped past the top still order after the older ones.</summary>
    public int CompareTo(CodeFlowId other) => unchecked((int)(Id - other.Id));

    public override string ToString() => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
