using System.Numerics;
using Platform.Scenes;
using Raylib_cs;

namespace Platform.Input;

/// <summary>
/// Turns the window's mouse and keys into the dispatcher's raw input, every press and release in the
/// order they happened; runs just before the dispatcher. Keys come from Raylib's queue of presses,
/// the mouse from <see cref="GlfwInputHook"/> (or, where it is missing, from the button's state once a frame).
/// </summary>
internal sealed class RaylibInputFeed(InputDispatcher dispatcher) : IFrameSystem, IFrameDemand
{
    private readonly bool events = GlfwInputHook.TryInstall();
    private Vector2 lastPosition = new(float.NaN);
    private bool wasDown;

    // The window's events wake a waiting host: the feed needs no frames of its own.
    public double SecondsUntilFrame(FrameClock clock) => double.PositiveInfinity;

    public void RunFrame(FrameClock clock)
    {
        if (events) FeedEvents();
        else FeedState();
        RaylibKeyQueue.Take();
        if (RaylibKeyQueue.WasPressed(KeyboardKey.Escape)) dispatcher.PressBackKey();
    }

    private void FeedEvents()
    {
        while (GlfwInputHook.TryTake(out var kind, out var at))
        {
            switch (kind)
            {
                case PointerInputKind.Down: dispatcher.PointerDown(at); break;
                case PointerInputKind.Up: dispatcher.PointerUp(at); break;
                default: dispatcher.PointerMove(at); break;
            }
        }
    }

    private void FeedState()
    {
        var position = Raylib.GetMousePosition();
        if (position != lastPosition)
        {
            dispatcher.PointerMove(position);
            lastPosition = position;
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !wasDown) dispatcher.PointerDown(position);
        else if (!down && wasDown) dispatcher.PointerUp(position);
        wasDown = down;
    }
}
