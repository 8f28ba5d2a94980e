using System.Collections;
using Platform.Scenes;
using Quorvel.Core.Util;
using ITimer = Quorvel.Core.Util.ITimer;

namespace Quorvel.Core.EngineUtil;

/// <summary>
/// The per-frame half of <see cref="EngineThreadDispatcher"/>: runs the work other threads queued,
/// then pumps the shared heartbeat once. Lives on a hidden scene object.
/// </summary>
public class EngineThreadDispatcherScript : Behaviour
{
    private readonly PostedQueue<Action?> posted = new();

    /// <summary>Pumped once a frame after the queued work; nothing is pumped while it is unset.</summary>
    public ManualHeartBeat? HeartBeat { get; set; }

    public Thread? EngineThread { get; set; }

    /// <summary>Whether the caller is the engine thread; setting true records the caller, false clears the record (then every call queues).</summary>
    public bool IsEngineThread
    {
        get => EngineThread is { } engine && engine == Thread.CurrentThread;
        set => EngineThread = value ? Thread.CurrentThread : null;
    }

    /// <summary>Runs the action now on the engine thread, else queues it for the next frame. Never throws.</summary>
    public void Invoke(Action? action)
    {
        try
        {
            if (IsEngineThread)
            {
                // Nested on the caller's stack, so work an action posts on the engine thread runs at once.
                action!();
                return;
            }

            posted.Post(action);
        }
        catch (Exception)
        {
            // The poster did not call the work; its failure stays here.
        }
    }

    public ITimer StartTimer(TimeSpan delay, Action action) => new EngineTimer(delay, action, this);

    /// <summary>The routine of one timer: wait the delay in game-clock seconds, run the action once.</summary>
    public static IEnumerator TimerRoutine(TimeSpan delay, Action action)
    {
        yield return Wait.Seconds(delay.TotalSeconds);
        action();
    }

    protected override void OnFrame()
    {
        posted.Drain(GuardedAction.Run);
        HeartBeat?.Pump();
    }
}
