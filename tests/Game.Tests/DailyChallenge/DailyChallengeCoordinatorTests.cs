/*
 * Exercises DailyChallengeCoordinator together with a real DailyChallengeManager: how a day id
 * becomes a deal number from twelve month texts, what follows when it cannot, how the next day is
 * chosen and what a win records. Tests that need prepared data call Started, which fixes today and
 * the random source and then empties the recorded events, so heard holds only what the test itself
 * caused. The two scene tests attach the coordinator to a scene object and step the host, so its
 * own start and destruction run. Day ids are yyyymmdd numbers, and a daily deal's seed is the day
 * id negated.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Tavrin.Board.Score;
using Tavrin.DailyChallenge;
using Tavrin.Utilities;
using Tavrin.Utilities.Localization;

namespace Game.Tests.DailyChallenge;

public sealed class DailyChallengeCoordinatorTests : DailyScope
{
    /// <summary>
    /// Index 0 is January. The names complete the resource paths under DailySeeds/, so their
    /// spelling has to match the shipped lists.
    /// </summary>
    private static readonly string[] MonthNames = ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"];
    /// <summary>
    /// Event names in the order they were broadcast. The constructor's listeners fill it and
    /// Started empties it.
    /// </summary>
    private readonly List<string> heard = new();
    /// <summary>
    /// The today given to the coordinator. It makes January to March 2024 the three kept months and
    /// leaves 11 to 31 March in the future.
    /// </summary>
    private readonly DateTime now = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Local);

    public DailyChallengeCoordinatorTests()
    {
        // Only these four events are recorded, so the exact sequences asserted on heard say
        // nothing about other broadcasts. The listeners are registered before a test body runs,
        // which lets them hear a scene coordinator's start as well.
        foreach (var name in new[] { MostrelMessengerEvents.NewGameClicked, MostrelMessengerEvents.EndGamePanelHide, MostrelMessengerEvents.DailyChallengeFlowUpdated, MostrelMessengerEvents.DailyChallengeDataReceived })
            MostrelMessenger.AddListener(name, () => heard.Add(name));
    }

    /// <summary>Month texts where every day's deal number is month × 100 + day, February with its 29 lines.</summary>
    private static string[] NumberedMonths() => Enumerable.Range(1, 12)
        .Select(m => string.Join("\n", Enumerable.Range(1, m == 2 ? 29 : 31).Select(d => (m * 100 + d).ToString())))
        .ToArray();

    /// <summary>
    /// Builds a coordinator that is ready to deal without a scene. Passing no months uses
    /// NumberedMonths, where the expected deal number can be worked out from the date.
    /// </summary>
    private (DailyChallengeCoordinator Coordinator, DailyChallengeManager Manager) Started(string[]? months = null)
    {
        var manager = NewManager();
        // The manager needs a current month before wins or next days can be asked for; this one
        // gives it January to March 2024.
        manager.RecordNewMonthId(MonthIdHelper.GetMonthIdFromDateTime(now));
        var coordinator = new DailyChallengeCoordinator(months ?? NumberedMonths());
        coordinator.Use(manager, () => now, new Random(3));
        coordinator.PrepareData();
        // Has to come last, so that events raised by the set-up do not show up in a test's
        // expected sequence.
        heard.Clear();
        return (coordinator, manager);
    }

    [Theory]
    [MemberData(nameof(MonthIndexes))]
    public void The_shipped_seed_lists_cover_every_day_with_a_deal_number(int month)
    {
        var text = TextResources.Load("DailySeeds/" + MonthNames[month]);

        Assert.NotNull(text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Index 1 is February, which needs 29 lines so that a leap day has a deal too.
        Assert.Equal(month == 1 ? 29 : 31, lines.Length);
        // int.Parse skips white space around a number, so a carriage return left by the split does
        // no harm, while any other stray text fails the test.
        Assert.All(lines, line => Assert.InRange(int.Parse(line), 0, 399_999));
    }

    public static TheoryData<int> MonthIndexes() => new(Enumerable.Range(0, 12));

    [Fact]
    public void A_day_reads_the_same_line_of_its_month_in_every_year()
    {
        var (coordinator, _) = Started();

        Assert.Equal(305, coordinator.GetDeckFromSeed(-20240305));
        Assert.Equal(305, coordinator.GetDeckFromSeed(-20310305));
        Assert.Equal(229, coordinator.GetDeckFromSeed(-20240229));
        // The store holds the deal number of the last of the three lookups, 2 × 100 + 29, as text.
        Assert.Equal("229", Store.GetString(MostrelPreferencesKeys.DailyChallengeBackupList));
    }

    [Fact]
    public void A_line_may_carry_a_carriage_return_and_a_sign()
    {
        var months = NumberedMonths();
        months[2] = "7\r\n+8\r\n";
        var (coordinator, _) = Started(months);

        // The first seed is negated and the second is not: both forms of a day id find their line.
        Assert.Equal((7, 8), (coordinator.GetDeckFromSeed(-20240301), coordinator.GetDeckFromSeed(20240302)));
    }

    /// <summary>
    /// Day 0 is no date, 20240132 has a day 32 and 20241305 a month 13. The damaged cases have a
    /// valid date but a bad line: February cut to 28 lines has none for the 29th, "twelve" does not
    /// parse, and "-12" parses but is below zero.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(20240132, null)]
    [InlineData(20241305, null)]
    [InlineData(20240229, "short")]
    [InlineData(20240301, "not a number")]
    [InlineData(20240301, "negative")]
    public void A_day_without_a_usable_line_is_not_dealt_the_player_is_told_and_a_random_deal_follows(int dayId, string? damage)
    {
        var months = NumberedMonths();
        months[1] = damage == "short" ? string.Join("\n", Enumerable.Range(1, 28)) : months[1];
        months[2] = damage switch { "not a number" => "twelve", "negative" => "-12", _ => months[2] };
        var (coordinator, manager) = Started(months);
        var told = new List<(int, string)>();
        coordinator.DayCannotBeDealt += (day, text) => told.Add((day, text));
        coordinator.ActiveDayId = dayId;
        manager.IsDailyChallengeFlowActive = true;

        // The same day is tried three times in this test, here without throwing, then with an
        // exception, then as the current game. Yet told ends with a single entry, so the player
        // gets one message and not one for each attempt.
        Assert.False(coordinator.TryGetDeckFromSeed(-dayId, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => coordinator.GetDeckFromSeed(-dayId));
        var seed = coordinator.GetSeedForCurrentGame();

        // A random deal stops at 399,998, one below the highest number allowed in the shipped
        // lists.
        Assert.InRange(seed, 0, 399_998);
        Assert.False(manager.IsDailyChallengeFlowActive);
        // The text is the localisation's once a game scene has bound it, the key before.
        Assert.Equal([(dayId, GameText.Get(DailyChallengeCoordinator.DayUnavailableTextKey))], told);
        // Once the flow has been left, the daily seed reads 0, so the random game is not taken for
        // a daily one.
        Assert.Equal(0, coordinator.GetDCSeed());
    }

    [Fact]
    public void Start_new_game_chooses_the_day_and_asks_for_a_deal_before_hiding_the_panel()
    {
        var (coordinator, manager) = Started();

        coordinator.StartNewGame(new DateTime(2024, 3, 5));
        coordinator.StartNewGame(new DateTime(2024, 3, 6));

        Assert.Equal(20240306, coordinator.ActiveDayId);
        Assert.True(manager.IsDailyChallengeFlowActive);
        // The flow update appears once because the second start finds the flow already on. In both
        // rounds the request for a deal precedes the hiding of the panel.
        Assert.Equal([MostrelMessengerEvents.DailyChallengeFlowUpdated, MostrelMessengerEvents.NewGameClicked, MostrelMessengerEvents.EndGamePanelHide,
            MostrelMessengerEvents.NewGameClicked, MostrelMessengerEvents.EndGamePanelHide], heard);
        // The second start replaced the day, so the seed is that of 6 March, 306.
        Assert.Equal(305 + 1, coordinator.GetSeedForCurrentGame());
    }

    [Fact]
    public void Next_deal_takes_the_closest_unsolved_day_and_hides_the_panel_first()
    {
        var (coordinator, manager) = Started();
        coordinator.ActiveDayId = 20240305;

        coordinator.StartNextDeal();

        Assert.Equal(20240306, coordinator.ActiveDayId);
        Assert.True(manager.IsDailyChallengeFlowActive);
        // The last two events come in the opposite order to StartNewGame: here the panel is hidden
        // before the deal is asked for. Listeners may depend on either order.
        Assert.Equal([MostrelMessengerEvents.DailyChallengeFlowUpdated, MostrelMessengerEvents.EndGamePanelHide, MostrelMessengerEvents.NewGameClicked], heard);
    }

    [Fact]
    public void Next_deal_with_every_day_won_leaves_the_flow_and_deals_at_random_instead_of_day_zero()
    {
        var (coordinator, manager) = Started();
        // Wins all 31 + 29 + 31 days of the kept months, the days after today included, so no
        // unsolved day is left to offer.
        foreach (var monthId in new[] { 202401, 202402, 202403 })
            Win(manager.MonthlyProgressKeeper, monthId, Days(1, MonthIdHelper.GetDaysInMonthForMonthId(monthId)));
        var told = new List<int>();
        coordinator.DayCannotBeDealt += (day, _) => told.Add(day);
        coordinator.ActiveDayId = 20240305;
        manager.IsDailyChallengeFlowActive = true;

        coordinator.StartNextDeal();

        Assert.False(manager.IsDailyChallengeFlowActive);
        Assert.Equal(20240305, coordinator.ActiveDayId);
        // The day announced is 0, the result of the failed search, while ActiveDayId keeps the day
        // that was played last.
        Assert.Equal([0], told);
        // The first update comes from the test turning the flow on, the second from StartNextDeal
        // leaving it. A deal is still requested afterwards, so the player gets a game.
        Assert.Equal([MostrelMessengerEvents.DailyChallengeFlowUpdated, MostrelMessengerEvents.DailyChallengeFlowUpdated, MostrelMessengerEvents.EndGamePanelHide, MostrelMessengerEvents.NewGameClicked], heard);
    }

    [Fact]
    public void Winning_a_day_twice_counts_once_and_keeps_the_better_stats()
    {
        var (coordinator, manager) = Started();

        coordinator.GameWon(-20240305, new CurrentGameScore(100, 900, 80));
        // The arguments are duration, score and move count. This win is quicker and takes fewer
        // moves, but its score is equal, so the first stats stay. The next win replaces them
        // because 1200 beats 900.
        coordinator.GameWon(-20240305, new CurrentGameScore(50, 900, 70));
        var keeper = manager.MonthlyProgressKeeper;
        // The progress month and the trophy month each keep a count of their own, and a repeated
        // win must not raise either.
        Assert.Equal((1, 1), (keeper.CurrentMonth!.totalWin, manager.TrophyKeeper.GetTrophyMonthFromMonthId(202403)!.totalWin));
        Assert.Equal(new CurrentGameScore(100, 900, 80), keeper.GetDailyStats(202403, 5));

        coordinator.GameWon(-20240305, new CurrentGameScore(40, 1200, 60));
        Assert.Equal(new CurrentGameScore(40, 1200, 60), keeper.GetDailyStats(202403, 5));
        Assert.Equal(1, keeper.CurrentMonth.totalWin);
        Assert.Contains("\"Duration\":40,\"Score\":1200,\"MoveCount\":60", Store.GetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress));
    }

    [Fact]
    public void After_winning_yesterday_the_active_day_becomes_today_unless_today_is_won()
    {
        var (coordinator, _) = Started();
        coordinator.ActiveDayId = 20240309;

        coordinator.GameWon(-20240309, new CurrentGameScore(1, 1, 1));
        // Today is 10 March and still unsolved, so the win moves the active day there.
        Assert.Equal(20240310, coordinator.ActiveDayId);

        coordinator.ActiveDayId = 20240308;
        coordinator.GameWon(-20240308, new CurrentGameScore(1, 1, 1));
        // Winning today's deal removes the day to move on to, so the later win of 7 March leaves
        // the active day as it is.
        coordinator.GameWon(-20240310, new CurrentGameScore(1, 1, 1));
        coordinator.ActiveDayId = 20240307;
        coordinator.GameWon(-20240307, new CurrentGameScore(1, 1, 1));
        Assert.Equal(20240307, coordinator.ActiveDayId);
    }

    [Fact]
    public void Setting_the_flow_on_twice_announces_it_once()
    {
        var manager = NewManager();
        manager.IsDailyChallengeFlowActive = true;
        manager.IsDailyChallengeFlowActive = true;
        // The setter broadcasts only on a change of value. heard is not emptied in this test, so
        // making a manager must not raise any of the four recorded events either.
        Assert.Equal([MostrelMessengerEvents.DailyChallengeFlowUpdated], heard);
    }

    [Fact]
    public void The_scene_coordinator_reads_the_shipped_lists_and_records_a_new_month_at_start()
    {
        var host = TestHost.Create();
        Scene.MakeCurrent(host.Scene);
        var board = host.Scene.CreateObject("board");
        try
        {
            board.Tag = DailyChallengeCoordinator.MainBoardTag;
            var coordinator = board.AddBehaviour<DailyChallengeCoordinator>();
            var manager = NewManager();
            // Has to precede the first step: the step runs the coordinator's start, which records
            // the month of whatever clock it has been given.
            coordinator.Use(manager, () => now, new Random(1));

            host.Step();

            Assert.Same(coordinator, DailyChallengeCoordinator.MainCoordinator);
            Assert.Equal((10, 20, true), (coordinator.BronzeCupDaysLimit, coordinator.SilverCupDaysLimit, coordinator.ShouldShowPrevious2Month));
            Assert.Equal(202403, Store.GetInt(MostrelPreferencesKeys.DailyChallengeCurrentMonthId));
            Assert.Equal(202401, manager.MonthlyProgressKeeper.PrePreviousMonth!.monthId);
            // The start announces the data once, after reading the shipped lists without a
            // PrepareData call from the test.
            Assert.Equal([MostrelMessengerEvents.DailyChallengeDataReceived], heard);
            // Line index 4 is the fifth day. The expected number is read from the resource, so a
            // change to the list does not break the test.
            var march5 = int.Parse(TextResources.Load("DailySeeds/March")!.Split('\n')[4]);
            Assert.Equal(march5, coordinator.GetDeckFromSeed(-20240305));
        }
        finally
        {
            // In a finally block so that a failed assertion still takes the coordinator off the
            // bus and clears the current scene.
            board.DestroyNow();
            Scene.MakeCurrent(null);
        }
    }

    [Fact]
    public void The_scene_coordinator_keeps_its_bus_bookkeeping_while_it_lives_and_leaves_the_bus_when_destroyed()
    {
        var host = TestHost.Create();
        Scene.MakeCurrent(host.Scene);
        var board = host.Scene.CreateObject("board");
        try
        {
            var coordinator = board.AddBehaviour<DailyChallengeCoordinator>();
            coordinator.Use(NewManager(), () => now, new Random(1));
            host.Step();
            var march = new MonthlyProgress { monthId = 202403, totalDays = 31 };

            var seen = new List<bool>();
            // A new game and a replay each have to clear the flag. Every round sets it with a won
            // trophy first, so seen gets true then false twice.
            foreach (var clearing in new[] { MostrelMessengerEvents.NewGameClicked, MostrelMessengerEvents.ReplayGameClicked })
            {
                MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeTrophyWon, march);
                seen.Add(coordinator.DailyChallengeWonReceived);
                MostrelMessenger.Broadcast(clearing);
                seen.Add(coordinator.DailyChallengeWonReceived);
            }

            Assert.Equal([true, false, true, false], seen);
            Assert.Equal(1, coordinator.PlayButtonInterstitialFrequency);

            // The interstitial handlers act only for an interstitial the play button asked for.
            coordinator.PlayButtonCurrentClickCount = 3;
            MostrelMessenger.Broadcast(MostrelMessengerEvents.InterstitialDismissed);
            Assert.Equal(3, coordinator.PlayButtonCurrentClickCount);
            // From here on the interstitial counts as requested by the play button. One that is
            // not ready leaves both the count of 3 and the request in place, which is why the
            // dismissal after it can still reset the count to 0.
            coordinator.IsPlayButtonRequestedInterstitial = true;
            MostrelMessenger.Broadcast(MostrelMessengerEvents.InterstitialNotReady);
            Assert.Equal(3, coordinator.PlayButtonCurrentClickCount);
            MostrelMessenger.Broadcast(MostrelMessengerEvents.InterstitialDismissed);
            Assert.Equal(0, coordinator.PlayButtonCurrentClickCount);

            board.DestroyNow();

            // Nothing of it is left on the bus: a broadcast of another shape finds no listener to refuse it.
            foreach (var name in new[] { MostrelMessengerEvents.InterstitialDismissed, MostrelMessengerEvents.InterstitialNotReady, MostrelMessengerEvents.DailyChallengeTrophyWon })
                MostrelMessenger.Broadcast(name, 1, 2);
            // NewGameClicked is left out of this check because the test class's own listener,
            // which takes no arguments, is still registered for it.
            MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked, 1, 2);
        }
        finally
        {
            // The test destroys the board itself on the way, so this is needed only when an
            // assertion failed before that point.
            if (!board.IsDestroyed) board.DestroyNow();
            Scene.MakeCurrent(null);
        }
    }

    [Fact]
    public void Screen_flags_read_their_stored_values()
    {
        var manager = NewManager();
        // With an empty store the tutorial is due, the button shows no notification, the trophy
        // room has no new item and the last event time stamp reads -1. The notification flag is
        // set as a number, where 1 reads back as true.
        Assert.True(manager.ShouldShowTutorialPopup());
        manager.DidShowTutorialPopup();
        Assert.False(manager.ShouldShowTutorialPopup());
        Assert.False(manager.IsDailyButtonNotificationAvailable());
        manager.SetIsDailyButtonNotificationAvailable(1);
        Assert.True(manager.IsDailyButtonNotificationAvailable());
        Assert.False(DailyChallengePersistentStore.GetNewItemAvailableInTrophyRoom());
        Assert.Equal(-1, DailyChallengePersistentStore.GetLastEventPopUpShowedSpecialEventTimeStamp());
    }
}
