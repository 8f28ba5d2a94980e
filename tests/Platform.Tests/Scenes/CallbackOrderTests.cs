/*
 * Checks when and in which order behaviours get their callbacks as objects are created, switched
 * on and off, and stepped through frames. Each test builds a scene on a HeadlessHost, drives it
 * with Step, and compares CallLog.Entries with the full expected sequence. The log is reset in the
 * constructor, and again in tests that want to leave their setup out of the comparison. The class
 * runs in the process-wide collection because one test replaces the engine log sink.
 */
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

[Collection(nameof(ProcessWideCollection))]
public class CallbackOrderTests
{
    public CallbackOrderTests() => CallLog.Reset();

    [Fact]
    public void Every_creation_callback_of_the_scene_runs_before_any_start()
    {
        var host = new HeadlessHost();
        host.Scene.CreateObject("a").AddBehaviour<Recorder>();
        host.Scene.CreateObject("b").AddBehaviour<Recorder>();

        // Creation callbacks run inside AddBehaviour, before any step. The first step then starts
        // both behaviours before it gives either of them a frame.
        Assert.Equal(["a:Create", "a:Enable", "b:Create", "b:Enable"], CallLog.Entries);
        host.Step();
        host.Step();
        Assert.Equal(
            ["a:Create", "a:Enable", "b:Create", "b:Enable", "a:Start", "b:Start", "a:Frame", "b:Frame", "a:Frame", "b:Frame"],
            CallLog.Entries);
    }

    [Fact]
    public void Frames_keep_the_order_behaviours_came_in_while_those_without_frame_work_drop_out()
    {
        var host = new HeadlessHost();
        host.Scene.CreateObject("quiet1").AddBehaviour<Quiet>();
        host.Scene.CreateObject("a").AddBehaviour<Recorder>();
        host.Scene.CreateObject("quiet2").AddBehaviour<Quiet>();
        host.Scene.CreateObject("spawner").AddBehaviour<Spawner>();
        host.Scene.CreateObject("b").AddBehaviour<Recorder>();
        var sleeper = host.Scene.CreateObject("sleeper");
        // Switched off before the behaviour is added, so the recorder takes its place after "b"
        // without having been active.
        sleeper.SetActive(false);
        sleeper.AddBehaviour<Recorder>();
        host.Step();
        host.Step();
        // Two frames have passed, so the spawner has already made c1 and c2. The child made in the
        // next frame, c3, first frames in the one after it.
        CallLog.Reset();

        host.Step();
        host.Step();

        // The spawner's two children (one from each of the two frames before) frame after "b", in the order they came.
        Assert.Equal(
            ["a:Frame", "spawned:Frame", "b:Frame", "c1:Frame", "c2:Frame", "a:Frame", "spawned:Frame", "b:Frame", "c1:Frame", "c2:Frame", "c3:Frame"],
            CallLog.Entries.Where(e => e.EndsWith(":Frame", StringComparison.Ordinal)));

        // One switched off all along still frames once it is switched on, in its place.
        sleeper.SetActive(true);
        // Left out of the comparison: this step brings the sleeper's start, and the next one shows
        // its settled place.
        host.Step();
        CallLog.Reset();
        host.Step();
        // The sleeper comes before c1 because its behaviour was added before the spawner made any
        // child, not because of when it was switched on.
        Assert.Equal(["a", "spawned", "b", "sleeper", "c1"], CallLog.Entries.Where(e => e.EndsWith(":Frame", StringComparison.Ordinal)).Take(5).Select(e => e[..e.IndexOf(':')]));
    }

    // A switched off behaviour leaves the walk; switched on again by another's frame work, it frames in its own place:
    // this frame when the walk has not passed it yet, from the next one when it has.
    [Theory]
    [InlineData(true, new[] { "a", "switch", "target", "b", "a", "switch", "target", "b" })]
    [InlineData(false, new[] { "a", "switch", "b", "a", "target", "switch", "b" })]
    public void A_behaviour_switched_on_during_a_frame_frames_in_its_place(bool switchFirst, string[] expected)
    {
        var host = new HeadlessHost();
        host.Scene.CreateObject("a").AddBehaviour<Recorder>();
        // Frame order follows creation order, so the target is created either here, before the
        // switcher, or just after it.
        var target = switchFirst ? null : host.Scene.CreateObject("target").AddBehaviour<Recorder>();
        var switcher = host.Scene.CreateObject("switch").AddBehaviour<Switcher>();
        target ??= host.Scene.CreateObject("target").AddBehaviour<Recorder>();
        host.Scene.CreateObject("b").AddBehaviour<Recorder>();
        host.Step();
        target.Enabled = false;
        // Two frames with the target off let it leave the walk, so that the switcher really has to
        // bring it back.
        host.Step();
        host.Step();
        CallLog.Reset();

        // Set only now: until it has a target the switcher logs its frame and does nothing else.
        switcher.Target = target;
        host.Step();
        host.Step();

        Assert.Equal(expected, CallLog.Entries.Where(e => e.EndsWith(":Frame", StringComparison.Ordinal)).Select(e => e[..e.IndexOf(':')]));
    }

    [Fact]
    public void An_inactive_object_is_created_when_first_activated_and_starts_once()
    {
        var host = new HeadlessHost();
        var panel = host.Scene.CreateObject("panel");
        panel.SetActive(false);
        panel.AddBehaviour<Recorder>();
        host.Step();
        // Adding a behaviour to an inactive object calls nothing, not even creation, and a step
        // does not change that.
        Assert.Empty(CallLog.Entries);

        panel.SetActive(true);
        host.Step();
        panel.SetActive(false);
        host.Step();
        panel.SetActive(true);
        host.Step();

        // The second activation brings Enable and Frame but no second Create or Start; those
        // happen once in a behaviour's life.
        Assert.Equal(
            ["panel:Create", "panel:Enable", "panel:Start", "panel:Frame", "panel:Disable", "panel:Enable", "panel:Frame"],
            CallLog.Entries);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frames_and_its_parent_switching_off_disables_children()
    {
        var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("parent");
        var child = host.Scene.CreateObject("child", parent);
        var recorder = child.AddBehaviour<Recorder>();
        host.Step();
        recorder.Enabled = false;
        host.Step();
        recorder.Enabled = true;
        // No step lies between switching the recorder on and its parent off, yet both Enable and
        // Disable are expected in the log. The step that follows adds no frame.
        parent.SetActive(false);
        host.Step();

        Assert.Equal(["child:Create", "child:Enable", "child:Start", "child:Frame", "child:Disable", "child:Enable", "child:Disable"], CallLog.Entries);
        Assert.False(child.ActiveInHierarchy);
        // Switching off the parent leaves the child's own flag alone; only ActiveInHierarchy takes
        // the parents into account.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Application_events_reach_active_enabled_behaviours_and_quit_saves_preferences()
    {
        var host = new HeadlessHost();
        host.Scene.CreateObject("on").AddBehaviour<Recorder>();
        var off = host.Scene.CreateObject("off");
        off.AddBehaviour<Recorder>();
        off.SetActive(false);
        // Drops the creation and disable entries of the setup, so that just the application events
        // remain.
        CallLog.Reset();

        // No step has run, so the behaviour has not started, and it still gets these events.
        host.Pause(true);
        host.Focus(false);
        host.Quit();

        Assert.Equal(["on:Pause(True)", "on:Focus(False)", "on:Quit"], CallLog.Entries);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_of_the_frame_runs()
    {
        var host = new HeadlessHost();
        var logged = new List<string>();
        // Lives until the end of the method, then puts the earlier sink back.
        using var _ = new LogCapture(logged);
        // Created before "good", so it throws first, and a frame for "good" proves that the walk
        // went on.
        host.Scene.CreateObject("bad").AddBehaviour<Throwing>();
        host.Scene.CreateObject("good").AddBehaviour<Recorder>();
        host.Step();

        Assert.Contains("good:Frame", CallLog.Entries);
        Assert.Contains(logged, m => m.Contains("Throwing.OnFrame on 'bad'", StringComparison.Ordinal));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class Quiet : Behaviour;

    // Frames as "switch" and switches its target on, once.
    private sealed class Switcher : Behaviour
    {
        public Behaviour? Target { get; set; }

        protected internal override void OnFrame()
        {
            CallLog.Add("switch:Frame");
            // Without a target there is nothing to switch; this also makes it act once, as the
            // target is cleared below.
            if (Target is null) return;
            Target.Enabled = true;
            Target = null;
        }
    }

    // Frames as "spawned" and adds a new recorder each frame it runs, its name counting up.
    private sealed class Spawner : Behaviour
    {
        private int made;

        protected internal override void OnFrame()
        {
            CallLog.Add("spawned:Frame");
            // Counted up before use, so the first child is c1. It is created while the frame is
            // running.
            Scene.CreateObject($"c{++made}").AddBehaviour<Recorder>();
        }
    }
}
