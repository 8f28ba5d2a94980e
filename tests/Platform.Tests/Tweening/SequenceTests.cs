/*
 * Checks how a Sequence lays its children on one timeline and drives them. Append places a child
 * after all that is there, Join places it beside the last one, and intervals and delays push later
 * children back. TweenA and TweenB act on the fields a and b, and Step moves the engine, so each
 * test compares the two values at chosen times. Once appended, a child belongs to its sequence and
 * ends with it, and a sequence can be built only before it starts.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class SequenceTests
{
    private readonly TweenEngine engine = new();
    private readonly Recorder log = new();
    private float a;
    private float b;

    /// <summary>
    /// The start value comes from the getter when the tween starts and not when it is created, so a
    /// second TweenA in a sequence goes on from where the first one ended.
    /// </summary>
    private Tween TweenA(float to, float duration) =>
        engine.To(() => a, v => a = v, to, duration).SetEase(Ease.Linear);

    private Tween TweenB(float to, float duration) =>
        engine.To(() => b, v => b = v, to, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Scaled and unscaled time move together here, so these tests do not depend on which of the
    /// two a sequence follows.
    /// </summary>
    private void Step(float seconds) => engine.Update(seconds, seconds);

    [Fact]
    public void Append_runs_one_after_another_and_join_runs_alongside()
    {
        // The first A runs from 0 to 1 s, B from 0 to 2 s, and the last A from 2 to 3 s. At 2.5 s
        // the last A is halfway from 10 to 0, which gives 5.
        engine.Sequence()
            .Append(TweenA(10f, 1f))
            .Join(TweenB(20f, 2f))
            .Append(TweenA(0f, 1f));

        Step(0.5f);
        Assert.Equal((5f, 5f), (a, b));
        Step(1f);
        // The second A starts after the longer B, not after the first A.
        Assert.Equal((10f, 15f), (a, b));
        Step(1f);
        Assert.Equal((5f, 20f), (a, b));
    }

    [Fact]
    public void Interval_and_start_delay_push_the_timeline()
    {
        // The delay and the interval add up, so A starts at 1.5 s: still 0 at 1.25 s and halfway
        // at 2 s. The sequence counts as playing even while it waits.
        var seq = engine.Sequence().SetDelay(1f).AppendInterval(0.5f).Append(TweenA(10f, 1f));

        Step(1.25f);
        Assert.Equal(0f, a);
        Assert.True(seq.IsPlaying);
        Step(0.75f);
        Assert.Equal(5f, a);
    }

    [Fact]
    public void Child_delay_offsets_it_within_the_sequence()
    {
        // A's own delay lengthens its slot: it moves from 0.5 to 1.5 s, and B starts only at 1.5
        // s. At 2 s B is therefore halfway.
        engine.Sequence().Append(TweenA(10f, 1f).SetDelay(0.5f)).Append(TweenB(10f, 1f));

        Step(1f);
        Assert.Equal((5f, 0f), (a, b));
        Step(1f);
        Assert.Equal((10f, 5f), (a, b));
    }

    [Fact]
    public void Ease_on_the_sequence_bends_its_whole_clock()
    {
        // Up to 2 and back to 1, as one in-sine bounce over 1 s.
        a = 1f;
        // The ease bends the position on the one-second timeline: 0.2929 s lies in the first
        // child, 0.2929 / 0.5 = 0.586 of the way from 1 to 2. An unbent clock would already be at
        // 2.
        engine.Sequence().Append(TweenA(2f, 0.5f)).Append(TweenA(1f, 0.5f)).SetEase(Ease.InSine);

        Step(0.5f);
        // In-sine at half time is only 29% through: still rising.
        Assert.Equal(1f + 0.2928932f * 2f, a, 4);
        Step(0.5f);
        Assert.Equal(1f, a, 4);
    }

    [Fact]
    public void Children_complete_in_timeline_order_then_the_sequence()
    {
        var seq = engine.Sequence()
            .Append(TweenA(1f, 0.5f).OnComplete(log.Note("a")))
            .Append(TweenB(1f, 0.5f).OnComplete(log.Note("b")))
            .OnComplete(log.Note("sequence"))
            .OnKill(log.Note("sequence kill"));

        // One long frame runs the whole timeline.
        Step(5f);

        // Even when one frame covers everything, callbacks follow the timeline. A natural end also
        // reports OnKill, after OnComplete.
        Assert.Equal(["a", "b", "sequence", "sequence kill"], log.Calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Nested_sequence_runs_as_one_child()
    {
        // Once appended, the inner sequence must stop running on its own clock. On that clock both
        // values would already be at 10 after 1.5 s.
        var inner = engine.Sequence().Append(TweenA(10f, 1f)).Join(TweenB(10f, 1f));
        engine.Sequence().AppendInterval(1f).Append(inner);

        Step(1.5f);

        Assert.Equal((5f, 5f), (a, b));
    }

    [Fact]
    public void Kill_without_completion_stops_children_where_they_are()
    {
        var seq = engine.Sequence()
            .Append(TweenA(10f, 1f).OnComplete(log.Note("a complete")).OnKill(log.Note("a kill")))
            .OnComplete(log.Note("complete"))
            .OnKill(log.Note("kill"));
        Step(0.5f);

        // The kill reaches the child first and then the sequence. Neither reports completion, and
        // a stays at its halfway value of 5.
        seq.Kill();
        Step(1f);

        Assert.Equal(5f, a);
        Assert.Equal(["a kill", "kill"], log.Calls);
    }

    [Fact]
    public void Kill_with_completion_finishes_every_child_in_order()
    {
        var seq = engine.Sequence()
            .Append(TweenA(10f, 1f).OnComplete(log.Note("a")))
            .AppendInterval(5f)
            .Append(TweenB(20f, 1f).OnComplete(log.Note("b")))
            .OnComplete(log.Note("sequence"));
        Step(0.5f);

        // No frame follows, so the kill itself must finish A, skip the 5 s interval, run B from
        // start to end, and raise the callbacks in timeline order.
        seq.Kill(complete: true);

        Assert.Equal((10f, 20f), (a, b));
        Assert.Equal(["a", "b", "sequence"], log.Calls);
    }

    [Fact]
    public void Empty_sequence_completes_on_the_next_update()
    {
        engine.Sequence().OnComplete(log.Note("done"));
        Assert.Empty(log.Calls);

        // A step of zero seconds is enough: an empty sequence needs an update to complete, but no
        // time.
        Step(0f);

        Assert.Equal(["done"], log.Calls);
    }

    [Fact]
    public void A_child_callback_may_kill_its_own_sequence()
    {
        // Assigned a default first so that the lambda can capture it; the callback sees the real
        // handle because it runs only after the chain is built.
        Sequence seq = default;
        seq = engine.Sequence()
            .Append(TweenA(1f, 0.5f).OnComplete(() => seq.Kill()))
            .Append(TweenB(1f, 0.5f).OnComplete(log.Note("b")))
            .OnKill(log.Note("kill"));

        // B is due in this same frame, from 0.5 to 1 s. The kill from A's callback must stop the
        // timeline at once, so b stays 0 and only the kill is reported.
        Step(2f);

        Assert.Equal(0f, b);
        Assert.Equal(["kill"], log.Calls);
    }

    [Fact]
    public void Children_are_controlled_through_their_sequence()
    {
        var child = TweenA(1f, 1f);
        engine.Sequence().Append(child);

        // A kill or a new delay from outside would break the timeline already laid out, so an
        // appended child's handle throws. This differs from a stale handle, which is silently
        // ignored.
        Assert.Throws<InvalidOperationException>(() => child.Kill());
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
    }

    public static TheoryData<string> BadBuilds => ["started tween", "ended tween", "twice", "itself", "started sequence"];

    [Theory]
    [MemberData(nameof(BadBuilds))]
    public void Misbuilt_sequences_are_refused(string build)
    {
        var seq = engine.Sequence();
        // Each case must throw from Append. The started tween case makes a new sequence after its
        // step, because the empty one would have completed in that step and could be refused for
        // its own state instead of the tween's.
        Action act = build switch
        {
            "started tween" => () => { var t = TweenA(1f, 1f); Step(0.1f); seq = engine.Sequence(); seq.Append(t); }
            ,
            "ended tween" => () => { var t = TweenA(1f, 1f); t.Kill(); seq.Append(t); }
            ,
            "twice" => () => { var t = TweenA(1f, 1f); seq.Append(t).Append(t); }
            ,
            "itself" => () => seq.Append(seq),
            "started sequence" => () => { seq.Append(TweenA(1f, 1f)); Step(0.1f); seq.Append(TweenB(1f, 1f)); }
            ,
            _ => throw new ArgumentOutOfRangeException(nameof(build), build, null),
        };

        Assert.Throws<InvalidOperationException>(act);
    }
}
