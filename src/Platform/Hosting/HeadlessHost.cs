using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;

namespace Platform.Hosting;

/// <summary>
/// A host without a window: the caller steps the clock by hand, so game logic runs in tests frame by
/// frame. Frames are drawn into a <see cref="RecordingBackend"/>. It makes its scene the current one.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    public HeadlessHost(int screenWidth = 1280, int screenHeight = 720)
        : this(new Scene(), screenWidth, screenHeight)
    {
    }

    /// <summary>A host for a scene made before it (a test's scene that already has listeners or objects).</summary>
    public HeadlessHost(Scene scene, int screenWidth = 1280, int screenHeight = 720)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        Scene.Screen.Resize(screenWidth, screenHeight);
        Scene.MakeCurrent(Scene);
        Drawing = new FrameComposer(Scene, Backend);
        Input = new InputDispatcher(Scene, Drawing.Sprites);
        UI.UiSystem.Attach(Scene, Drawing, Input);
    }

    public Scene Scene { get; }

    public RecordingBackend Backend { get; } = new();

    public FrameComposer Drawing { get; }

    /// <summary>Feed synthetic pointer and back-key input here; it is dispatched at the start of the next step.</summary>
    public InputDispatcher Input { get; }

    /// <summary>Runs one frame of the given length and draws it.</summary>
    public void Step(double seconds = DefaultFrameSeconds)
    {
        Scene.RunFrame(seconds);
        Drawing.Compose();
    }

    /// <summary>Runs frames of the given length until at least the given time has passed.</summary>
    public void Advance(double seconds, double frameSeconds = DefaultFrameSeconds)
    {
        if (!(frameSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last more than 0 seconds.");
        var frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>The window changed size; the next frame is drawn for the new size.</summary>
    public void Resize(int width, int height) => Scene.Screen.Resize(width, height);

    public void Pause(bool paused) => Scene.SendApplicationPause(paused);

    public void Focus(bool focused) => Scene.SendApplicationFocus(focused);

    public void Quit() => ApplicationQuit.Run(Scene);
}
