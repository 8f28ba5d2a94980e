/*
 * Checks when destroyed objects go, which callbacks they get on the way, and what an unload leaves
 * behind. Destroy only marks an object; the host's Step removes it at the end of the frame, so
 * tests step once before they look. UnloadAll is checked without a step, as it takes effect at
 * once.
 */
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class DestroyTests
{
    public DestroyTests() => CallLog.Reset();

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var killer = host.Scene.CreateObject("killer").AddBehaviour<DestroyOnFrame>();
        var victim = host.Scene.CreateObject("victim");
        victim.Tag = "Victim";
        host.Scene.CreateObject("child", victim).AddBehaviour<Recorder>();
        // Added after the child's recorder, so the child frames first. Removal goes the other way
        // round, the victim before its child.
        victim.AddBehaviour<Recorder>();
        killer.Target = victim;
        // Frame 1 passes without harm, as the killer acts in frame 2; that keeps creation and
        // start out of the log compared below.
        host.Step();
        CallLog.Reset();

        host.Step();

        // The victim still ran its frame after being marked, then went at the frame's end, children too.
        Assert.Equal(["child:Frame", "victim:Frame", "victim:Disable", "victim:Destroy", "child:Disable", "child:Destroy"], CallLog.Entries);
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.Scene.FindByTag("Victim"));
        CallLog.Reset();
        host.Step();
        Assert.Empty(CallLog.Entries);
    }

    [Fact]
    public void Destroying_an_object_that_was_never_active_calls_no_destroy_callback()
    {
        var host = new HeadlessHost();
        var hidden = host.Scene.CreateObject("hidden");
        hidden.SetActive(false);
        hidden.AddBehaviour<Recorder>();
        hidden.Destroy();
        host.Step();

        Assert.Empty(CallLog.Entries);
        Assert.True(hidden.IsDestroyed);
        // Removal also takes the object out of the scene's roots, although it was never active.
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void Unload_keeps_only_objects_kept_across_loads()
    {
        var host = new HeadlessHost();
        var kept = host.Scene.CreateObject("dispatcher");
        kept.KeepAcrossLoads = true;
        kept.IsHidden = true;
        var board = host.Scene.CreateObject("board");

        host.Scene.UnloadAll();

        Assert.True(board.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // The kept object is alive but hidden, and Roots is expected to leave it out.
        Assert.Empty(host.Scene.Roots);
    }

    private sealed class DestroyOnFrame : Behaviour
    {
        public SceneObject? Target;

        protected internal override void OnFrame()
        {
            // Acts in one frame only, so Destroy is called a single time.
            if (Clock.FrameCount == 2) Target?.Destroy();
        }
    }
}
