namespace Platform.Randomness;

/// <summary>
/// The process's random draws, through one replaceable source so tests can seed it. The default source
/// is safe from any thread; a seeded one belongs to the engine thread.
/// </summary>
public static class GameRandom
{
    private static Random source = Random.Shared;

    public static Random Source
    {
        get => Volatile.Read(ref source);
        set => Volatile.Write(ref source, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum itself when both are equal.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive < minInclusive)
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive, $"The upper bound must not lie below the lower bound {minInclusive}.");
        return Source.Next(minInclusive, maxExclusive);
    }
}
