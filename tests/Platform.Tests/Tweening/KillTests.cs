/*
 * Checks how tweens are killed: through their handle, by target object, and from a callback in the
 * middle of a frame. A plain kill leaves the value where it is and reports only OnKill; a
 * completing kill first sets the end value and reports OnComplete. Handles may outlive their
 * tween, so calls on a stale or default handle must do nothing.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class KillTests
{
    private readonly TweenEngine engine = new();
    private readonly Recorder log = new();

    [Fact]
    public void Kill_without_completion_stops_in_place_and_only_reports_the_kill()
    {
        var value = 0f;
        var tween = engine.Float(0f, 100f, 1f, v => value = v).SetEase(Ease.Linear)
            .OnComplete(log.Note("complete")).OnKill(log.Note("kill"));
        // A quarter of a one-second linear tween to 100 gives 25, which must still stand after the
        // kill and another full second.
        engine.Update(0.25f, 0f);

        tween.Kill();
        engine.Update(1f, 0f);

        Assert.Equal(25f, value);
        Assert.Equal(["kill"], log.Calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_even_before_the_delay_ends()
    {
        var shown = -1;
        var tween = engine.Int(0, 42, 1f, v => shown = v).SetDelay(2f)
            .OnComplete(log.Note("complete")).OnKill(log.Note("kill"));
        // Only 0.5 of the 2 seconds of delay have passed, so the jump to 42 comes from the kill
        // and not from normal play.
        engine.Update(0.5f, 0f);

        tween.Kill(complete: true);

        Assert.Equal(42, shown);
        Assert.Equal(["complete", "kill"], log.Calls);
    }

    [Fact]
    public void Stale_handle_cannot_reach_the_pooled_tweens_next_life()
    {
        var first = engine.Float(0f, 1f, 0f, _ => { });
        // The zero-length tween ends in these updates, so its node can be reused while the first
        // handle still exists.
        engine.Update(0f, 0f);
        engine.Update(0f, 0f);

        // Very likely the same pooled node as the first.
        var second = engine.Float(0f, 1f, 1f, _ => { }).OnKill(log.Note("second killed"));
        // None of these calls may touch the second tween or throw, so only its own kill callback
        // is recorded.
        first.Kill();
        first.SetEase(Ease.InQuad).OnComplete(log.Note("wrong"));
        engine.Update(2f, 0f);

        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.Equal(["second killed"], log.Calls);
    }

    [Fact]
    public void Default_handle_is_inert()
    {
        Tween none = default;

        none.Kill();
        none.Kill(complete: true);

        Assert.False(none.IsActive);
        Assert.False(none.IsPlaying);
    }

    [Fact]
    public void Kill_by_target_stops_its_tweens_and_sequences_and_leaves_others()
    {
        object card = new(), other = new();
        float a = 0f, b = 0f;
        engine.To(() => a, v => a = v, 1f, 1f, card).OnKill(log.Note("card tween"));
        var group = engine.Sequence().OnKill(log.Note("card group"));
        // The child carries the card as its target, which is enough for a kill by target to take
        // the whole sequence.
        group.Append(engine.To(() => a, v => a = v, 1f, 1f, card));
        engine.To(() => b, v => b = v, 1f, 1f, other).OnKill(log.Note("other"));

        var killed = engine.Kill(card);

        // The lone tween and the sequence count as one each; the child inside the sequence is not
        // counted separately.
        Assert.Equal(2, killed);
        Assert.Equal(["card tween", "card group"], log.Calls);
        Assert.Equal(1, engine.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_with_completion_sets_end_values()
    {
        var card = new object();
        var a = 0f;
        engine.To(() => a, v => a = v, 7f, 1f, card).SetDelay(3f).OnComplete(log.Note("complete"));

        engine.Kill(card, complete: true);

        Assert.Equal(7f, a);
        Assert.Equal(["complete"], log.Calls);
    }

    [Fact]
    public void Callbacks_may_kill_other_tweens_mid_frame()
    {
        // Declared before the first callback so that the lambda captures the variable and sees the
        // handle assigned to it afterwards.
        Tween later = default;
        engine.DelayedCall(0.5f, () => later.Kill());
        later = engine.DelayedCall(1f, log.Note("later"));

        // Both calls fall due within this one frame. The earlier one kills the later, which must
        // then be skipped although its time has also come.
        engine.Update(2f, 0f);

        Assert.Empty(log.Calls);
        Assert.Equal(0, engine.ActiveCount);
    }
}
