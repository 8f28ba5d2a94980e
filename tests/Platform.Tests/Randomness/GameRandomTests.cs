/*
 * Checks the range rules and the repeatability of GameRandom. The constructor puts a seeded Random
 * into GameRandom.Source before each test and Dispose puts Random.Shared back. The source is
 * process-wide, so the class belongs to the collection that does not run in parallel.
 */
using Platform.Randomness;

namespace Platform.Tests.Randomness;

[Collection(nameof(ProcessWideCollection))]
public sealed class GameRandomTests : IDisposable
{
    public GameRandomTests() => GameRandom.Source = new Random(20261227);

    public void Dispose() => GameRandom.Source = Random.Shared;

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(1, 2)]
    public void Draws_cover_the_range_and_never_reach_its_upper_bound(int min, int max)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(GameRandom.Range(min, max));

        // Set equality checks both sides: for -2 and 2 the draws must be exactly -2, -1, 0 and 1.
        // With 2000 draws, a missing value is no matter of luck.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void A_seeded_source_repeats_its_draws()
    {
        var first = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 399_999)).ToArray();
        // The same seed as in the constructor rewinds the sequence to its first draw.
        GameRandom.Source = new Random(20261227);

        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 399_999)));
    }

    [Fact]
    public void An_empty_range_gives_its_bound_and_a_reversed_one_is_refused()
    {
        Assert.Equal(7, GameRandom.Range(7, 7));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GameRandom.Range(7, 6));
        Assert.Equal(6, e.ActualValue);
        Assert.Contains("lower bound 7", e.Message);
    }
}
