/*
 * Checks that a TweenEngine's capacities are starting sizes and not limits, and that a reused node
 * carries nothing over from its earlier life.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class CapacityTests
{
    [Fact]
    public void Work_beyond_the_capacity_still_runs()
    {
        var engine = new TweenEngine(tweenCapacity: 2, sequenceCapacity: 1);
        var done = 0;
        for (var i = 0; i < 5; i++)
            engine.Sequence().Append(engine.Float(0f, 1f, 1f, _ => { })).OnComplete(() => done++);
        for (var i = 0; i < 5; i++)
            engine.DelayedCall(0.5f, () => done++);

        // Five sequences and five delayed calls, far beyond room for two tweens and one sequence,
        // all end in this one frame: 10 callbacks.
        engine.Update(2f, 2f);

        Assert.Equal(10, done);
    }

    [Fact]
    public void Capacity_can_be_raised_later_and_negative_is_refused()
    {
        var engine = new TweenEngine();
        engine.SetCapacity(300, 250);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => engine.SetCapacity(-1, 0));
        Assert.Equal("tweens", e.ParamName);
    }

    [Fact]
    public void Recycled_nodes_start_clean()
    {
        var engine = new TweenEngine(1, 1);
        var log = new Recorder();
        engine.Float(0f, 1f, 0f, _ => { }).SetEase(Ease.InQuad).SetLoops(3, LoopType.Yoyo)
            .SetDelay(1f).OnComplete(log.Note("old")).IgnoreTimeScale();
        // The tween ignores the time scale, so it runs on the second argument; five unscaled
        // seconds pass its one-second delay.
        engine.Update(0f, 5f);
        engine.Update(0f, 0f);

        var seen = 0f;
        engine.Float(0f, 10f, 1f, v => seen = v);
        // Leftover settings would show here: the old delay or unscaled clock would hold the value
        // at 0, and the old ease would bend it.
        engine.Update(0.5f, 0f);

        Assert.Equal(["old"], log.Calls);
        Assert.Equal(10f * Easing.Evaluate(Easing.Default, 0.5f), seen, 4);
    }
}
