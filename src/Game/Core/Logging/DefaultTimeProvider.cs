using Platform.Time;

namespace Tavrin.Utilities.Logging;

/// <summary>The current UTC time.</summary>
public sealed class DefaultTimeProvider : ITimeProvider
{
    public DateTime GetTime() => WallClock.UtcNow;
}
