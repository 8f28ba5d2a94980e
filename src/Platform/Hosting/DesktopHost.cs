using System.Diagnostics;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;
using Raylib_cs;

namespace Platform.Hosting;

/// <summary>
/// The desktop host: a resizable Raylib window running the scene at <see cref="Application.TargetFrameRate"/>.
/// A frame is drawn only when its picture changed (or after a resize, or once a second), otherwise the
/// loop sleeps, so an idle table costs almost nothing. Closing the window quits; minimising pauses; the
/// window's focus reaches the focus callbacks. Raylib allows one window per process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const double MaxFrameSeconds = 0.25;
    private const double RefreshSeconds = 1.0;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameAt;
    private double lastDrawAt;
    private readonly WindowWatch window;
    private bool quitDone;
    private volatile bool closeRequested;
    private bool closed;

    public DesktopHost(string title, int width = 1280, int height = 720)
    {
        // The font's glyphs are rasterised on the pool while the window opens; only their upload waits for it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var font = RaylibBackend.StartFont();
        try
        {
            using (StartupProfile.Phase("open-window"))
            using (var probe = DisplayProbe.Open(out var problem))
            {
                if (problem is not null) throw new InvalidOperationException($"Could not open the window '{title}': {problem}.");
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
                Raylib.InitWindow(width, height, title);
            }

            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException($"Could not open the window '{title}'; is a display available (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}')?");
        }
        catch
        {
            font?.Dispose();
            throw;
        }

        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(320, 240);
        Scene = new Scene();
        Scene.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Scene.MakeCurrent(Scene);
        using (StartupProfile.Phase("font")) Backend = new RaylibBackend(font);
        Drawing = new FrameComposer(Scene, Backend);
        // The mouse and Escape reach the input before each frame; without an audio device the game stays silent.
        Input = new InputDispatcher(Scene, Drawing.Sprites);
        Scene.AddSystem(new RaylibInputFeed(Input), InputDispatcher.SystemOrder - 1);
        using (StartupProfile.Phase("audio")) AudioOutput.OpenDevice();
        window = new WindowWatch(Scene);
        UI.UiSystem.Attach(Scene, Drawing, Input);
    }

    public Scene Scene { get; }

    public RaylibBackend Backend { get; }

    public FrameComposer Drawing { get; }

    public InputDispatcher Input { get; }

    /// <summary>Frames whose picture was drawn; the others cost no drawing.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Runs until the window is closed, then quits.</summary>
    public void Run()
    {
        while (RunFrame()) SleepUntilNextFrame();
        Quit();
    }

    /// <summary>One turn of the loop: window events, one scene frame, drawing if needed. False once the window asked to close.</summary>
    public bool RunFrame()
    {
        ObjectDisposedException.ThrowIf(closed, this);
        if (closeRequested || Raylib.WindowShouldClose()) return false;
        var now = clock.Elapsed.TotalSeconds;
        var delta = Math.Clamp(now - lastFrameAt, 0, MaxFrameSeconds);
        lastFrameAt = now;
        var force = window.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
        using (StartupProfile.Phase("run-frame")) Scene.RunFrame(delta);
        bool drew;
        using (StartupProfile.Phase("compose")) drew = !window.IsMinimised && Drawing.Compose(force || now - lastDrawAt >= RefreshSeconds);
        if (drew)
        {
            lastDrawAt = now;
            DrawnFrames++;
        }
        else
        {
            // Drawing polls the window's events; without it they are polled here.
            Raylib.PollInputEvents();
        }

        return true;
    }

    /// <summary>Ends <see cref="Run"/> after the current frame, as closing the window does; callable from any thread (a signal handler).</summary>
    public void RequestClose() => closeRequested = true;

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
        Backend.Dispose();
        AudioOutput.CloseDevice();
        Raylib.CloseWindow();
    }

    private void SleepUntilNextFrame()
    {
        var frame = 1.0 / Application.TargetFrameRate;
        var wait = lastFrameAt + frame - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}
