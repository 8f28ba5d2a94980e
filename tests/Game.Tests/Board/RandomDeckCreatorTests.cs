/*
 * Pins down the deals that RandomDeckCreator makes from a seed. Fixed decks guard the exact
 * sequence, because replays and the daily lists keep only a seed and rely on it giving the same
 * cards again. Other tests cover the reduction of large seeds, the single-precision rounding
 * inside one step, and the refusal of a negative seed.
 */
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;

namespace Game.Tests.Board;

public class RandomDeckCreatorTests
{
    /// <summary>
    /// Raw card numbers in deal order, eight to a row across the columns.
    /// </summary>
    private static readonly int[] SeedZeroDeck =
    [
        12, 37, 30, 39, 44, 9, 24, 45, 51, 33, 19, 4, 38, 25, 2, 20, 15, 7, 3, 10, 8, 21, 31, 48, 47, 40,
        18, 49, 43, 32, 1, 6, 35, 14, 11, 26, 29, 23, 16, 28, 27, 41, 5, 22, 36, 34, 52, 50, 17, 13, 46, 42,
    ];

    [Fact]
    public void Seed_zero_gives_the_known_deck()
    {
        Assert.Equal(SeedZeroDeck, RandomDeckCreator.GetShuffledDeck(0));
    }

    /// <summary>
    /// Also ties raw numbers to cards: each suit takes 13 in a row, with the ace first. Position 8
    /// holds 51, the twelfth of 40 to 52, which is the Queen of Diamonds.
    /// </summary>
    [Fact]
    public void Seed_zero_deals_its_first_column_as_known()
    {
        var deck = RandomDeckCreator.GetShuffledDeck(0);
        // Column 0 takes deck positions 0, 8, 16, ... from the bottom up.
        var column = Enumerable.Range(0, 7).Select(row => Describe(deck[row * 8])).ToArray();
        Assert.Equal(
            ["Queen Spades", "Queen Diamonds", "Two Clubs", "Eight Diamonds", "Nine Hearts", "Ace Hearts", "Four Clubs"],
            column);
    }

    [Fact]
    public void Seed_one_begins_with_its_known_first_row()
    {
        Assert.Equal([14, 29, 20, 50, 41, 12, 48, 39], RandomDeckCreator.GetShuffledDeck(1).Take(8));
    }

    /// <summary>
    /// 800,123 - 2 * 400,000 = 123, so both seeds give the same deck.
    /// </summary>
    [Theory]
    [InlineData(0, 400_000)]
    [InlineData(123, 800_123)]
    public void Seeds_are_reduced_modulo_four_hundred_thousand(long seed, long sameDeal)
    {
        Assert.Equal(RandomDeckCreator.GetShuffledDeck(seed), RandomDeckCreator.GetShuffledDeck(sameDeal));
    }

    [Fact]
    public void Scaling_is_single_precision()
    {
        // The state before the step is chosen so that the step lands on 33696.
        var state = FindStateBefore(33696);
        var position = RandomDeckCreator.SeededRandom(ref state, 10, 55);
        Assert.Equal(33696, state);
        Assert.Equal(17, position);
        // Exactly, 33696 / 233280 * 45 is 6.5, on the edge between two positions. Single precision
        // lands just above and rounds to 7, giving 17, while double precision falls just below and
        // gives 16. Widening the arithmetic would therefore change deals.
        Assert.Equal(6.5000005f, (float)33696 / 233280.0f * 45f);
        Assert.Equal(16, 10 + (int)Math.Round(33696 / 233280.0 * 45.0, MidpointRounding.AwayFromZero));
    }

    [Fact]
    public void Every_deck_is_a_permutation_and_repeats_for_its_seed()
    {
        var random = new Random(20261227);
        for (var n = 0; n < 2000; n++)
        {
            var seed = random.Next(0, RandomDeckCreator.RandomSeedUpperBound);
            var deck = RandomDeckCreator.GetShuffledDeck(seed);
            // Sorted, the deck must be 1 to 52, so no card is lost or doubled.
            Assert.Equal(Enumerable.Range(1, 52), deck.Order());
            Assert.Equal(deck, RandomDeckCreator.GetShuffledDeck(seed));
        }
    }

    [Fact]
    public void A_negative_seed_that_leaves_the_deck_is_rejected_by_value()
    {
        // Its first step lands on a negative state, so the first position falls below 0.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => RandomDeckCreator.GetShuffledDeck(-100));
        Assert.Contains("Seed -100 cannot be dealt", error.Message);
    }

    [Fact]
    public void Original_deck_is_one_to_fifty_two_in_order()
    {
        Assert.Equal(Enumerable.Range(1, 52), RandomDeckCreator.GetOriginalDeck());
    }

    /// <summary>
    /// Tries each state below the modulus in turn. The step is written out here a second time, so a
    /// changed constant in the creator makes the test fail.
    /// </summary>
    private static long FindStateBefore(long target)
    {
        for (long s = 0; s < 233280; s++)
            if ((s * 9301 + 49297) % 233280 == target) return s;
        throw new InvalidOperationException($"No state steps to {target}.");
    }

    private static string Describe(int rawIndex)
    {
        var model = new CardModel();
        model.Initialize(rawIndex);
        return $"{model.Rank} {model.Suit}";
    }
}
