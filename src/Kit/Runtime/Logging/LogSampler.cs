using Platform.Time;

namespace Quorvel.Core.YelmLogger;

/// <summary>
/// Decides which messages of a high-volume sink are kept: per call, or once per user so that one
/// user's messages are all kept or all dropped. Belongs to one caller at a time.
/// </summary>
public sealed class LogSampler
{
    private readonly double sampleRate;
    private readonly bool sampleByUser;
    private Random? rand;
    private bool isUserSampled;
    private object? userId;

    public LogSampler(double sampleRate, bool sampleByUser)
    {
        this.sampleRate = sampleRate;
        this.sampleByUser = sampleByUser;
    }

    /// <summary>Makes the per-call generator at the first draw: time-seeded from the platform's clock unless a test gives its own.</summary>
    internal Func<Random> NewGenerator { get; init; } = static () => new Random(unchecked((int)WallClock.Provider.GetTimestamp()));

    public bool IsSampled(object? userId)
    {
        if (!sampleByUser)
        {
            rand ??= NewGenerator();
            return rand.NextDouble() <= sampleRate;
        }

        if (userId is not null && !userId.Equals(this.userId))
        {
            this.userId = userId;
            // Seeded by the id so the decision holds for as long as the same user keeps coming.
            isUserSampled = new Random(userId.GetHashCode()).NextDouble() <= sampleRate;
        }

        return isUserSampled;
    }
}
