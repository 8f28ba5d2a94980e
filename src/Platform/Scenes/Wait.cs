namespace Platform.Scenes;

/// <summary>
/// What a routine may yield. Besides these: null waits one frame, a <see cref="Task"/> waits until it
/// completes, a <see cref="Routine"/> waits until it ends, and an <see cref="System.Collections.IEnumerator"/> runs as a nested routine.
/// </summary>
public static class Wait
{
    public static WaitSeconds Seconds(double seconds) => new(seconds);

    public static WaitSeconds SecondsUnscaled(double seconds) => new(seconds, unscaled: true);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
