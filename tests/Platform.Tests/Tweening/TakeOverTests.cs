/*
 * Checks which tween may write a scene object's position or angle when several overlap on it. The
 * tests queue moves, rotations and sequences on one engine, advance time by hand with Step, then
 * read the object's state and the callback log. The tween whose run begins last wins, not the one
 * created last, and the overtaken one still completes. xUnit builds a new instance for each test
 * case, so engine, card and log start fresh.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TakeOverTests
{
    private readonly TweenEngine engine = new();
    private readonly SceneObjectFixture card = new();
    private readonly Recorder log = new();

    private void Step(float seconds) => engine.Update(seconds, seconds);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_move_that_starts_later_takes_over_whatever_order_they_were_made_in(bool laterMadeFirst)
    {
        // Runs from 1 to 1.5 and changes only y, while the late move runs from 1.25 to 1.75 and
        // changes x, so x alone shows which one is writing.
        Tween Early() => engine.Move(card.Object, new Vector3(0f, -1f, 0f), 0.5f).SetDelay(1f).SetEase(Ease.Linear).OnComplete(log.Note("early"));
        Tween Late() => engine.Move(card.Object, new Vector3(4f, 0f, 0f), 0.5f).SetDelay(1.25f).SetEase(Ease.Linear).OnComplete(log.Note("late"));
        if (laterMadeFirst) { Late(); Early(); } else { Early(); Late(); }

        // Lands exactly on the late start, with the early move halfway through its own run.
        Step(1.25f);
        Step(0.25f);
        // Halfway along the late move; the early one would have kept x at 0.
        Assert.Equal(2f, card.Object.WorldPosition.X);

        Step(0.25f);
        Assert.Equal(new Vector3(4f, 0f, 0f), card.Object.WorldPosition);
        // The overtaken move still reports its end.
        Assert.Equal(["early", "late"], log.Calls.Order());
    }

    [Fact]
    public void Overtaken_move_never_writes_again_even_after_the_new_one_ends()
    {
        engine.Move(card.Object, new Vector3(0f, -1f, 0f), 2f);
        Step(0.5f);
        // A local move must overtake a world move too; the card has no parent, so both use the
        // same coordinates.
        engine.MoveLocal(card.Object, new Vector3(5f, 5f, 0f), 0.5f);
        Step(0.5f);
        // The first move would last until 2 and time is now 1.5, so if it were still writing it
        // would pull the card off its target here.
        Step(0.5f);

        Assert.Equal(new Vector3(5f, 5f, 0f), card.Object.WorldPosition);
    }

    [Fact]
    public void Win_style_groups_hand_the_card_from_one_to_the_next()
    {
        // Three groups started at once on the last card: drop, scatter with a turn, fly off turning back.
        var scatter = new Vector3(1f, -2f, 0f);
        // Delays count from now: the drop runs 1.02 to 1.52, the scatter 1.04 to 1.54 and the
        // fly-off 2.56 to 3.06.
        engine.Sequence().SetDelay(1.02f).Append(engine.Move(card.Object, new Vector3(0f, -1f, 0f), 0.5f));
        engine.Sequence().SetDelay(1.04f)
            .Append(engine.Move(card.Object, scatter, 0.5f))
            .Join(engine.Rotate(card.Object, 45f, 0.5f));
        engine.Sequence().SetDelay(2.56f)
            .Append(engine.Move(card.Object, new Vector3(10f, -10f, 0f), 0.5f))
            .Join(engine.Rotate(card.Object, 0f, 0.5f))
            .OnComplete(log.Note("finished"));

        // Small steps let drop and scatter overlap for many updates; the loop stops near 1.6,
        // between the end of the scatter and the fly-off.
        for (var t = 0f; t < 1.6f; t += 0.02f)
            Step(0.02f);
        // The drop ended at 1.52 without pulling the card back down.
        Assert.Equal(scatter, card.Object.WorldPosition);
        Assert.Equal(45f, card.Object.WorldAngle);

        Step(2f);
        Assert.Equal(new Vector3(10f, -10f, 0f), card.Object.WorldPosition);
        Assert.Equal(0f, card.Object.WorldAngle);
        Assert.Equal(["finished"], log.Calls);
    }

    [Fact]
    public void Different_properties_and_different_objects_do_not_take_over_each_other()
    {
        var other = new SceneObjectFixture();
        engine.Move(card.Object, new Vector3(2f, 0f, 0f), 1f).SetEase(Ease.Linear);
        engine.Move(other.Object, new Vector3(0f, 2f, 0f), 1f).SetEase(Ease.Linear);
        engine.Scale(card.Object, new Vector3(3f, 3f, 1f), 1f).SetEase(Ease.Linear);

        Step(1f);

        Assert.Equal(new Vector3(2f, 0f, 0f), card.Object.WorldPosition);
        Assert.Equal(new Vector3(0f, 2f, 0f), other.Object.WorldPosition);
        Assert.Equal(new Vector3(3f, 3f, 1f), card.Object.LocalScale);
    }

    /// <summary>A fresh scene object at the origin.</summary>
    private sealed class SceneObjectFixture
    {
        /// <summary>
        /// Made in its own headless host, which is never stepped; only the test's engine moves the
        /// object.
        /// </summary>
        public Platform.Scenes.SceneObject Object { get; } = new HeadlessHost().Scene.CreateObject("card");
    }
}
