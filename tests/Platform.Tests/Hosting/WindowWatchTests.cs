/*
 * Feeds window states to a watch one update at a time, and checks what reaches the scene and when
 * the update answers true. The call log is static, so it is cleared before each case.
 */
using Platform.Hosting;
using Platform.Tests.Scenes;

namespace Platform.Tests.Hosting;

public class WindowWatchTests
{
    public WindowWatchTests() => CallLog.Reset();

    [Fact]
    public void Minimising_pauses_restoring_resumes_and_focus_changes_reach_behaviours()
    {
        var host = new HeadlessHost(800, 600);
        host.Scene.CreateObject("game").AddBehaviour<Recorder>();
        // Drops whatever the recorder logged while it was being added, so only the watch's calls
        // are compared.
        CallLog.Reset();
        var watch = new WindowWatch(host.Scene);

        Assert.False(watch.Update(800, 600, isMinimised: false, isFocused: true));
        // Losing focus reaches the behaviour but returns false, while minimising, restoring and
        // resizing return true.
        Assert.False(watch.Update(800, 600, isMinimised: false, isFocused: false));
        Assert.True(watch.Update(800, 600, isMinimised: true, isFocused: false));
        Assert.True(watch.Update(800, 600, isMinimised: false, isFocused: true));

        Assert.Equal(["game:Focus(False)", "game:Pause(True)", "game:Pause(False)", "game:Focus(True)"], CallLog.Entries);
    }

    [Fact]
    public void A_resize_reaches_the_screen_and_asks_for_a_redraw()
    {
        var host = new HeadlessHost(800, 600);
        var watch = new WindowWatch(host.Scene);

        Assert.True(watch.Update(500, 900, isMinimised: false, isFocused: true));

        Assert.Equal((500, 900), (host.Scene.Screen.Width, host.Scene.Screen.Height));
        Assert.Equal(Platform.Display.ScreenOrientation.Portrait, host.Scene.Screen.Orientation);
    }
}
