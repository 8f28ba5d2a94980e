/*
 * Plays seeded games with a greedy player to time the MoveRules checks in the mix a game calls
 * for. PlayGame deals and repeats TryMove, which picks a card or run, asks FindTarget for a holder
 * and changes the board through MoveFromColumn or Place. The board lives in columns, columnCounts,
 * cells and foundations, which all games share, so PlayGame has to reset it before the first move.
 */
using BenchmarkDotNet.Attributes;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.Board.Rules;

namespace Bench.Game;

/// <summary>
/// A full game's worth of move validations: a greedy player deals a seed and, move after move, offers
/// every movable card and run to every holder in tap order until nothing moves or 300 moves are made.
/// </summary>
[MemoryDiagnoser]
public class MoveValidationBenchmarks
{
    private const int GameCount = 16;
    private const int MoveCap = 300;
    /// <summary>
    /// Indexed by card number, 1 to 52. Entry 0 stays null, because 0 stands for "no card" in cells
    /// and foundations.
    /// </summary>
    private readonly CardModel[] models = new CardModel[53];
    /// <summary>
    /// Only the first columnCounts[c] entries of column c are in play. Entries past that are
    /// leftovers, which is why a new game clears the counts and not the columns.
    /// </summary>
    private readonly int[][] columns = Enumerable.Range(0, 8).Select(_ => new int[52]).ToArray();
    private readonly int[] columnCounts = new int[8];
    private readonly int[] cells = new int[4];
    /// <summary>
    /// Keeps just the top card of each foundation, which is all that FoundationAccepts is given.
    /// </summary>
    private readonly int[] foundations = new int[4];
    private readonly int[] deck = new int[52];
    private int[] seeds = [];

    /// <summary>Validations of the last game, a figure to check the work stays the same between runs.</summary>
    public long Validations { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 1; i <= 52; i++)
        {
            models[i] = new CardModel();
            models[i].Initialize(i);
        }

        var random = new Random(7);
        seeds = Enumerable.Range(0, GameCount).Select(_ => random.Next(0, RandomDeckCreator.RandomSeedUpperBound)).ToArray();
    }

    [Benchmark(OperationsPerInvoke = GameCount)]
    public long PlayGreedyGames()
    {
        long moves = 0;
        foreach (var seed in seeds) moves += PlayGame(seed);
        return moves;
    }

    private int PlayGame(int seed)
    {
        for (var i = 0; i < 52; i++) deck[i] = i + 1;
        RandomDeckCreator.Shuffle(seed, deck);
        Array.Clear(columnCounts);
        Array.Clear(cells);
        Array.Clear(foundations);
        // Columns 0 to 3 get seven cards and columns 4 to 7 get six.
        for (var k = 0; k < 52; k++) columns[k % 8][columnCounts[k % 8]++] = deck[k];
        Validations = 0;

        // Card 0 and holder -1 match nothing on the board, so the first move is not held back by
        // the check against undoing.
        int lastCard = 0, lastFrom = -1, moves = 0;
        while (moves < MoveCap && TryMove(ref lastCard, ref lastFrom)) moves++;
        return moves;
    }

    // Holder ids: columns 0..7, cells 8..11, foundations 12..15.
    private bool TryMove(ref int lastCard, ref int lastFrom)
    {
        // Counted once per call, since the board stays as it is until a move is made, and the
        // method returns right after. A fresh deal gives 4 empty cells and 0 empty columns.
        var allowed = MoveRules.AllowedMoveableCardAmount(Zeros(cells), Zeros(columnCounts));
        for (var c = 0; c < 8; c++)
        {
            var n = columnCounts[c];
            if (n == 0) continue;
            // Walk the run up from the exposed card; each card of it is a candidate.
            for (var start = n - 1; start >= 0; start--)
            {
                if (start < n - 1 && !MoveRules.IsNextTableauCard(models[columns[c][start + 1]], models[columns[c][start]])) break;
                Validations++;
                // The first argument is the number of cards lying on the candidate, 0 for the
                // exposed one. Going further up only adds cards, so a refusal ends this column.
                if (!MoveRules.IsMoveableRun(n - 1 - start, allowed)) break;
                var card = columns[c][start];
                var target = FindTarget(card, c, single: start == n - 1, wholeColumn: start == 0);
                // Refuses to send the card moved last straight back where it came from; two
                // positions could otherwise alternate until the move cap.
                if (target < 0 || (card == lastCard && target == lastFrom)) continue;
                MoveFromColumn(c, start, target);
                (lastCard, lastFrom) = (card, c);
                return true;
            }
        }

        for (var i = 0; i < 4; i++)
        {
            if (cells[i] == 0) continue;
            var target = FindTarget(cells[i], 8 + i, single: true, wholeColumn: false);
            if (target < 0 || target is >= 8 and < 12 || (cells[i] == lastCard && target == lastFrom)) continue;
            (lastCard, lastFrom) = (cells[i], 8 + i);
            // The card is placed before its cell is emptied, because the cell is where its number
            // is read from.
            Place(cells[i], target);
            cells[i] = 0;
            return true;
        }

        return false;
    }

    // Tap order: foundations, non-empty columns, reserve cells, then empty columns.
    private int FindTarget(int card, int from, bool single, bool wholeColumn)
    {
        var model = models[card];
        for (var f = 0; f < 4; f++)
        {
            Validations++;
            if (12 + f != from && MoveRules.FoundationAccepts(foundations[f] == 0 ? null : models[foundations[f]], model, !single)) return 12 + f;
        }

        for (var c = 0; c < 8; c++)
        {
            if (c == from || columnCounts[c] == 0) continue;
            Validations++;
            if (MoveRules.TableauAccepts(models[columns[c][columnCounts[c] - 1]], model)) return c;
        }

        // Only cards from columns are offered a cell, so a card never goes from one cell to
        // another.
        if (from < 8)
        {
            for (var i = 0; i < 4; i++)
            {
                Validations++;
                if (MoveRules.TavrinAccepts(cells[i] != 0, !single)) return 8 + i;
            }
        }

        // Moving a whole column into an empty one would only swap the two columns, so it doesn't
        // count as a move.
        if (wholeColumn) return -1;
        for (var c = 0; c < 8; c++)
        {
            Validations++;
            if (c != from && columnCounts[c] == 0) return c;
        }

        return -1;
    }

    private static int Zeros(int[] values)
    {
        var zeros = 0;
        foreach (var v in values) zeros += v == 0 ? 1 : 0;
        return zeros;
    }

    private void MoveFromColumn(int column, int start, int target)
    {
        var n = columnCounts[column];
        // Moves the run from its deepest card outwards, which keeps its order in the target
        // column. The target must be another column, as the source's count is cut only afterwards.
        for (var k = start; k < n; k++) Place(columns[column][k], target);
        columnCounts[column] = start;
    }

    private void Place(int card, int target)
    {
        // Appends to a column but overwrites a cell or foundation, so the target must already have
        // been accepted. Taking the card from its old holder is left to the caller.
        if (target < 8) columns[target][columnCounts[target]++] = card;
        else if (target < 12) cells[target - 8] = card;
        else foundations[target - 12] = card;
    }
}
