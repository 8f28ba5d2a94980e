/*
 * Replays a fixed solution of one deal move by move and compares score, move count and foundation
 * totals after each one, so a failure stops at the first move that goes wrong. Solution is split
 * into card and target pairs; the Holder helper turns a drag target into a board holder, and a
 * foundation target becomes a tap. The win is checked before the last move settles, the panel
 * after it.
 */
using Tavrin.Board;
using Tavrin.Operations;
using Tavrin.Utilities;

namespace Game.Tests.Play;

/// <summary>A whole game played by the pointer, from a dealt seed to the win.</summary>
public sealed class ScriptedGameTests : BoardScope
{
    /// <summary>
    /// Solution fits this deal alone, so the two must change together.
    /// </summary>
    private const int Seed = 3;

    // A solution of deal 3: card, then where it goes (f a foundation by a tap; c1..c8, r1..r4 by a drag).
    private const string Solution =
        "AD>f 7C>c8 JS>c1 6S>c6 7H>c7 3S>r1 JC>r2 5D>c7 9H>c5 3S>c2 8C>c5 KD>r1 6C>c6 2S>c7 QD>c3 AC>f KH>r3 4S>c5 " +
        "6D>c8 3D>c5 7C>c7 8H>c4 10C>c8 9D>c8 QC>r4 5C>c7 4D>c7 KD>c1 QC>c1 JH>c1 4H>r1 3H>r4 2C>f 3H>c8 QD>c2 KC>r4 " +
        "3C>f 7S>c4 10D>c2 7D>c3 6H>c4 JC>c6 3H>r2 4C>f AH>f QH>c8 AS>f 2S>f 3S>f KC>c6 QH>c6 9S>c2 2D>f 3D>f 4S>f " +
        "4D>f 5D>f 5C>f 6C>f 6D>f 7D>f 7C>f 8D>f 9D>f 10S>c3 5S>f 6S>f 5H>c8 2H>f 3H>f 4H>f 5H>f 6H>f 7S>f 8S>f 7H>f " +
        "8H>f 9S>f 10D>f 8C>f 9H>f 10S>f JS>f QS>f 9C>f 10C>f 10H>f JH>f JC>f QC>f QH>f KH>f KC>f JD>f QD>f KD>f KS>f";

    [Fact]
    public void A_deal_played_by_taps_and_drags_ends_won_with_every_card_scored_and_the_panel_shown()
    {
        var rig = new BoardRig(autoComplete: false, seeds: new FixedSeed(Seed));
        var panels = 0;
        // Listening starts before play, so a panel shown too early or twice would also be counted.
        MostrelMessenger.AddListener(MostrelMessengerEvents.EndGamePanelShow, () => panels++);
        Assert.Equal(Seed, rig.Board.GameEngine.GetSeedNumber());

        var moves = Solution.Split(' ');
        var onFoundations = 0;
        for (var i = 0; i < moves.Length; i++)
        {
            var (card, target) = (rig.Card(moves[i].Split('>')[0]), moves[i].Split('>')[1]);
            var holder = target == "f" ? null : Holder(rig, target);
            if (holder is null) rig.Tap(card, settle: false);
            else rig.Drag(card, holder, settle: false);
            // The first move starts the clock; the score checked below counts moves, not seconds.
            if (i == 0) MostrelStopwatch.MainStopwatch!.PauseTimer();
            // The winning move is left unsettled, so the state checks after the loop see the win
            // before time is advanced for the panel.
            if (i < moves.Length - 1) rig.Settle();
            if (holder is null) onFoundations++;
            // A tap names no particular foundation, so just the holder's type is checked; a drag
            // must end in the very holder it aimed at.
            Assert.IsType(holder?.GetType() ?? typeof(Foundation), card.Holder);
            if (holder is not null) Assert.Same(holder, card.Holder);

            var score = rig.Board.GameEngine.GetCurrentGameScore();
            Assert.Equal((onFoundations * 300, i + 1), (score.Score, score.MoveCount));
            Assert.Equal(onFoundations, rig.Board.foundations.Sum(f => f.CardsAmount()));
        }

        Assert.Equal(BoardState.BoardStateWon, rig.Board.BoardState);
        Assert.All(rig.Board.foundations, f => Assert.Equal(13, f.CardsAmount()));
        Assert.False(rig.Saved.IsSaveGameExist());
        Assert.Equal(1, rig.Stats.GamesWon());
        // 15600 is 52 cards × 300 points, and 97 is the number of moves in Solution.
        Assert.Contains($"track games: game_end/success/0:15600:97/random/- = {Seed}", OperationsRecord.Calls);
        rig.Settle(3.5);
        Assert.Equal(1, panels);
        Assert.Empty(rig.EngineProblems);
    }

    /// <summary>
    /// Column takes the written number, while tavrins is an array from zero, so r1 becomes index 0.
    /// </summary>
    private static ICardHolder Holder(BoardRig rig, string target) => target[0] switch
    {
        'c' => rig.Column(target[1] - '0'),
        'r' => rig.Board.tavrins[target[1] - '1'],
        _ => throw new ArgumentException($"\"{target}\" names no holder.", nameof(target)),
    };
}
