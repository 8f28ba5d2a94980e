using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Input;
using Platform.Scenes;

namespace Platform.UI.Input;

/// <summary>
/// Touches as a phone reports them, from the scene's pointer: the mouse acts as one finger. A touch
/// that ended still counts in the frame it ended, with the phase <see cref="TouchPhase.Ended"/>. A press
/// that began and ended between two frames (a fast tap) begins in one frame and ends in the next, as a
/// phone reports it.
/// </summary>
public sealed class TouchInput : IFrameSystem, IFrameDemand
{
    private static readonly ConditionalWeakTable<Scene, TouchInput> ByScene = [];
    private readonly Scene scene;
    private Touch? touch;
    private bool wasPressed;
    private Vector2? endsAt;
    // A scene keeps its one dispatcher: looked up once, not every frame.
    private InputDispatcher? dispatcher;

    private TouchInput(Scene scene)
    {
        this.scene = scene;
        // Right after the dispatcher has turned this frame's raw input into events.
        scene.AddSystem(this, InputDispatcher.SystemOrder + 1);
    }

    public int TouchCount => touch is null ? 0 : 1;

    public static TouchInput For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return ByScene.GetValue(scene, static s => new TouchInput(s));
    }

    public Touch GetTouch(int index) =>
        index == 0 && touch is { } t ? t : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");

    // A touch reported this frame changes phase or goes on the next one.
    double IFrameDemand.SecondsUntilFrame(FrameClock clock) => touch is not null || endsAt is not null || wasPressed ? 0 : double.PositiveInfinity;

    void IFrameSystem.RunFrame(FrameClock clock)
    {
        var input = dispatcher ??= InputDispatcher.For(scene);
        var pressed = input.IsPressed;
        var at = input.Position;
        var last = touch?.Position ?? at;
        if (endsAt is { } end)
        {
            endsAt = null;
            touch = new Touch(0, end, end - last, TouchPhase.Ended);
            wasPressed = false;
            return;
        }

        if (!wasPressed && !pressed && input.PressBeganThisFrame && input.PressEndedThisFrame)
        {
            touch = new Touch(0, input.PressPosition, Vector2.Zero, TouchPhase.Began);
            endsAt = input.ReleasePosition;
            return;
        }

        touch = (wasPressed, pressed) switch
        {
            (false, true) => new Touch(0, at, Vector2.Zero, TouchPhase.Began),
            (true, true) => new Touch(0, at, at - last, at == last ? TouchPhase.Stationary : TouchPhase.Moved),
            (true, false) => new Touch(0, at, at - last, TouchPhase.Ended),
            _ => null,
        };
        wasPressed = pressed;
    }
}
