/*
 * Starts from a board one tap short of winning and follows what the tap sets off. State, reports
 * and sounds are read straight after an unsettled tap; animation and panel times come from a
 * BusLog once the clock has moved on. The daily case first sets the active day and the daily flow,
 * because these decide which popup ends the game.
 */
using Tavrin.Board;
using Tavrin.Board.Score;
using Tavrin.Operations;
using Tavrin.Utilities;

namespace Game.Tests.Play;

/// <summary>The winning move: reports, sound, the saved game cleared, the animation and the panel or trophy popup.</summary>
public sealed class WinTests : BoardScope
{
    /// <summary>
    /// Both closing popups are logged, so a test can show that one came and the other did not.
    /// </summary>
    private static readonly string[] WinEvents =
    [
        MostrelMessengerEvents.CardWinAnimationDidStart, MostrelMessengerEvents.CardWinAnimationDidFinish,
        MostrelMessengerEvents.EndGamePanelShow, MostrelMessengerEvents.DailyChallengeGameWonPopupShow,
    ];

    [Fact]
    public void The_last_card_wins_within_its_tap_and_the_panel_follows_1_7_seconds_later_before_the_animation_ends()
    {
        var rig = new BoardRig(autoComplete: false, layout: Layouts.OneTapFromWinning);
        var log = new BusLog(WinEvents);
        // Clearing after the rig is built leaves just the calls caused by the tap to compare.
        OperationsRecord.Clear();

        rig.Tap(rig.Card("KS"), settle: false);
        var wonAt = rig.Host.Scene.Clock.Time;
        Assert.Equal(BoardState.BoardStateWon, rig.Board.BoardState);
        Assert.Equal(
        [
            $"track games: first_move/move/-/-/- = {BoardRig.LayoutSeed}",
            "attribution GameWon_1",
            "attribution GameCompleted",
            $"track games: game_end/success/0:300:1/random/- = {BoardRig.LayoutSeed}",
        ], OperationsRecord.Calls);
        Assert.Equal(["card", "win"], rig.Sounds.Played);
        Assert.False(rig.Saved.IsSaveGameExist());

        rig.Settle(4);
        Assert.Equal(0.2, log.TimeOf(MostrelMessengerEvents.CardWinAnimationDidStart) - wonAt, 1);
        // Times are compared to one decimal. The panel comes 1.5 seconds after the animation
        // starts, since 1.7 − 0.2 = 1.5.
        Assert.Equal(1.7, log.TimeOf(MostrelMessengerEvents.EndGamePanelShow) - wonAt, 1);
        Assert.True(log.TimeOf(MostrelMessengerEvents.CardWinAnimationDidFinish) > log.TimeOf(MostrelMessengerEvents.EndGamePanelShow));
        Assert.Equal(1, log.Count(MostrelMessengerEvents.CardWinAnimationDidFinish));
        Assert.Equal(0, log.Count(MostrelMessengerEvents.DailyChallengeGameWonPopupShow));
    }

    [Fact]
    public void Cards_take_no_input_once_the_game_is_won()
    {
        var rig = new BoardRig(autoComplete: false, layout: Layouts.OneTapFromWinning);
        rig.Tap(rig.Card("KS"), settle: false);
        var moves = rig.Board.GameEngine.GetCurrentGameScore().MoveCount;

        rig.Card("QS").PointerClicked(wasDragged: false);
        rig.Settle();

        // A click that was accepted would add another entry to the sounds or raise the move count.
        Assert.Equal(["card", "win"], rig.Sounds.Played);
        Assert.Equal(moves, rig.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Theory]
    [InlineData(false, MostrelMessengerEvents.DailyChallengeGameWonPopupShow)]
    [InlineData(true, MostrelMessengerEvents.EndGamePanelShow)]
    public void A_daily_win_is_recorded_in_the_progress_and_shows_the_trophy_popup_only_for_a_day_not_yet_won(bool alreadyWon, string expected)
    {
        var rig = new BoardRig(autoComplete: false, layout: Layouts.OneTapFromWinning, today: new DateTime(2026, 3, 5, 10, 0, 0));
        var progress = rig.Daily.MonthlyProgressKeeper;
        // The earlier win has a score of 50 (the arguments are seconds, score, moves), so the 300
        // from the tap is the better one.
        if (alreadyWon) rig.Daily.GameWon(202603, 5, new CurrentGameScore(100, 50, 60));
        rig.Coordinator.ActiveDayId = 20260305;
        rig.Coordinator.GetSeedForCurrentGame();
        rig.Daily.IsDailyChallengeFlowActive = true;
        var log = new BusLog(WinEvents);

        rig.Tap(rig.Card("KS"));

        Assert.Equal(1, log.Count(expected));
        // With the expected popup counted once, a sum of one proves that the other did not appear.
        Assert.Equal(1, log.Count(MostrelMessengerEvents.EndGamePanelShow) + log.Count(MostrelMessengerEvents.DailyChallengeGameWonPopupShow));
        Assert.True(progress.GetDailyProgressFromDayId(20260305));
        // The total stays at one even when the day had been won before: a second win on the same
        // day adds nothing.
        Assert.Equal(1, progress.GetMonthlyProgressFromMonthId(202603)!.totalWin);
        Assert.Equal(1, rig.Daily.TrophyKeeper.GetTrophyMonthFromMonthId(202603)!.totalWin);
        // The better score of the two is kept, and stored.
        Assert.Equal(300, progress.GetDailyStats(202603, 5).Score);
        Assert.Contains("\"Score\":300", rig.Store.GetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress, ""));
    }
}
