using Platform.Scenes;
using Quorvel.Core.Util;
using ITimer = Quorvel.Core.Util.ITimer;

namespace Quorvel.Core.EngineUtil;

/// <summary>
/// A one-shot timer as an engine routine. Starting, stopping and restarting are posted through the
/// dispatcher, so they run on the engine thread in the order they were asked for.
/// </summary>
public class EngineTimer : ITimer
{
    private readonly EngineThreadDispatcherScript script;
    private readonly Action action;
    private Routine? routine;

    public EngineTimer(TimeSpan delay, Action action, EngineThreadDispatcherScript script)
    {
        this.script = script;
        this.action = action;
        var body = EngineThreadDispatcherScript.TimerRoutine(delay, action);
        script.Invoke(() => routine = script.StartRoutine(body));
    }

    public void Cancel()
    {
        if (script.IsDestroyed)
        {
            return;
        }

        script.Invoke(() => script.StopRoutine(routine));
    }

    /// <summary>Runs the action again after <paramref name="newTime"/>, also when it has already fired.</summary>
    public void RestartWithTime(TimeSpan newTime)
    {
        if (script.IsDestroyed)
        {
            return;
        }

        script.Invoke(() =>
        {
            Cancel();
            routine = script.StartRoutine(EngineThreadDispatcherScript.TimerRoutine(newTime, action));
        });
    }

    public void RestartWithTime(float newTime) => RestartWithTime(TimeSpan.FromSeconds(newTime));
}
