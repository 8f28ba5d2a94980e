/*
 * Times shuffling for 256 fixed seeds in two ways. ShuffledDeckList gets a deck from
 * GetShuffledDeck for each seed, while ShuffleAndDeal reuses one deck array and eight column
 * arrays. Both return a sum of cards, so the work has a result that is used.
 */
using BenchmarkDotNet.Attributes;
using Tavrin.Board.Engine;

namespace Bench.Game;

/// <summary>One deal: the 51-step shuffle of a seed, then the deck laid into eight columns.</summary>
[MemoryDiagnoser]
public class DealBenchmarks
{
    private const int SeedCount = 256;
    private readonly int[][] columns = Enumerable.Range(0, 8).Select(_ => new int[7]).ToArray();
    private readonly int[] deck = new int[RandomDeckCreator.DeckSize];
    private int[] seeds = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20261227);
        seeds = Enumerable.Range(0, SeedCount).Select(_ => random.Next(0, RandomDeckCreator.RandomSeedUpperBound)).ToArray();
    }

    [Benchmark(OperationsPerInvoke = SeedCount)]
    public int ShuffledDeckList()
    {
        var sum = 0;
        foreach (var seed in seeds) sum += RandomDeckCreator.GetShuffledDeck(seed)[51];
        return sum;
    }

    [Benchmark(OperationsPerInvoke = SeedCount)]
    public int ShuffleAndDeal()
    {
        var sum = 0;
        foreach (var seed in seeds)
        {
            // Shuffle works in place, so the deck is put back in order first; otherwise each deal
            // would depend on the seeds before it.
            for (var i = 0; i < deck.Length; i++) deck[i] = i + 1;
            RandomDeckCreator.Shuffle(seed, deck);
            // Deals row by row: card k = 51 goes to column 3, row 6, the place summed below.
            for (var k = 0; k < deck.Length; k++) columns[k % 8][k / 8] = deck[k];
            sum += columns[3][6];
        }

        return sum;
    }
}
