namespace Quorvel.Metrics.Analytics;

/// <summary>Frame times are kept per game phase and user data; keys order by phase, then by the user data's culture-aware order.</summary>
internal readonly struct FrameKey : IEquatable<FrameKey>, IComparable<FrameKey>
{
    public FrameKey(GamePhase phase, string? userData)
    {
        Phase = phase;
        UserData = userData ?? string.Empty;
    }

    public GamePhase Phase { get; }

    public string UserData { get; }

    public bool Equals(FrameKey other) => Phase == other.Phase && string.Equals(UserData, other.UserData, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FrameKey other && Equals(other);

    public override int GetHashCode() => Phase.GetHashCode() ^ UserData.GetHashCode(StringComparison.Ordinal);

    public int CompareTo(FrameKey other)
    {
        var byPhase = ((int)Phase).CompareTo((int)other.Phase);
        return byPhase != 0 ? byPhase : string.Compare(UserData, other.UserData, StringComparison.CurrentCulture);
    }
}
