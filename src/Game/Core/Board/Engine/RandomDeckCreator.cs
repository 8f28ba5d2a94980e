using Platform.Randomness;

namespace Tavrin.Board.Engine;

/// <summary>
/// Turns a seed number into a shuffled deck of raw indices. The arithmetic is a stored contract:
/// saved seeds and the daily seed lists must keep producing the same deals, so every step below
/// (64-bit state, single-precision scaling, rounding halves away from zero) is deliberate.
/// </summary>
public static class RandomDeckCreator
{
    public const int DeckSize = 52;
    public const long SeedModulus = 400_000;

    /// <summary>Random deals draw below this bound (exclusive).</summary>
    public const int RandomSeedUpperBound = 399_999;

    private const long Multiplier = 9301;
    private const long Increment = 49297;
    private const long Modulus = 233280;

    public static List<int> GetOriginalDeck()
    {
        var deck = new List<int>(DeckSize);
        for (var i = 1; i <= DeckSize; i++) deck.Add(i);
        return deck;
    }

    public static List<int> GetShuffledDeck(long seedNumber)
    {
        var deck = GetOriginalDeck();
        Shuffle(seedNumber, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(deck));
        return deck;
    }

    /// <summary>Shuffles the 52 entries of <paramref name="deck"/> in place; the allocation-free core of <see cref="GetShuffledDeck"/>.</summary>
    public static void Shuffle(long seedNumber, Span<int> deck)
    {
        if (deck.Length != DeckSize)
            throw new ArgumentException($"A deck holds {DeckSize} cards, not {deck.Length}.", nameof(deck));
        var state = seedNumber % SeedModulus;
        for (var i = 0; i < DeckSize - 1; i++)
        {
            var j = SeededRandom(ref state, i, DeckSize - 1);
            // Only a negative seed can step outside the deck; say so rather than fail on an index.
            if ((uint)j >= DeckSize)
                throw new ArgumentOutOfRangeException(nameof(seedNumber), seedNumber, $"Seed {seedNumber} cannot be dealt: seeds are never negative.");
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
    }

    public static int SeededRandom(ref long seed, int min, int max)
    {
        seed = (seed * Multiplier + Increment) % Modulus;
        // Single precision on purpose: the deals of existing seeds depend on its rounding.
        var f = (float)((float)seed / 233280.0f * (float)(max - min));
        var r = Math.Round((double)f, MidpointRounding.AwayFromZero);
        return (int)(min + r);
    }

    /// <summary>-1 asks for a fresh random seed; any other value is kept.</summary>
    public static int GetSeedNumber(int requestedSeedNumber) =>
        requestedSeedNumber == -1 ? GameRandom.Range(0, RandomSeedUpperBound) : requestedSeedNumber;
}
