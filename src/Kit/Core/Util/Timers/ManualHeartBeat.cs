namespace Quorvel.Core.Util;

/// <summary>A heartbeat that ticks only when its owner calls <see cref="Pump"/> (the engine dispatcher, once a frame).</summary>
public class ManualHeartBeat : IHeartBeat, IHeartBeatNeeds, IDisposable
{
    private readonly HandlerList<Action> handlers = new();
    private readonly Dictionary<Action, Func<TimeSpan>> needs = [];

    public virtual event Action HeartBeat
    {
        add => handlers.Add(value);
        remove
        {
            handlers.Remove(value);
            if (value is not null && Array.IndexOf(handlers.Snapshot, value) < 0)
            {
                lock (needs)
                {
                    needs.Remove(value);
                }
            }
        }
    }

    /// <summary>Calls the handlers present now, in subscription order, on the calling thread; never throws.</summary>
    public void Pump() => HeartBeatRaiser.Raise(handlers.Snapshot);

    public void SetBeatNeed(Action handler, Func<TimeSpan> untilNeeded)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(untilNeeded);
        lock (needs)
        {
            needs[handler] = untilNeeded;
        }
    }

    /// <summary>
    /// How long until a subscribed handler needs a beat: <see cref="TimeSpan.Zero"/> when one said nothing,
    /// <see cref="TimeSpan.MaxValue"/> with no handler that needs one. Allocates nothing.
    /// </summary>
    public TimeSpan UntilBeatNeeded()
    {
        var soonest = TimeSpan.MaxValue;
        foreach (var handler in handlers.Snapshot)
        {
            Func<TimeSpan>? need;
            lock (needs)
            {
                needs.TryGetValue(handler, out need);
            }

            var until = need is null ? TimeSpan.Zero : Ask(need);
            if (until <= TimeSpan.Zero)
            {
                return TimeSpan.Zero;
            }

            if (until < soonest)
            {
                soonest = until;
            }
        }

        return soonest;
    }

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    // A failing answer counts as needing the next beat.
    private static TimeSpan Ask(Func<TimeSpan> need)
    {
        try
        {
            return need();
        }
        catch (Exception)
        {
            return TimeSpan.Zero;
        }
    }
}
