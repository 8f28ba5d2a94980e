/*
 * Checks that exceptions from user code do not escape TweenEngine.Update but are logged. A failed
 * callback leaves the other work running, while a failed setter ends its own tween.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

[Collection(nameof(EngineLogCollection))]
public class FailureTests
{
    private readonly TweenEngine engine = new();
    private readonly Recorder log = new();

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_of_the_frame_runs()
    {
        var logged = new List<string>();
        using var _ = new LogCapture(logged);
        // Both calls are due in the same frame, and the throwing one was created first, so "next"
        // proves that the frame went on.
        engine.DelayedCall(0f, () => throw new FormatException("bad label"));
        engine.DelayedCall(0f, log.Note("next"));

        engine.Update(0.1f, 0.1f);

        Assert.Equal(["next"], log.Calls);
        Assert.Contains(logged, m => m.Contains("bad label"));
    }

    [Fact]
    public void A_throwing_setter_stops_its_tween_with_a_kill_report()
    {
        var logged = new List<string>();
        using var _ = new LogCapture(logged);
        var tween = engine.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f)
            .OnComplete(log.Note("complete"))
            .OnKill(log.Note("kill"));

        engine.Update(0.1f, 0.1f);
        // A second frame shows that the setter is not tried again: "gone" is logged once, and the
        // tween reports a kill but no completion.
        engine.Update(1f, 1f);

        Assert.False(tween.IsActive);
        Assert.Equal(["kill"], log.Calls);
        Assert.Single(logged, m => m.Contains("gone"));
    }
}
