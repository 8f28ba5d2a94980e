using System.Numerics;
using Platform.Scenes;

namespace Platform.UI.Input;

/// <summary>
/// Reports a swipe when a touch ends at least <see cref="MinDistance"/> pixels from where it began,
/// within <see cref="MaxSeconds"/>; the direction is the larger of the two movements.
/// </summary>
public sealed class SwipeDetector : Behaviour, IFrameDemand
{
    private Vector2 start;
    private double startedAt;
    private bool tracking;

    public float MinDistance { get; set; } = 80f;

    public float MaxSeconds { get; set; } = 1f;

    public event Action<Swipe>? Swiped;

    public static SwipeDirection DirectionOf(Vector2 delta) =>
        MathF.Abs(delta.X) >= MathF.Abs(delta.Y)
            ? delta.X < 0 ? SwipeDirection.Left : SwipeDirection.Right
            : delta.Y < 0 ? SwipeDirection.Up : SwipeDirection.Down;

    // Touches come with frames of their own.
    double IFrameDemand.SecondsUntilFrame(FrameClock clock) => double.PositiveInfinity;

    protected internal override void OnFrame()
    {
        var touches = TouchInput.For(Scene);
        if (touches.TouchCount == 0)
        {
            tracking = false;
            return;
        }

        var touch = touches.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                start = touch.Position;
                startedAt = Clock.UnscaledTime;
                tracking = true;
                break;
            case TouchPhase.Ended when tracking:
                tracking = false;
                var delta = touch.Position - start;
                if (delta.Length() >= MinDistance && Clock.UnscaledTime - startedAt <= MaxSeconds)
                    Swiped?.Invoke(new Swipe(start, touch.Position, DirectionOf(delta)));
                break;
            case TouchPhase.Canceled:
                tracking = false;
                break;
        }
    }
}
