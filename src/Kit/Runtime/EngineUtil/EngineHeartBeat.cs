using System.Collections;
using Platform.Scenes;
using Quorvel.Core.Util;

namespace Quorvel.Core.EngineUtil;

/// <summary>A heartbeat driven by a routine of its own, once a frame. The dispatcher hands out its <see cref="ManualHeartBeat"/> instead.</summary>
public class EngineHeartBeat : IHeartBeat, IDisposable
{
    private readonly EngineThreadDispatcherScript script;
    private readonly HandlerList<Action> handlers = new();
    private Routine? routine;
    private bool disposed;

    public EngineHeartBeat(EngineThreadDispatcherScript script)
    {
        this.script = script;
        var body = Beat();
        script.Invoke(() => routine = script.StartRoutine(body));
    }

    public event Action HeartBeat
    {
        add => handlers.Add(value);
        remove => handlers.Remove(value);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (disposing && !script.IsDestroyed)
        {
            var running = routine;
            script.Invoke(() => script.StopRoutine(running ?? routine));
        }

        routine = null;
    }

    // No catch: a throwing subscriber ends this routine, and the engine's routine runner reports it.
    private IEnumerator Beat()
    {
        while (true)
        {
            foreach (var handler in handlers.Snapshot)
            {
                handler();
            }

            yield return null;
        }
    }
}
