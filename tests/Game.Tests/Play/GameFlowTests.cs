/*
 * Starts games through BoardRig and follows them by bus broadcasts, checking the cards, the saved
 * game, the statistics and the calls noted in OperationsRecord. That record and the messenger's
 * registrations are static, so a test clears the record just before the action whose reports it
 * compares. Building a rig already deals or restores a game, so listeners meant to hear the
 * start-up are added before it. AssertEveryCardInItsSlot closes the tests that interrupt a running
 * animation, and CameraTests uses it too.
 */
using System.Numerics;
using Game.Tests.Board;
using Tavrin.Board.Engine;
using Tavrin.Operations;
using Tavrin.Utilities;

namespace Game.Tests.Play;

/// <summary>The first deal, the restore after a restart, new games and replays with their reports in order.</summary>
public sealed class GameFlowTests : BoardScope
{
    [Fact]
    public void The_first_start_lays_out_a_deal_at_once_silently_announces_it_once_and_saves_it()
    {
        var ready = new BusLog(MostrelMessengerEvents.BoardIsReady);
        // Starts at -1 so that a listener that was not called can be told from one that found no
        // runs.
        var runsAtReady = -1;
        MostrelMessenger.AddListener(MostrelMessengerEvents.BoardIsReady,
            () => runsAtReady = Tavrin.Board.Board.MainBoard!.tableaus.Count(t => t.getActiveCards() is not null));

        var rig = new BoardRig(autoComplete: false, seeds: new FixedSeed(3));
        rig.Settle();

        Assert.Equal(1, ready.Count(MostrelMessengerEvents.BoardIsReady));
        // Read inside the listener, this shows that the eight columns were already laid out when
        // the board announced itself.
        Assert.Equal(8, runsAtReady);
        Assert.Empty(rig.Sounds.Played);
        Assert.Equal(3, rig.Saved.GetSeedNumber());
        // Comparing the written JSON covers whatever the saved form holds, not just the seed.
        Assert.Equal(SavedGameJson.Write(rig.Board.CreateGameShadowBoard()), SavedGameJson.Write(rig.Saved.GetShadowBoard()!));
        for (var c = 1; c <= 8; c++)
        {
            var column = rig.Column(c);
            var cards = column.getInactiveCards().Concat(column.Run()).ToList();
            // Four columns of seven and four of six make up the 52 cards.
            Assert.Equal(c <= 4 ? 7 : 6, cards.Count);
            for (var i = 0; i < cards.Count; i++) Assert.Equal(column.SlotPosition(i), cards[i].Owner.WorldPosition);
        }
    }

    [Fact]
    public void A_deal_lays_the_deck_out_seven_cards_in_each_of_the_first_four_columns_and_six_in_the_rest()
    {
        var rig = new BoardRig(autoComplete: false, seeds: new FixedSeed(0));

        Assert.Equal([7, 7, 7, 7, 6, 6, 6, 6], rig.Board.tableaus.Select(t => t.CardsAmount()));
        // Column 1 takes deck places 0, 8, 16 ... and column 5 places 4, 12, 20 ... of the seed-0 deck, bottom first.
        Assert.Equal("1: QS QD 2C 8D 9H AH / 4C", BoardText.Column(rig.Board, 1));
        Assert.Equal("5: 5D QH 8S 4D 3H / 10H", BoardText.Column(rig.Board, 5));
    }

    [Fact]
    public void A_restart_restores_the_board_score_and_history_without_a_report_or_a_game_counted()
    {
        var first = new BoardRig(autoComplete: false, seeds: new FixedSeed(3));
        first.Tap(first.Card("AD"));
        first.Drag(first.Card("7C"), first.Holder("C8"));
        // Taken between the two drags, since the restored game has to return to this state when
        // its last move is undone.
        var beforeLastMove = first.Text;
        first.Drag(first.Card("JS"), first.Holder("C1"));
        var layout = first.Text;
        var score = first.Board.GameEngine.GetCurrentGameScore();
        first.Host.Quit();

        // The first rig's listeners would otherwise answer the second board's events as well, and
        // its recorded calls would spoil the check that the restore reports nothing.
        MostrelMessenger.ClearRegistrations(); // a new process
        OperationsRecord.Clear();
        // The store is the one thing handed from the first rig to the second, so whatever comes
        // back was saved there.
        var second = new BoardRig(store: first.Store);
        var restored = second.Board.GameEngine.GetCurrentGameScore();
        second.Settle();

        Assert.Equal(layout, second.Text);
        Assert.Equal((score.Score, score.MoveCount), (restored.Score, restored.MoveCount));
        // The count is still that of the first deal; a restore that counted as a game would make
        // it 2.
        Assert.Equal(1, second.Stats.GamesPlayed());
        Assert.Empty(OperationsRecord.Calls);

        // The move was made before the restart, so undoing it proves that the history was restored
        // along with the layout.
        second.Board.Undo();
        second.Settle();
        Assert.Equal(beforeLastMove, second.Text);
        Assert.Empty(first.EngineProblems.Concat(second.EngineProblems));
    }

    [Fact]
    public void A_new_game_reports_the_game_left_then_the_start_and_deals_a_new_seed_with_flights_and_sound()
    {
        var rig = new BoardRig(autoComplete: false, seeds: new Random(11));
        var oldSeed = rig.Board.GameEngine.GetSeedNumber();
        // Drops the reports of the start-up, so the list below can be compared as a whole.
        OperationsRecord.Clear();

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        var newSeed = rig.Board.GameEngine.GetSeedNumber();

        // Order and text both have to match. The start is still reported under the old seed; only
        // the settings line, sent last, carries the new one.
        Assert.Equal(
        [
            $"track games: game_end_seed_info/incomplete/random/-/- = {oldSeed}",
            "attribution GameCompleted",
            $"track games: game_end/fail/0:0:0/random/- = {oldSeed}",
            "track games: new_game/menu/incomplete/-/click",
            $"track games: game_start/new_game/incomplete/random/- = {oldSeed}",
            "attribution GameStarted",
            $"track games: game_start_settings/-/off/on/- = {newSeed}",
        ], OperationsRecord.Calls);
        // A first run's first new game also counts as accepting the terms.
        Assert.Equal(1, rig.Store.GetInt(MostrelPreferencesKeys.AcceptedTosPP, 0));
        Assert.Equal(["deal"], rig.Sounds.Played);
        // The first deal and this one.
        Assert.Equal(2, rig.Stats.GamesPlayed());
        rig.Settle();
        // Compares the number of cards per column, not which cards they are.
        Assert.Equal(Shadow.Deal(RandomDeckCreator.GetShuffledDeck(newSeed)).tableaus.Select(t => t.closeCards.Count + t.openCards.Count),
            rig.Board.tableaus.Select(t => t.CardsAmount()));
        Assert.Equal(newSeed, rig.Saved.GetSeedNumber());
    }

    [Fact]
    public void A_replay_deals_the_same_cards_into_the_same_places()
    {
        var rig = new BoardRig(autoComplete: false, seeds: new FixedSeed(3));
        var dealt = rig.Text;
        // Changes the board first, so the equality below cannot come from a board that was left as
        // it was.
        rig.Drag(rig.Card("7C"), rig.Holder("C8"));
        OperationsRecord.Clear();

        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);
        rig.Settle();

        Assert.Equal(dealt, rig.Text);
        Assert.Equal(3, rig.Board.GameEngine.GetSeedNumber());
        Assert.Contains("track games: replay/menu/incomplete/-/click", OperationsRecord.Calls);
        Assert.Contains("track games: game_start/replay/incomplete/random/- = 3", OperationsRecord.Calls);
        // The drag before the replay was a move, so a zero shows that the replay starts a fresh
        // count.
        Assert.Equal(0, rig.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Fact]
    public void The_next_deal_source_is_reported_once_and_the_following_new_game_is_a_new_game_again()
    {
        var rig = new BoardRig(autoComplete: false);
        // Set once and not touched again here: the first new game has to use the mark up, or the
        // second would be reported as next_deal too.
        rig.Board.IsNextDealClicked = true;

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        rig.Settle();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);

        // The slash in the prefix keeps out the game_start_settings calls, which would otherwise
        // double the count.
        var starts = OperationsRecord.Calls.Where(c => c.StartsWith("track games: game_start/")).ToList();
        Assert.Equal(2, starts.Count);
        Assert.StartsWith("track games: game_start/next_deal/", starts[0]);
        Assert.StartsWith("track games: game_start/new_game/", starts[1]);
    }

    [Fact]
    public void A_new_game_after_a_win_reports_a_complete_game_and_no_failure()
    {
        var rig = new BoardRig(autoComplete: false, layout: Layouts.OneTapFromWinning);
        rig.Tap(rig.Card("KS"));
        // Removes the reports of the win itself, so that what remains was caused by the new game.
        OperationsRecord.Clear();

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);

        Assert.Contains($"track games: game_end_seed_info/complete/random/-/- = {BoardRig.LayoutSeed}", OperationsRecord.Calls);
        Assert.DoesNotContain(OperationsRecord.Calls, c => c.Contains("game_end/fail"));
        Assert.Contains("track games: new_game/menu/complete/-/click", OperationsRecord.Calls);
    }

    [Fact]
    public void Re_dealing_stops_running_flights_so_every_card_lands_in_its_new_place()
    {
        var rig = new BoardRig(autoComplete: false, seeds: new Random(5));
        var card = rig.Board.tableaus[0].GetLastCard()!;
        rig.Tap(card, settle: false); // its flight is still running
        // Listens from after the tap, while the card is still in the air, so a landing of the old
        // flight would be heard.
        var landings = new BusLog(MostrelMessengerEvents.CardTargetAnimationDidFinish);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        rig.Settle();

        AssertEveryCardInItsSlot(rig);
        Assert.Empty(landings.Heard); // the old flight neither lands nor lets an automatic move run
    }

    [Fact]
    public void Re_dealing_during_the_win_animation_stops_its_tweens_so_no_re_dealt_card_is_flung()
    {
        var rig = new BoardRig(autoComplete: false, layout: Layouts.OneTapFromWinning);
        rig.Tap(rig.Card("KS"), settle: false);
        rig.Host.Advance(1.2); // the win tweens are under way, the later ones still waiting
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        rig.Settle(4);

        AssertEveryCardInItsSlot(rig);
        // A win tween left running could turn a card without moving it from its slot, so the angle
        // is checked separately.
        Assert.All(rig.Board.cards, c => Assert.Equal(0f, c.Owner.WorldAngle));
    }

    /// <summary>
    /// Fits only a board where the whole deck lies in the columns, such as a fresh deal: the sum at
    /// the end fails as soon as a card is in a cell or on a foundation. Let flights finish first,
    /// since positions are compared to within 0.0001 units.
    /// </summary>
    internal static void AssertEveryCardInItsSlot(BoardRig rig)
    {
        foreach (var column in rig.Board.tableaus)
        {
            var cards = column.getInactiveCards().Concat(column.Run()).ToList();
            for (var i = 0; i < cards.Count; i++)
            {
                Assert.True(Vector3.Distance(column.SlotPosition(i), cards[i].Owner.WorldPosition) < 1e-4f,
                    $"{BoardText.Name(cards[i])} rests at {cards[i].Owner.WorldPosition}, not at {column.SlotPosition(i)}");
                // Sorting orders go up in threes, 0, 3, 6 and so on, so a lower card is drawn
                // under the one covering it.
                Assert.Equal(3 * i, cards[i].View.FaceSortingOrder);
            }
        }

        // The loops above check only cards that are in a column; the total makes sure that none
        // has gone missing from them.
        Assert.Equal(52, rig.Board.tableaus.Sum(t => t.CardsAmount()));
    }
}
