using System.Numerics;

namespace Platform.Cards;

/// <summary>Where the suit pips of the number cards sit, as fractions of the pip area (0,0 top left, 1,1 bottom right).</summary>
internal static class PipLayouts
{
    private static readonly Vector2[][] ByRank =
    [
        [],
        [new(0.5f, 0.5f)],
        [new(0.5f, 0), new(0.5f, 1)],
        [new(0.5f, 0), new(0.5f, 0.5f), new(0.5f, 1)],
        [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        [new(0, 0), new(1, 0), new(0.5f, 0.5f), new(0, 1), new(1, 1)],
        [new(0, 0), new(1, 0), new(0, 0.5f), new(1, 0.5f), new(0, 1), new(1, 1)],
        [new(0, 0), new(1, 0), new(0.5f, 0.25f), new(0, 0.5f), new(1, 0.5f), new(0, 1), new(1, 1)],
        [new(0, 0), new(1, 0), new(0.5f, 0.25f), new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.75f), new(0, 1), new(1, 1)],
        [new(0, 0), new(1, 0), new(0, 1 / 3f), new(1, 1 / 3f), new(0.5f, 0.5f), new(0, 2 / 3f), new(1, 2 / 3f), new(0, 1), new(1, 1)],
        [new(0, 0), new(1, 0), new(0.5f, 1 / 6f), new(0, 1 / 3f), new(1, 1 / 3f), new(0, 2 / 3f), new(1, 2 / 3f), new(0.5f, 5 / 6f), new(0, 1), new(1, 1)],
    ];

    /// <summary>The pip places of ranks 1 (ace) to 10; none for the court cards.</summary>
    public static ReadOnlySpan<Vector2> For(int rank) => rank is >= 1 and <= 10 ? ByRank[rank] : [];
}
