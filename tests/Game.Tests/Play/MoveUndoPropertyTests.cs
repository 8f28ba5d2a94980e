using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;

namespace Game.Tests.Play;

/// <summary>Whatever legal moves are made, undoing as many gives back the board they started from.</summary>
public sealed class MoveUndoPropertyTests : BoardScope
{
    private const int Moves = 25;

    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        for (var seed = 1; seed <= 40; seed++) seeds.Add(seed * 7919 % RandomDeckCreator.RandomSeedUpperBound);
        return seeds;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_legal_moves_then_as_many_undos_give_back_the_starting_board(int seed)
    {
        var rig = new BoardRig(autoComplete: false, seeds: new FixedSeed(seed));
        rig.Settle(0.5);
        var start = (rig.Text, SavedGameJson.Write(rig.Board.CreateGameShadowBoard()));
        var choices = new Random(seed);
        var made = new List<string>();

        for (var i = 0; i < Moves && LegalMoves(rig.Board) is { Count: > 0 } legal; i++)
        {
            var (card, target) = legal[choices.Next(legal.Count)];
            made.Add($"{BoardText.Name(card)} -> {rig.NameOf(target)}");
            Drop(rig, card, target);
        }

        for (var i = 0; i < made.Count; i++)
        {
            rig.Board.Undo();
            Land(rig);
        }

        Assert.True(start == (rig.Text, SavedGameJson.Write(rig.Board.CreateGameShadowBoard())),
            $"Deal {seed}: after {string.Join(", ", made)} and as many undos the board reads\n{rig.Text}\ninstead of\n{start.Item1}");
        Assert.Empty(rig.EngineProblems);
    }

    /// <summary>Every card the player may lift with every other holder that takes it, in board order.</summary>
    private static List<(Card Card, ICardHolder Target)> LegalMoves(Tavrin.Board.Board board) =>
        [.. from card in board.cards
            where card.Holder is { } holder && holder.IsMoveableCard(card)
            from target in board.Holders()
            where target != card.Holder && target.DoesAcceptCard(card)
            select (card, target)];

    /// <summary>The player drags the card over the target and lets go; the flight lands.</summary>
    private static void Drop(BoardRig rig, Card card, ICardHolder target)
    {
        rig.Drag(card, target, settle: false);
        Land(rig);
    }

    // Flights take 0.2 s; long frames keep many deals cheap.
    private static void Land(BoardRig rig) => rig.Host.Advance(0.25, frameSeconds: 0.05);
}
