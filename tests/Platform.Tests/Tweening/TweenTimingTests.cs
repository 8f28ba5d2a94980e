/*
 * Pins down when tweens and delayed calls start, what value they write at a given time and in
 * which order their callbacks fire. Tests create a tween on the shared engine, which does nothing
 * until Update is called, then advance it by Step and compare the written value or the Recorder's
 * log. Update takes scaled time first and unscaled time second. The last tests cover refused input
 * and calls made at the wrong moment.
 */
using System.Numerics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TweenTimingTests
{
    private readonly TweenEngine engine = new();

    /// <summary>
    /// Feeds the same step as scaled and unscaled time, so the time scale plays no part unless a
    /// test calls Update itself.
    /// </summary>
    private void Step(float seconds) => engine.Update(seconds, seconds);

    [Theory]
    [InlineData(Ease.Linear, new[] { 25f, 50f, 75f, 100f })]
    [InlineData(Ease.InQuad, new[] { 6.25f, 25f, 56.25f, 100f })]
    [InlineData(Ease.OutQuad, new[] { 43.75f, 75f, 93.75f, 100f })]
    public void Value_at_each_quarter_follows_the_ease(Ease ease, float[] expected)
    {
        // Steps of 0.5 over 2 seconds give progress 0.25, 0.5, 0.75 and 1. InQuad squares it, so
        // 0.25 gives 6.25 of 100; OutQuad gives 1 - 0.75 * 0.75 = 0.4375, so 43.75.
        var seen = 0f;
        engine.Float(0f, 100f, 2f, v => seen = v).SetEase(ease);

        foreach (var value in expected)
        {
            Step(0.5f);
            Assert.Equal(value, seen, 3);
        }
    }

    [Fact]
    public void Unset_ease_is_the_library_default()
    {
        var seen = 0f;
        engine.Float(0f, 1f, 1f, v => seen = v);
        Step(0.5f);
        // Compared through Easing.Default rather than a fixed number, so choosing another default
        // does not break the test.
        Assert.Equal(Easing.Evaluate(Easing.Default, 0.5f), seen, 5);
    }

    [Fact]
    public void Getter_is_read_when_the_delay_ends_not_when_created()
    {
        var width = 10f;
        engine.To(() => width, v => width = v, 110f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Changed after creation but before the delay ends, so the tween must start from 20.
        width = 20f;

        Step(0.25f);
        Assert.Equal(20f, width);
        Step(0.25f);
        Step(0.5f);
        // Halfway from 20 to 110 is 65; a start value read at creation would have given 60.
        Assert.Equal(65f, width, 3);
    }

    [Fact]
    public void Delay_overshoot_carries_into_the_run()
    {
        var pos = Vector2.Zero;
        engine.To(() => pos, v => pos = v, new Vector2(4f, -8f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        // The delay uses 0.5 of the step and the remaining 0.25 goes into the run, a quarter of
        // the way to (4, -8).
        Step(0.75f);

        Assert.Equal(new Vector2(1f, -2f), pos);
    }

    [Fact]
    public void Zero_duration_completes_on_the_next_update_never_in_the_call()
    {
        var log = new Recorder();
        var value = 0f;
        var tween = engine.To(() => value, v => value = v, 5f, 0f).OnComplete(log.Note("done"));

        Assert.Empty(log.Calls);
        Assert.Equal(0f, value);
        Assert.True(tween.IsActive);

        // Even an update with no time passing is enough to finish a tween of zero length.
        engine.Update(0f, 0f);

        Assert.Equal(["done"], log.Calls);
        Assert.Equal(5f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tween_started_by_a_callback_first_moves_on_the_next_update()
    {
        var log = new Recorder();
        // The inner call is due at once, but it is added while an update is running and has to
        // wait for the next one.
        engine.DelayedCall(0f, () => engine.DelayedCall(0f, log.Note("inner")).OnKill(log.Note("inner killed")));

        Step(0.1f);
        Assert.Empty(log.Calls);

        Step(0.1f);
        Assert.Equal(["inner", "inner killed"], log.Calls);
    }

    [Fact]
    public void Integer_counter_rounds_and_reports_every_step()
    {
        var steps = new List<int>();
        // The raw values are 10.25, 10.5, 10.75 and 11. The half goes up to 11, where Math.Round
        // by default would give the even 10, and the setter is called even when the number has not
        // changed.
        engine.Int(10, 11, 1f, steps.Add).SetEase(Ease.Linear);

        for (var i = 0; i < 4; i++)
            Step(0.25f);

        Assert.Equal([10, 11, 11, 11], steps);
    }

    [Fact]
    public void Completion_writes_the_exact_end_value_and_fires_once_then_kill()
    {
        var log = new Recorder();
        var value = 0f;
        var tween = engine.Float(0f, 3f, 0.3f, v => value = v)
            .OnComplete(log.Note("complete"))
            .OnKill(log.Note("kill"));

        Step(0.1f);
        Assert.True(tween.IsPlaying);
        // Overshoots the 0.3 second run by far, so the value must stop at exactly 3; the step
        // after it would expose a second completion.
        Step(1f);
        Step(1f);

        Assert.Equal(3f, value);
        Assert.Equal(["complete", "kill"], log.Calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_delay()
    {
        var log = new Recorder();
        var call = engine.DelayedCall(1f, log.Note("fired"));

        Step(0.5f);
        Assert.Empty(log.Calls);
        Assert.True(call.IsActive);
        // While the delay is still counting the call is active but not yet playing.
        Assert.False(call.IsPlaying);

        Step(0.5f);
        Step(0.5f);
        Assert.Equal(["fired"], log.Calls);
    }

    [Fact]
    public void Killed_delayed_call_never_fires()
    {
        var log = new Recorder();
        var call = engine.DelayedCall(1f, log.Note("fired"));

        Step(0.5f);
        call.Kill();
        Step(1f);

        Assert.Empty(log.Calls);
    }

    [Fact]
    public void Time_scale_is_ignored_only_when_asked()
    {
        var log = new Recorder();
        engine.DelayedCall(1f, log.Note("scaled"));
        engine.DelayedCall(1f, log.Note("unscaled"), ignoreTimeScale: true);

        // A paused game: scaled time stands still.
        engine.Update(0f, 1f);

        Assert.Equal(["unscaled"], log.Calls);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_durations_and_delays_are_refused_naming_the_value(float seconds)
    {
        // The lambdas must throw at the call itself, before any update runs; NaN and infinity are
        // refused just like negatives.
        var e1 = Assert.Throws<ArgumentOutOfRangeException>(() => engine.Float(0f, 1f, seconds, _ => { }));
        var e2 = Assert.Throws<ArgumentOutOfRangeException>(() => engine.DelayedCall(seconds, () => { }));
        var e3 = Assert.Throws<ArgumentOutOfRangeException>(() => engine.Update(seconds, 0f));

        Assert.Equal("duration", e1.ParamName);
        Assert.Equal("seconds", e2.ParamName);
        Assert.Equal("deltaTime", e3.ParamName);
        Assert.Contains(seconds.ToString(), e1.Message);
    }

    [Fact]
    public void Delay_cannot_be_changed_once_a_tween_runs()
    {
        var tween = engine.Float(0f, 1f, 1f, _ => { });
        // With no delay set, the first update already starts the run, and from then on SetDelay
        // throws.
        Step(0.1f);

        var e = Assert.Throws<InvalidOperationException>(() => tween.SetDelay(2f));
        Assert.Contains("SetDelay(2)", e.Message);
    }

    [Fact]
    public void Update_from_inside_a_callback_is_refused()
    {
        Exception? refused = null;
        // The exception is caught inside the callback, so the check does not depend on what the
        // engine does with one that escapes.
        engine.DelayedCall(0f, () => refused = Record.Exception(() => engine.Update(1f, 1f)));

        Step(0.1f);

        Assert.IsType<InvalidOperationException>(refused);
    }
}
