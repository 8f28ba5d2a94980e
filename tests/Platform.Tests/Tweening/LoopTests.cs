/*
 * Checks how repeated rounds of a tween shape its value, its ease and its completion. Restart
 * jumps back to the start, and Yoyo runs alternate rounds backwards.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class LoopTests
{
    private readonly TweenEngine engine = new();

    /// <summary>
    /// A sample on the border between two Restart rounds shows the start of the next one, 0; only
    /// the very last sample shows 100. Yoyo with an even count ends back at 0.
    /// </summary>
    public static TheoryData<LoopType, int, float[]> Rounds => new()
    {
        // 0 -> 100 over 1 s, sampled every half second for the whole run.
        { LoopType.Restart, 3, [50f, 0f, 50f, 0f, 50f, 100f] },
        { LoopType.Yoyo, 3, [50f, 100f, 50f, 0f, 50f, 100f] },
        { LoopType.Yoyo, 2, [50f, 100f, 50f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Rounds_restart_or_swing_back(LoopType type, int loops, float[] expected)
    {
        var seen = new List<float>();
        engine.Float(0f, 100f, 1f, seen.Add).SetEase(Ease.Linear).SetLoops(loops, type);

        for (var i = 0; i < expected.Length; i++)
            engine.Update(0.5f, 0.5f);

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Counted_loops_complete_once_after_all_rounds()
    {
        var log = new Recorder();
        var tween = engine.Float(0f, 1f, 1f, _ => { }).SetLoops(9999, LoopType.Yoyo).OnComplete(log.Note("done"));

        // Half a second before the end of 9999 one-second rounds nothing has been reported; the
        // next step passes the end and reports once.
        engine.Update(9998.5f, 0f);
        Assert.True(tween.IsActive);
        Assert.Empty(log.Calls);

        engine.Update(1f, 0f);
        Assert.Equal(["done"], log.Calls);
    }

    [Fact]
    public void Ease_applies_to_each_round()
    {
        var seen = new List<float>();
        engine.Float(0f, 1f, 1f, seen.Add).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        engine.Update(0.5f, 0f);
        // At 1.5 s the second round is halfway back. The ease is applied to the mirrored time, 0.5
        // squared = 0.25; easing first and then reversing the movement would give 0.75.
        engine.Update(1f, 0f);

        Assert.Equal([0.25f, 0.25f], seen);
    }

    [Fact]
    public void Loop_count_below_one_is_refused()
    {
        var tween = engine.Float(0f, 1f, 1f, _ => { });

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));

        Assert.Equal("count", e.ParamName);
    }
}
