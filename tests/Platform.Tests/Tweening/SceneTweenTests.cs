/*
 * Checks the tweens that act on scene objects and tinted targets, with a HeadlessHost supplying
 * the frames. TweenEngine.For gives each scene its own engine, which the host's steps drive, so
 * the tests never call Update themselves. Host.Advance takes a total time and a step length, and
 * the scene clock's time scale decides how much of that reaches ordinary tweens.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class SceneTweenTests
{
    private readonly HeadlessHost host = new();
    private readonly Recorder log = new();

    private TweenEngine Tweens => TweenEngine.For(host.Scene);

    [Fact]
    public void Each_scene_has_one_engine_stepped_by_its_frames()
    {
        var other = new HeadlessHost();
        Assert.Same(Tweens, TweenEngine.For(host.Scene));
        Assert.NotSame(Tweens, TweenEngine.For(other.Scene));

        var card = host.Scene.CreateObject("card");
        Tweens.Move(card, new Vector3(1f, 2f, 0f), 0.2f).OnComplete(log.Note("landed"));
        // Two steps of 0.05 s cover half of the 0.2 s move, so nothing has landed; the next two
        // finish it.
        host.Advance(0.1, 0.05);
        Assert.Empty(log.Calls);
        host.Advance(0.1, 0.05);

        Assert.Equal(new Vector3(1f, 2f, 0f), card.WorldPosition);
        Assert.Equal(["landed"], log.Calls);
    }

    [Fact]
    public void Zero_duration_move_completes_after_a_listener_added_later_in_the_same_call_chain()
    {
        var card = host.Scene.CreateObject("card");
        Action? listener = null;
        // The callback reads the variable when it runs, not when it is attached, so a listener
        // assigned afterwards is still called.
        Tweens.Move(card, new Vector3(3f, 0f, 0f), 0f).OnComplete(() => listener?.Invoke());
        // The board subscribes only after the column has started its moves.
        listener = log.Note("dealt");
        Assert.Empty(log.Calls);

        // Even a move of zero length waits for a frame. Completing it inside Move would run the
        // callback before the listener exists.
        host.Step();

        Assert.Equal(new Vector3(3f, 0f, 0f), card.WorldPosition);
        Assert.Equal(["dealt"], log.Calls);
    }

    [Fact]
    public void Paused_time_holds_tweens_but_not_calls_that_ignore_the_time_scale()
    {
        var card = host.Scene.CreateObject("card");
        Tweens.Move(card, new Vector3(1f, 0f, 0f), 0.5f);
        Tweens.DelayedCall(1f, log.Note("retry"), ignoreTimeScale: true);
        // At scale 0 the scaled clock stands still, so the card stays at zero, while the call that
        // ignores the scale still comes after its one second.
        host.Scene.Clock.TimeScale = 0f;

        host.Advance(1.1, 0.1);

        Assert.Equal(Vector3.Zero, card.WorldPosition);
        Assert.Equal(["retry"], log.Calls);
    }

    [Fact]
    public void Local_move_under_a_moved_parent_ends_at_the_local_point_world_move_at_the_world_point()
    {
        var column = host.Scene.CreateObject("column");
        column.LocalPosition = new Vector3(10f, 0f, 0f);
        var a = host.Scene.CreateObject("a", column);
        var b = host.Scene.CreateObject("b", column);
        // The parent stands at x = 10, so the local target ends at world (10, -1, 0). The world
        // move must end at (0, -1, 0) in spite of the parent.
        Tweens.MoveLocal(a, new Vector3(0f, -1f, 0f), 0.5f);
        Tweens.Move(b, new Vector3(0f, -1f, 0f), 0.5f);

        host.Advance(1.0, 0.25);

        Assert.Equal(new Vector3(10f, -1f, 0f), a.WorldPosition);
        Assert.Equal(new Vector3(0f, -1f, 0f), b.WorldPosition);
    }

    [Fact]
    public void Scale_and_rotation_reach_their_targets()
    {
        var button = host.Scene.CreateObject("button");
        button.LocalScale = new Vector3(0.5f, 1f, 1f);
        // OutBack is at about 1.0877 halfway, so X is about 0.5 + 0.5 * 1.0877 = 1.04, above its
        // target of 1.
        Tweens.Scale(button, Vector3.One, 0.5f).SetEase(Ease.OutBack);
        Tweens.Rotate(button, -90f, 0.5f).SetEase(Ease.Linear);

        host.Advance(0.25, 0.25);
        // Out-back overshoots halfway; linear turns half.
        Assert.True(button.LocalScale.X > 1f);
        Assert.Equal(-45f, button.WorldAngle, 3);

        host.Advance(0.25, 0.25);
        // Compared exactly and not to some decimals: the last frame must set the very end value,
        // with no rounding left over from the ease.
        Assert.Equal(Vector3.One, button.LocalScale);
        Assert.Equal(-90f, button.WorldAngle, 3);
    }

    [Fact]
    public void Destroyed_object_is_left_alone_but_the_tween_still_reports_its_end()
    {
        var copy = host.Scene.CreateObject("hint copy");
        Tweens.Move(copy, new Vector3(1f, 1f, 0f), 0.5f).OnKill(log.Note("ended"));
        // One step takes the copy a fifth of the way in time, so the position kept below is
        // neither the start nor the target.
        host.Step(0.1);
        var where = copy.WorldPosition;

        copy.DestroyNow();
        // The tween outlives its object: it must not move it any more, yet it still has to report
        // its end to whoever waits for it.
        host.Advance(1.0, 0.1);

        Assert.Equal(where, copy.WorldPosition);
        Assert.Equal(["ended"], log.Calls);
    }

    [Fact]
    public void Fade_and_colour_drive_any_tinted_target()
    {
        var face = new TintedFake();
        // Fade and Color run on one target together, and neither stops the other. Halfway, alpha
        // is 1 - 0.9 / 2 = 0.55 and each colour part is 0.5.
        Tweens.Fade(face, 0.1f, 1f).SetEase(Ease.Linear);
        Tweens.Color(face, new Vector4(0f, 0f, 0f, 0f), 1f).SetEase(Ease.Linear);

        host.Advance(0.5, 0.25);
        Assert.Equal(0.55f, face.Alpha, 4);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), face.Color);

        host.Advance(0.5, 0.25);
        Assert.Equal(0.1f, face.Alpha, 4);
        Assert.Equal(Vector4.Zero, face.Color);
    }

    [Fact]
    public void Killing_by_scene_object_stops_only_its_tweens()
    {
        var card = host.Scene.CreateObject("card");
        var other = host.Scene.CreateObject("other");
        Tweens.Move(card, Vector3.One, 1f).OnKill(log.Note("card"));
        Tweens.Scale(card, Vector3.Zero, 1f).OnKill(log.Note("card scale"));
        Tweens.Move(other, Vector3.One, 1f).OnKill(log.Note("other"));
        host.Step(0.1);

        // The scene helpers register the object they act on as the kill target, so both tweens of
        // the card are found without naming it again.
        Assert.Equal(2, Tweens.Kill(card));
        Assert.Equal(["card", "card scale"], log.Calls);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    /// <summary>
    /// Plain settable properties are all that Fade and Color need. Both start at full value, which
    /// the tweens read as their start.
    /// </summary>
    private sealed class TintedFake : IAlphaTarget, IColorTarget
    {
        public float Alpha { get; set; } = 1f;

        public Vector4 Color { get; set; } = Vector4.One;
    }
}
