/*
 * Drives a single end-of-game row through UpdateStat and Kill on a headless host and checks what
 * it shows as time is stepped. Each test with a row builds its own RowFixture, advances its clock
 * and then reads the value text, the highlight, the notification count or the running tweens.
 * UpdateStat takes the target value, whether to highlight it, the kind of data, and then the
 * length and the delay of the count-up in seconds.
 */
using Game.Tests.Play;
using Platform.Tweening;
using Tavrin.UI.EndGame;

namespace Game.Tests.Screens.EndGame;

/// <summary>One result row: its texts, its count-up, its highlight and its notification.</summary>
public sealed class EndGameStatTests : BoardScope
{
    /// <summary>
    /// Whole days drop out before the format is picked: 90061 s is 1 day and 1:01:01 and reads
    /// 01:01, while 86700 s is 1 day and 5 minutes, leaves no hours and so reads as minutes and
    /// seconds, 05:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(125, "02:05")]
    [InlineData(3725, "01:02")]
    [InlineData(90061, "01:01")]
    [InlineData(86700, "05:00")]
    public void The_time_row_ends_its_count_up_on_minutes_and_seconds_or_from_an_hour_on_hours_and_minutes(int seconds, string shown)
    {
        var rig = new RowFixture("Time", "BestTime");
        rig.Row.UpdateStat(seconds, false, StatDataType.Time, 1, 0);
        rig.Host.Advance(0.5);
        if (seconds == 0) Assert.Equal("00:00", rig.Value);
        // 0.5 + 0.6 = 1.1 s, just past the count-up of 1 s.
        rig.Host.Advance(0.6);
        Assert.Equal(shown, rig.Value);
    }

    /// <summary>
    /// Unlike the row's final text, minutes here run past 59: 3725 = 62 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(3725, StatDataType.Time, "62:05")]
    [InlineData(59, StatDataType.Time, "00:59")]
    [InlineData(3725, StatDataType.Int, "3725")]
    [InlineData(5, (StatDataType)7, "")]
    public void Converted_text_gives_whole_minutes_and_seconds_for_time_and_the_number_for_int(int value, StatDataType kind, string text) =>
        Assert.Equal(text, EndGameStat.GetConvertedString(value, kind));

    [Fact]
    public void A_plain_count_up_waits_its_delay_counts_and_ends_plain_without_a_notification()
    {
        var rig = new RowFixture();
        rig.Row.UpdateStat(80, false, StatDataType.Int, 1, 0.5f);

        rig.Host.Advance(0.4);
        Assert.Equal("0", rig.Value);
        // At 0.9 s the count has run 0.4 s of its 1 s, so a range is checked and not one exact
        // number.
        rig.Host.Advance(0.5);
        Assert.InRange(rig.Row.ShownValue, 1, 79);
        rig.Host.Advance(0.7);
        Assert.Equal("80", rig.Value);
        Assert.Equal("Moves", rig.Row._contentText.Text);
        Assert.False(rig.Highlighted);
        Assert.Equal(0, rig.Notified);
    }

    [Fact]
    public void Kill_before_a_delayed_count_up_starts_jumps_to_the_value_highlights_and_notifies_once()
    {
        var rig = new RowFixture();
        rig.Row.UpdateStat(40, true, StatDataType.Int, 1, 2);
        rig.Host.Advance(0.5);

        // Only 0.5 s of the 2 s delay has gone, so no number has been counted yet.
        rig.Row.Kill();
        Assert.Equal("40", rig.Value);
        Assert.True(rig.Highlighted);
        Assert.Equal("Fewest moves", rig.Row._contentText.Text);
        Assert.Equal(1, rig.Notified);

        // Neither a second Kill nor running past the planned end at 3 s may notify again.
        rig.Row.Kill();
        rig.Host.Advance(3);
        Assert.Equal(1, rig.Notified);
    }

    [Fact]
    public void A_new_count_up_drops_the_last_one_unfinished_and_returns_the_row_to_its_plain_look()
    {
        var rig = new RowFixture();
        rig.Row.UpdateStat(50, true, StatDataType.Int, 1, 0);
        rig.Host.Advance(1.2);
        Assert.True(rig.Highlighted);

        rig.Row.UpdateStat(90, true, StatDataType.Int, 1, 0);
        Assert.False(rig.Highlighted);
        Assert.Equal("Moves", rig.Row._contentText.Text);
        rig.Host.Advance(0.5);
        // The second count is cut off at 0.5 s, so the one notification expected below is the
        // first count's.
        rig.Row.UpdateStat(7, false, StatDataType.Int, 1, 0);
        rig.Host.Advance(2);

        Assert.Equal("7", rig.Value);
        Assert.False(rig.Highlighted);
        Assert.Equal(1, rig.Notified);
    }

    [Fact]
    public void The_highlight_swings_the_arrow_until_the_row_is_hidden()
    {
        var rig = new RowFixture();
        rig.Row.UpdateStat(3, true, StatDataType.Int, 0.2f, 0);
        rig.Host.Advance(1.5);
        var tweens = TweenEngine.For(rig.Host.Scene);
        Assert.True(tweens.ActiveCount > 0, "the arrow should keep swinging");

        rig.Row.Owner.SetActive(false);
        rig.Host.Step();
        Assert.Equal(0, tweens.ActiveCount);
    }
}
