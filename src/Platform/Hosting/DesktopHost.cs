using Platform.Audio;
using Platform.Device;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;
using Platform.Time;
using Raylib_cs;

namespace Platform.Hosting;

/// <summary>
/// The desktop host: a resizable Raylib window running the scene at <see cref="Application.TargetFrameRate"/>.
/// The window opens on a thread of its own while the constructing thread builds the scene; that thread then
/// takes the window and runs the frames. A window that cannot open is a <see cref="WindowUnavailableException"/>.
/// A frame is drawn only when its picture changed, and whole until the window is known to show the last
/// whole frame at its size (after a resize, an expose, a restore: <see cref="RaylibBackend.ShowsLastWholeFrame"/>). Between frames
/// nobody needs (nothing animates, no timer is due, no input came) the loop waits for the window's
/// events, at most until the scene's next need (<see cref="Scene.SecondsUntilFrameNeeded"/>), so an
/// idle table costs nothing; <see cref="FrameWake.Request"/> ends the wait from any thread. Closing
/// the window quits; minimising pauses; the window's focus reaches the focus callbacks. Raylib
/// allows one window per process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const double MaxFrameSeconds = 0.25;

    // Shorter waits come between the moves of a drag held still or a slow flight, where a collection may be felt.
    private const double MinRestSeconds = 0.5;

    private readonly ElapsedTime clock = ElapsedTime.StartNew();
    private readonly bool canWait;
    private double lastFrameAt;
    private double waitedFor;
    private bool drewLast;
    private readonly WindowWatch window;
    private bool quitDone;
    private volatile bool closeRequested;
    private bool closed;

    /// <param name="whileOpening">
    /// Runs on this thread while the window opens, with the host whose window is not open yet: the scene may be
    /// built, textures made and text measured, but nothing drawn and no window asked. The host is returned
    /// once both are done. The thread that builds the scene then runs its frames.
    /// </param>
    public DesktopHost(string title, int width = 1280, int height = 720, Action<DesktopHost>? whileOpening = null)
    {
        NativeTuning.BeforeWindow();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var opening = WindowOpening.Start(title, width, height);
        RaylibDisplays.WhileOpening(opening.Displays);
        // The font's glyphs are rasterised on the pool while the window opens; only their upload waits for it.
        var font = RaylibBackend.StartFont();
        try
        {
            Scene = new Scene();
            Scene.Screen.Resize(width, height);
            Scene.MakeCurrent(Scene);
            Backend = new RaylibBackend(font, opening.Opened);
            Drawing = new FrameComposer(Scene, Backend);
            Input = new InputDispatcher(Scene, Drawing.Sprites);
            // Without an audio device the game stays silent.
            using (StartupProfile.Phase("audio")) AudioOutput.OpenDevice();
            window = new WindowWatch(Scene);
            UI.UiSystem.Attach(Scene, Drawing, Input);
            whileOpening?.Invoke(this);
            opening.Finish();
        }
        catch
        {
            if (Backend is null) font?.Dispose();
            Backend?.Dispose();
            opening.Abandon();
            AudioOutput.CloseDevice();
            throw;
        }
        finally
        {
            RaylibDisplays.WhileOpening(null);
        }

        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(320, 240);
        Scene.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        using (StartupProfile.Phase("font")) Backend.WindowOpened();
        // The mouse and Escape reach the input before each frame, from the window now current on this thread.
        Scene.AddSystem(new RaylibInputFeed(Input), InputDispatcher.SystemOrder - 1);
        canWait = WindowEvents.TryInstall();
        var windowThread = Environment.CurrentManagedThreadId;
        // The window's own thread is never waiting when it asks: it looks before its next wait.
        if (canWait) FrameWake.SetWaker(() => { if (Environment.CurrentManagedThreadId != windowThread) WindowEvents.Wake(); });
    }

    public Scene Scene { get; }

    public RaylibBackend Backend { get; }

    public FrameComposer Drawing { get; }

    public InputDispatcher Input { get; }

    /// <summary>The longest wait without a frame, so a need nobody announced is met within this.</summary>
    public double MaxIdleSeconds { get; set; } = 1.0;

    /// <summary>Frames whose picture was drawn; the others cost no drawing.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Frames after which the loop waited for window events instead of stepping on at the frame rate.</summary>
    public long IdleWaits { get; private set; }

    /// <summary>Runs until the window is closed, then quits.</summary>
    public void Run()
    {
        while (RunFrame()) WaitForNextFrame();
        Quit();
    }

    /// <summary>
    /// One turn of the loop, top to bottom: what the window's last poll brought (a resize, an expose, a restore),
    /// one scene frame, then the frame planned and presented (<see cref="FrameComposer.Compose"/>, then the
    /// backend's <see cref="FramePlanner"/> and one presenter), which polls the window's events again; the wait
    /// is <see cref="WaitForNextFrame"/>. False once the window asked to close.
    /// </summary>
    public bool RunFrame()
    {
        ObjectDisposedException.ThrowIf(closed, this);
        if (closeRequested || Raylib.WindowShouldClose()) return false;
        FrameWake.FrameBegins();
        var delta = TakeFrameTime();
        TakeWindowEvents();
        using (StartupProfile.Phase("run-frame")) Scene.RunFrame(delta);
        drewLast = PlanAndPresent();
        return true;
    }

    // A frame after a wait covers the whole wait, so the game clock and the timers lose no time.
    private double TakeFrameTime()
    {
        var now = clock.Elapsed.TotalSeconds;
        var delta = Math.Clamp(now - lastFrameAt, 0, MaxFrameSeconds + waitedFor);
        lastFrameAt = now;
        waitedFor = 0;
        return delta;
    }

    // What the last poll saw of the window: any resize counts, also one undone within it.
    private void TakeWindowEvents()
    {
        var resized = Raylib.IsWindowResized();
        var changed = window.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
        var exposed = WindowEvents.TakeRefreshRequest();
        if (resized) Backend.WindowResized();
        else if (changed || exposed) Backend.WindowContentsLost();
    }

    // Until the window is known to show the last whole frame at its size, every frame is drawn whole. Drawing polls
    // the window's events; a frame that drew nothing polls them here.
    private bool PlanAndPresent()
    {
        bool drew;
        using (StartupProfile.Phase("compose")) drew = !window.IsMinimised && Drawing.Compose(force: !Backend.ShowsLastWholeFrame);
        if (drew) DrawnFrames++;
        else Raylib.PollInputEvents();
        return drew;
    }

    /// <summary>Ends <see cref="Run"/> after the current frame, as closing the window does; callable from any thread (a signal handler).</summary>
    public void RequestClose()
    {
        closeRequested = true;
        FrameWake.Request();
    }

    public void SaveScreenshot(string path) => Backend.SaveScreenshot(path);

    /// <summary>Sends the quit callbacks and saves the stored preferences; once.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        ApplicationQuit.Run(Scene);
    }

    public void Dispose()
    {
        if (closed) return;
        Quit();
        closed = true;
        FrameWake.SetWaker(null);
        Backend.Dispose();
        AudioOutput.CloseDevice();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Waits until the next frame is due: one frame period, or, when nothing needs a frame before then,
    /// until a window event, a wake or the scene's next need. <see cref="Run"/> calls it after every frame.
    /// </summary>
    public void WaitForNextFrame()
    {
        var nextFrameAt = lastFrameAt + 1.0 / Application.TargetFrameRate;
        // A changed picture may still be settling (layout, what reacts to it): the next frame comes at the rate.
        if (canWait && !drewLast && !closeRequested && !FrameWake.IsRequested)
        {
            var needAt = lastFrameAt + Math.Min(Scene.SecondsUntilFrameNeeded(), MaxIdleSeconds);
            if (needAt > nextFrameAt)
            {
                IdleWaits++;
                waitedFor = needAt - lastFrameAt;
                // A wait this long is the table at rest: what the work before it left behind goes back first.
                if (needAt - clock.Elapsed.TotalSeconds >= MinRestSeconds)
                {
                    Backend.Rest();
                    MemoryTrim.TrimIfWorthwhile();
                }

                WindowEvents.Wait(needAt - clock.Elapsed.TotalSeconds);
            }
        }

        // Never faster than the frame rate, also when events end the wait at once (a moving mouse).
        var rest = nextFrameAt - clock.Elapsed.TotalSeconds;
        if (rest > 0) Thread.Sleep(TimeSpan.FromSeconds(rest));
    }
}
