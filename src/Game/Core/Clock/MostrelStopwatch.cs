using Platform.Scenes;

namespace Tavrin.Utilities;

/// <summary>
/// The game clock, a behaviour on the scene object tagged "MainStopwatch": counts seconds while
/// running and tells its subscribers each time a new whole second is reached. It is given time by
/// the frame loop (<see cref="Advance"/>) and never reads a clock itself. While the application is
/// paused (minimised) it stands still, as it would where a paused application renders no frames.
/// </summary>
public class MostrelStopwatch : Behaviour, IFrameDemand
{
    public const string SceneTag = "MainStopwatch";

    private static readonly SceneTagCache<MostrelStopwatch> MainStopwatchCache = new(SceneTag);

    // Single precision, as the clock has always counted; ticks follow its rounding.
    private const double SecondMargin = 0.002;

    private float _time;
    private bool _shouldRun;
    private bool applicationPaused;
    private readonly List<IMostrelStopwatchSubscriber> _subscribers = [];

    /// <summary>The clock of the current scene's object tagged "MainStopwatch", looked up once and cached; none without one.</summary>
    public static MostrelStopwatch? MainStopwatch => MainStopwatchCache.Get();

    public bool IsRunning => _shouldRun;

    /// <summary>
    /// Whether a popup that keeps the player from the board is up (the start-up's, a full-screen ad): the clock
    /// then stands still as while paused, and goes on as it was (a stopped clock stays stopped). The scene sets it.
    /// </summary>
    public Func<bool> IsBoardBlocked { get; set; } = static () => false;

    public void StartTimer()
    {
        _time = 0;
        _shouldRun = true;
    }

    public void StopTimer()
    {
        _shouldRun = false;
        _time = 0;
    }

    public void PauseTimer() => _shouldRun = false;

    public void ResumeTimer() => _shouldRun = true;

    public void AddSubscriber(IMostrelStopwatchSubscriber subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        _subscribers.Add(subscriber);
    }

    public void RemoveSubscriber(IMostrelStopwatchSubscriber subscriber) => _subscribers.Remove(subscriber);

    protected override void OnFrame()
    {
        if (!applicationPaused && !IsBoardBlocked()) Advance(Clock.DeltaTime);
    }

    protected override void OnApplicationPause(bool paused) => applicationPaused = paused;

    /// <summary>A running clock needs the frame that reaches its next whole second; a stopped or paused one none.</summary>
    public double SecondsUntilFrame(FrameClock clock)
    {
        if (!_shouldRun || applicationPaused || IsBoardBlocked()) return double.PositiveInfinity;
        // Just past the second, so the frame's single-precision sum surely crosses it.
        var left = MathF.Floor(_time) + 1 - _time + SecondMargin;
        return clock.TimeScale > 0 ? left / clock.TimeScale : double.PositiveInfinity;
    }

    /// <summary>
    /// One frame of <paramref name="deltaSeconds"/>. At most one notification per frame: a frame
    /// spanning several seconds reports only the new count.
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        if (!_shouldRun) return;
        var old = (int)MathF.Floor(_time);
        _time += deltaSeconds;
        var now = (int)MathF.Floor(_time);
        if (now == old) return;
        // A copy, so a subscriber that stops the clock or unsubscribes does not upset the walk.
        foreach (var subscriber in _subscribers.ToArray()) subscriber.Tick(now);
    }
}
