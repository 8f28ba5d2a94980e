/*
 * Follows the results view along its timeline, counted in seconds from the show. Time, score and
 * moves count up in seconds 1 to 2, 2 to 3 and 3 to 4. Confetti comes at half a second when no
 * best was set, and otherwise as each best row's highlight starts. The bests given to EndGameRig
 * decide which of the two happens, and tests read just before or after a boundary to catch a step
 * that comes early or late.
 */
using Game.Tests.Play;
using Tavrin.UI.EndGame;

namespace Game.Tests.Screens.EndGame;

/// <summary>The results view after a win: the count-up schedule, best highlights, confetti and the rising arrows.</summary>
public sealed class EndGameResultsTests : BoardScope
{
    [Fact]
    public void Rows_count_up_one_after_another_from_one_second_and_end_on_the_won_games_figures()
    {
        var rig = new EndGameRig(bestDuration: 1, bestScore: 99999, leastMoves: 1);
        // The 65 seconds between moves push the duration past a minute, so the time row has a wide
        // range to be caught in the middle of.
        rig.WinAndShow(secondsBetweenMoves: 65);
        var won = rig.Game.Board.GameEngine.GetCurrentGameScore();
        Assert.True(won.Duration >= 65, $"the game should have lasted the minute between the moves, it lasted {won.Duration} s");

        rig.At(0.9);
        Assert.Equal(["00:00", "0", "0"], rig.Shown);
        rig.At(1.5);
        // Strictly between the ends: halfway through its second the row has left 0 and not yet
        // reached the final value.
        Assert.InRange(rig.Panel._time.ShownValue, 1, won.Duration - 1);
        Assert.Equal(["0", "0"], rig.Shown[1..]);
        rig.At(2.5);
        Assert.Equal(EndGameStat.GetConvertedString(won.Duration, StatDataType.Time), rig.Shown[0]);
        Assert.InRange(rig.Panel._score.ShownValue, 1, won.Score - 1);
        Assert.Equal("0", rig.Shown[2]);
        rig.At(3.5);
        Assert.Equal(won.Score.ToString(), rig.Shown[1]);
        Assert.True(rig.Panel._move.IsCounting, "the moves row should be counting in its own second");
        rig.At(4.1);
        Assert.Equal(
            [EndGameStat.GetConvertedString(won.Duration, StatDataType.Time), won.Score.ToString(), won.MoveCount.ToString()],
            rig.Shown);
        Assert.Equal(["Time", "Score", "Moves"], rig.Rows.Select(r => r._contentText.Text));
        Assert.Equal("Results", rig.Panel._headerText.Text);
        Assert.Equal("Classic", rig.Panel._gameModeText.Text);
    }

    [Fact]
    public void A_win_without_a_best_plays_confetti_once_half_a_second_after_the_show_and_highlights_nothing()
    {
        var rig = new EndGameRig(bestDuration: 1, bestScore: 99999, leastMoves: 1);
        rig.WinAndShow();

        // The two readings close in on the half second from both sides; one alone would accept
        // confetti that came too early or too late.
        rig.At(0.45);
        Assert.False(rig.ConfettiPlaying);
        rig.At(0.55);
        Assert.True(rig.ConfettiPlaying);
        rig.At(5);
        foreach (var row in rig.Rows)
        {
            Assert.False(row._bestBackground.Owner.ActiveSelf, $"{row._key} should keep its plain look");
            Assert.True(row._icon.Owner.ActiveSelf);
            // With no best value to make room for, the arrow rests at the bare offset.
            Assert.Equal(-EndGamePanel.IncreaseIconOffset, row._bestIncreaseImage.RectTransform.AnchoredPosition.X);
            Assert.Null(row.OnHighScoreAnimationStart);
        }
    }

    [Fact]
    public void Best_time_and_score_highlight_their_rows_and_play_confetti_as_each_highlight_starts()
    {
        var rig = new EndGameRig(bestDuration: 1000, bestScore: 1, leastMoves: 1);
        rig.ShortConfetti();
        rig.WinAndShow();
        var best = rig.Game.Board.GameEngine.GetGameEndStats();
        // Checks the setup itself: if the win did not beat just these two bests, the burst count
        // below would mean something else.
        Assert.True(best.IsBestDuration && best.IsBestScore && !best.IsBestMoveCount, $"the stored bests should give time and score only, not {best}");

        var playing = new List<double>();
        for (var t = 0.0; t <= 5; t += 0.05)
        {
            rig.At(t);
            // A new burst is noted when more than 0.3 seconds have passed since the last one
            // noted, so a burst must be shorter than that to count once; ShortConfetti sees to it.
            if (rig.ConfettiPlaying && (playing.Count == 0 || t - playing[^1] > 0.3)) playing.Add(t);
        }

        Assert.Equal(2, playing.Count);
        // Time finishes at 2 and score at 3, and the highlights start there. A count of two also
        // shows that the half-second confetti was left out.
        Assert.InRange(playing[0], 1.95, 2.15);
        Assert.InRange(playing[1], 2.95, 3.15);
        Assert.Equal(["Best time", "Best score", "Moves"], rig.Rows.Select(r => r._contentText.Text));
        Assert.True(rig.Panel._time._bestBackground.Owner.ActiveSelf && rig.Panel._time._bestIncreaseImage.Owner.ActiveSelf);
        Assert.False(rig.Panel._time._icon.Owner.ActiveSelf);
        Assert.False(rig.Panel._move._bestBackground.Owner.ActiveSelf);
    }

    [Fact]
    public void The_arrows_stand_left_of_the_widest_best_value_by_the_offset()
    {
        var rig = new EndGameRig(bestDuration: 1000, bestScore: 1, leastMoves: 1);
        rig.WinAndShow();
        var won = rig.Game.Board.GameEngine.GetCurrentGameScore();

        // Only the best rows, time and score, enter the maximum, measured on their final values
        // because the arrows are placed before counting ends.
        var widest = Math.Max(rig.Panel._time.GetStatValueWidth(won.Duration, StatDataType.Time),
            rig.Panel._score.GetStatValueWidth(won.Score, StatDataType.Int));
        Assert.True(widest > 0);
        // The moves row gets the same position although it is no best, so the arrows form one
        // column.
        foreach (var row in rig.Rows)
            Assert.Equal(-EndGamePanel.IncreaseIconOffset - widest, row._bestIncreaseImage.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_touch_during_the_count_ups_completes_every_row_at_once_but_one_in_the_first_second_changes_nothing()
    {
        var rig = new EndGameRig(bestDuration: 1000, bestScore: 1, leastMoves: 1);
        rig.WinAndShow();
        var won = rig.Game.Board.GameEngine.GetCurrentGameScore();

        // No row has started at 0.4 seconds, so there is nothing to complete and the schedule must
        // go on as before.
        rig.At(0.4);
        rig.Touch();
        Assert.Equal(["00:00", "0", "0"], rig.Shown);
        Assert.False(rig.Panel._time.IsCounting);

        // Just the time row is counting at 1.3 seconds, yet the touch must also finish the two
        // rows still waiting and give the best rows their labels.
        rig.At(1.3);
        rig.Touch();
        Assert.Equal(
            [EndGameStat.GetConvertedString(won.Duration, StatDataType.Time), won.Score.ToString(), won.MoveCount.ToString()],
            rig.Shown);
        Assert.All(rig.Rows, r => Assert.False(r.IsCounting));
        Assert.Equal(["Best time", "Best score", "Moves"], rig.Rows.Select(r => r._contentText.Text));
    }
}
