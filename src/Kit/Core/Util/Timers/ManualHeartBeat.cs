namespace Quorvel.Core.Util;

/// <summary>A heartbeat that ticks only when its owner calls <see cref="Pump"/> (the engine dispatcher, once a frame).</summary>
public class ManualHeartBeat : IHeartBeat, IDisposable
{
    private readonly HandlerList<Action> handlers = new();

    public virtual event Action HeartBeat
    {
        add => handlers.Add(value);
        remove => handlers.Remove(value);
    }

    /// <summary>Calls the handlers present now, in subscription order, on the calling thread; never throws.</summary>
    public void Pump() => HeartBeatRaiser.Raise(handlers.Snapshot);

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
