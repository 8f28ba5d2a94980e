/*
 * Runs the rules engine end to end through EngineRig: dealing, moving, undoing, replaying,
 * winning, the daily challenge, and saving and restoring. The engine reads its layout from the
 * rig, so a test sets Layout first and then acts, and checks the result through the engine, the
 * saved preferences, the statistics and the clock. A restart is played by building a second rig
 * over the first rig's store. Move records come from GameActionPool, which is reached through
 * static members and so outlives a single rig.
 */
using Tavrin.Board.Engine;
using Tavrin.DailyChallenge;
using Tavrin.Utilities;

namespace Game.Tests.Board;

public class GameEngineTests : BusScope
{
    /// <summary>
    /// Holder numbers encode the kind of holder: scoring counts 10 and 99 as foundations but 9 and
    /// 100 not, so these values decide what a move is worth.
    /// </summary>
    private const int Column0 = 100;
    private const int Column1 = 101;
    private const int Foundation0 = 10;
    private const int Cell0 = 0;

    /// <summary>
    /// xUnit creates the test class anew for each test case, so store, clock and engine start fresh
    /// every time.
    /// </summary>
    private readonly EngineRig rig = new();

    /// <summary>
    /// The seed range is inclusive here: 399,998 is the highest value accepted. The deck is rebuilt
    /// from the reported seed, which shows that the seed alone is enough to repeat the deal.
    /// </summary>
    [Fact]
    public void New_game_deals_the_deck_of_a_random_seed_and_counts_a_game()
    {
        var deck = rig.Deal();

        var seed = rig.Engine.GetSeedNumber();
        Assert.InRange(seed, 0, 399_998);
        Assert.Equal(RandomDeckCreator.GetShuffledDeck(seed), deck);
        Assert.Equal(1, rig.Stats.GamesPlayed());
        Assert.Equal(seed, rig.Saved.GetSeedNumber());
        Assert.Empty(rig.Saved.GetGameActions()!.gameActions);
    }

    /// <summary>
    /// Calls the engine directly, because the rig's Undo would be the same call plus a save. An
    /// undo that finds no move must cost neither the 400 points nor a counted move.
    /// </summary>
    [Fact]
    public void Undo_without_moves_returns_none_and_changes_nothing()
    {
        rig.Deal();
        Assert.Null(rig.Engine.UndoGameAction());
        Assert.Equal(new(0, 0, 0), rig.Engine.GetCurrentGameScore());
    }

    /// <summary>
    /// Two moves into a foundation earn 300 each and the move between columns nothing, giving 600.
    /// The first undo takes 400 and leaves 200, the second would give -200 and is held at 0. Undos
    /// count as moves, so 3 + 2 = 5, while the history shrinks to one entry.
    /// </summary>
    [Fact]
    public void Three_moves_and_two_undos_leave_one_move_five_counted_and_the_score_floored()
    {
        rig.Deal();
        var first = rig.Move(card: 1, from: Column0, to: Foundation0);
        rig.Move(card: 20, from: Column1, to: Column0);
        rig.Move(card: 2, from: Column1, to: Foundation0);
        Assert.Equal(600, rig.Engine.GetCurrentGameScore().Score);

        Assert.Equal(2, rig.Undo()!.CardRawIndex);
        Assert.Equal(200, rig.Engine.GetCurrentGameScore().Score);
        Assert.Equal(20, rig.Undo()!.CardRawIndex);

        Assert.Equal(new(0, 0, 5), rig.Engine.GetCurrentGameScore());
        // The stored history is parsed back from text, so it holds a different object and is
        // compared field by field.
        var stored = Assert.Single(rig.Saved.GetGameActions()!.gameActions);
        Assert.Equal((first.CardRawIndex, first.FromCardHolderRawIndex, first.ToCardHolderRawIndex),
            (stored.CardRawIndex, stored.FromCardHolderRawIndex, stored.ToCardHolderRawIndex));
        Assert.Equal(5, rig.Saved.GetGameMoveCount());
        Assert.Equal(0, rig.Saved.GetGameScore());
    }

    /// <summary>
    /// A replay keeps the seed but is otherwise a new game: the earlier move can't be undone, the
    /// figures return to zero, and the statistics rise from 1 to 2.
    /// </summary>
    [Fact]
    public void Replay_keeps_the_seed_clears_the_history_and_counts_a_game()
    {
        var firstDeck = rig.Deal();
        var seed = rig.Engine.GetSeedNumber();
        rig.Move(1, Column0, Foundation0);

        var replayed = rig.Engine.ReplayGame();

        Assert.Equal(seed, rig.Engine.GetSeedNumber());
        Assert.Equal(firstDeck, replayed);
        Assert.Null(rig.Engine.UndoGameAction());
        Assert.Equal(new(0, 0, 0), rig.Engine.GetCurrentGameScore());
        Assert.Equal(2, rig.Stats.GamesPlayed());
    }

    [Fact]
    public void A_win_empties_the_history_clears_the_saved_game_and_is_recorded()
    {
        rig.Deal();
        rig.Move(1, Column0, Foundation0);
        var won = 0;
        // The listener is added before the win, since it only hears messages sent after that.
        MostrelMessenger.AddListener(MostrelMessengerEvents.GameWon, () => won++);

        rig.Engine.GameWon();

        Assert.Null(rig.Engine.UndoGameAction());
        Assert.Equal(GamePersistentStore.NoGameSeedNumber, rig.Saved.GetSeedNumber());
        Assert.False(rig.Engine.IsSaveGameExist());
        Assert.Equal(1, rig.Stats.GamesWon());
        Assert.Equal(new(true, true, true), rig.Engine.GetGameEndStats());
        Assert.Equal(1, won);
        Assert.False(rig.Clock.IsRunning);
    }

    /// <summary>
    /// A record taken but never registered has to be released by whoever took it. The pool may
    /// already hold records in use, so the count is compared with its value at the start and not
    /// with zero.
    /// </summary>
    [Fact]
    public void A_tap_without_target_returns_its_record_to_the_pool()
    {
        rig.Deal();
        var inUse = GameActionPool.InUse.Count;

        var action = GameActionPool.GetGameAction();
        action.CardRawIndex = 5;
        GameActionPool.ReleaseGameAction(action);

        Assert.Equal(inUse, GameActionPool.InUse.Count);
        Assert.Equal(0, action.CardRawIndex);
    }

    [Fact]
    public void Records_of_the_history_and_of_undos_return_to_the_pool_at_the_next_deal()
    {
        rig.Deal();
        var kept = rig.Move(1, Column0, Foundation0);
        var undone = rig.Move(2, Column1, Cell0);
        rig.Undo();
        // An undone move has left the history but its record is still in use, so the caller that
        // received it from the undo can go on reading it until the next deal.
        Assert.Contains(undone, GameActionPool.InUse);

        rig.Deal();

        Assert.DoesNotContain(kept, GameActionPool.InUse);
        Assert.DoesNotContain(undone, GameActionPool.InUse);
        Assert.Contains(kept, GameActionPool.Available);
        // Release blanks the fields, so a reference kept past the next deal reads zeros and not
        // the old move.
        Assert.Equal((0, 0, 0, false), (kept.CardRawIndex, kept.FromCardHolderRawIndex, kept.ToCardHolderRawIndex, kept.DidBreakHolderStructure));
        // A recycled record comes back blank.
        var reused = GameActionPool.GetGameAction();
        Assert.Equal(0, reused.CardRawIndex);
        GameActionPool.ReleaseGameAction(reused);
    }

    [Fact]
    public void Daily_flow_deals_the_days_list_number_and_sets_the_day_seed()
    {
        var months = Enumerable.Repeat(string.Empty, 12).ToArray();
        months[2] = string.Join("\n", Enumerable.Range(1, 31).Select(d => (1000 + d).ToString())) + "\r";
        rig.Coordinator = new DailyChallengeCoordinator(months) { ActiveDayId = 20260314 };
        rig.Daily.IsDailyChallengeFlowActive = true;

        var deck = rig.Engine.NewGame();

        // The day seed is the negated day id, kept apart from the deck seed that the list
        // supplies.
        Assert.Equal(-20260314, rig.Coordinator.GetDCSeed());
        Assert.Equal(1014, rig.Engine.GetSeedNumber());
        Assert.Equal(RandomDeckCreator.GetShuffledDeck(1014), deck);
    }

    [Fact]
    public void Replay_leaves_the_daily_day_seed_alone()
    {
        var months = Enumerable.Repeat("5\n6\n7", 12).ToArray();
        rig.Coordinator = new DailyChallengeCoordinator(months) { ActiveDayId = 20260102 };
        rig.Daily.IsDailyChallengeFlowActive = true;
        rig.Engine.NewGame();
        // The active day moves on before the replay. Day 2 picked 6 from the list, so a replay
        // that looked the day up again would show 7 and -20260103.
        rig.Coordinator.ActiveDayId = 20260103;

        rig.Engine.ReplayGame();

        Assert.Equal(6, rig.Engine.GetSeedNumber());
        Assert.Equal(-20260102, rig.Coordinator.GetDCSeed());
    }

    [Fact]
    public void A_saved_game_in_progress_is_restored_with_board_score_time_and_history()
    {
        var deck = rig.Deal();
        // Positions 48 to 51 of the deck are the last cards of columns 0 to 3, so deck[48] and
        // deck[49] are the open cards of columns 0 and 1. Layout is changed before each move
        // because registering a move also saves whatever the board reports at that moment.
        var afterFirst = Shadow.MoveToFoundation(rig.Layout, 0, 0);
        rig.Layout = afterFirst;
        rig.Move(deck[48], Column0, Foundation0);
        // The first move has started the clock, so 130 steps of 0.1 add up to the 13 seconds
        // expected below.
        for (var frame = 0; frame < 130; frame++) rig.Clock.Advance(0.1f);
        rig.Layout = Shadow.MoveToFoundation(afterFirst, 1, 1);
        rig.Move(deck[49], Column1, 11);
        var before = rig.Engine.GetCurrentGameScore();
        var savedBoard = SavedGameJson.Write(rig.Layout);

        // The next start: a fresh engine over the same stored preferences.
        var next = new EngineRig(rig.Store);
        Assert.True(next.Engine.IsSaveGameExist());
        var restored = next.Engine.LoadGame();

        Assert.Equal(savedBoard, SavedGameJson.Write(restored));
        Assert.Equal(rig.Engine.GetSeedNumber(), next.Engine.GetSeedNumber());
        Assert.Equal(before, next.Engine.GetCurrentGameScore());
        Assert.Equal((13, 2), (before.Duration, before.MoveCount));
        Assert.True(next.Clock.IsRunning);
        // The restored history comes back last move first, and ends after the two moves that were
        // made.
        Assert.Equal(deck[49], next.Engine.UndoGameAction()!.CardRawIndex);
        Assert.Equal(deck[48], next.Engine.UndoGameAction()!.CardRawIndex);
        Assert.Null(next.Engine.UndoGameAction());
        Assert.Equal(1, rig.Stats.GamesPlayed());
    }

    /// <summary>
    /// Zero stored seconds mean that no move has been made, so loading leaves the clock stopped.
    /// </summary>
    [Fact]
    public void A_game_restored_right_after_its_deal_has_nothing_to_undo()
    {
        rig.Deal();
        var next = new EngineRig(rig.Store);
        Assert.True(next.Engine.IsSaveGameExist());
        next.Engine.LoadGame();
        Assert.Null(next.Engine.UndoGameAction());
        Assert.False(next.Clock.IsRunning);
    }

    /// <summary>
    /// Each row spoils one part: empty, cut-off or wrongly shaped board text, a readable board with
    /// just three cards, an empty history, and a history with text for a card number. In the last
    /// row column 0 begins with 2 where it had 1, so card 2 appears twice and card 1 is missing.
    /// </summary>
    public static TheoryData<string, string> DamagedSaves => new()
    {
        { "", "{\"gameActions\":[]}" },
        { "{\"foundations\":[", "{\"gameActions\":[]}" },
        { "[1,2,3]", "{\"gameActions\":[]}" },
        { "{\"tableaus\":[{\"closeCards\":[1,2],\"openCards\":[3]}]}", "{\"gameActions\":[]}" },
        { FullBoardText(), "" },
        { FullBoardText(), "{\"gameActions\":[{\"CardRawIndex\":\"x\"}]}" },
        { FullBoardText().Replace("[1,", "[2,"), "{\"gameActions\":[]}" },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_saved_game_is_cleared_and_the_start_deals_a_new_game(string board, string history)
    {
        // Seed and score get values other than their cleared ones, so that the clearing can be
        // seen.
        rig.Store.SetInt(MostrelPreferencesKeys.SeedNumber, 1234);
        rig.Store.SetString(MostrelPreferencesKeys.ShadowBoardString, board);
        rig.Store.SetString(MostrelPreferencesKeys.GameActionsString, history);
        rig.Store.SetInt(MostrelPreferencesKeys.GameScore, 900);

        // The question itself does the clearing: a caller that gets false finds the seed, board
        // text and score already reset.
        Assert.False(rig.Engine.IsSaveGameExist());

        Assert.Equal(GamePersistentStore.NoGameSeedNumber, rig.Saved.GetSeedNumber());
        Assert.Equal(string.Empty, rig.Store.GetString(MostrelPreferencesKeys.ShadowBoardString));
        Assert.Equal(0, rig.Saved.GetGameScore());
    }

    /// <summary>
    /// Counterpart to the damaged saves: the full board with an empty move list passes, so the rows
    /// above that pair this board with a bad history fail because of the history alone.
    /// </summary>
    [Fact]
    public void An_intact_saved_game_is_kept()
    {
        rig.Store.SetInt(MostrelPreferencesKeys.SeedNumber, 1234);
        rig.Store.SetString(MostrelPreferencesKeys.ShadowBoardString, FullBoardText());
        rig.Store.SetString(MostrelPreferencesKeys.GameActionsString, "{\"gameActions\":[]}");
        Assert.True(rig.Engine.IsSaveGameExist());
        Assert.Equal(1234, rig.Saved.GetSeedNumber());
    }

    /// <summary>
    /// The unshuffled deck gives a complete layout with each card from 1 to 52 once.
    /// </summary>
    private static string FullBoardText() => SavedGameJson.Write(Shadow.Deal(RandomDeckCreator.GetOriginalDeck()));
}
