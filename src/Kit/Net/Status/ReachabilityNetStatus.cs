/*
 * Derives the online flag from a reachability function given by the caller. The periodic loop of
 * NetStatusCommon calls ActiveCheck, which samples the function and assigns Reachability; that
 * setter updates IsOnline and then raises the event for the kind of network gained or lost.
 * GetLatestOnlineStatus takes the same path on demand while no periodic check runs.
 */
using Platform.Net;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Net;

/// <summary>
/// The monitor the game uses: it samples the engine's internet-reachability flag (every periodic check,
/// <see cref="NetSettings.PeriodicCheckDelayTimeSpan"/>, 10 s by default) and never sends a request.
/// </summary>
public class ReachabilityNetStatus : NetStatusCommon
{
    private static readonly LoggerBase Log = Log<ReachabilityNetStatus>.Instance;

    private readonly Func<NetworkReachability>? internetReachabilityFunc;
    private NetworkReachability reachability;
    /// <summary>
    /// Tracks the periodic check in this class, because the running flag of the base class is
    /// private.
    /// </summary>
    private bool monitoring;

    public ReachabilityNetStatus(Func<NetworkReachability> internetReachabilityFunc, NetSettings settings, ThreadDispatcherBase? threadDispatcher)
        : base(settings, threadDispatcher)
    {
        // If the function is null the field stays null, and Sample then reports not reachable.
        if (Preconditions.NotNull(internetReachabilityFunc, "internetReachabilityFunc"))
        {
            this.internetReachabilityFunc = internetReachabilityFunc;
        }
    }

    public event EventHandler? LostReachability;

    public event EventHandler? GainedCarrierDataNet;

    public event EventHandler? GainedLocalAreaNet;

    public NetworkReachability Reachability
    {
        get => IsDisposed ? NetworkReachability.NotReachable : reachability;
        set
        {
            if (IsDisposed)
            {
                return;
            }

            var old = reachability;
            // Stored before IsOnline is set, so handlers of the online events already read the new
            // reachability.
            reachability = value;
            // Assigned even when nothing changed, so each sample raises ConnectionUpdated and the
            // first one completes the wait for the first check.
            IsOnline = value != NetworkReachability.NotReachable;
            if (old == value)
            {
                return;
            }

            // A move from local network to carrier data keeps IsOnline true, so WentOnline stays
            // silent and only GainedCarrierDataNet tells of it.
            var changed = value switch
            {
                NetworkReachability.NotReachable => LostReachability,
                NetworkReachability.ReachableViaLocalAreaNetwork => GainedLocalAreaNet,
                _ => GainedCarrierDataNet,
            };
            EventsUtil.SafeInvoke(changed, Log, this, EventArgs.Empty);
        }
    }

    public override void StartPeriodicCheck()
    {
        if (IsDisposed || monitoring)
        {
            return;
        }

        monitoring = true;
        base.StartPeriodicCheck();
    }

    public override void StopPeriodicCheck()
    {
        if (!monitoring)
        {
            return;
        }

        monitoring = false;
        base.StopPeriodicCheck();
    }

    public override Task ActiveCheck()
    {
        // The sample is taken on the calling thread, so IsOnline is up to date when this returns.
        Reachability = Sample();
        return Task.CompletedTask;
    }

    /// <summary>The state now: sampled first unless the periodic check is running.</summary>
    public bool GetLatestOnlineStatus()
    {
        if (IsDisposed)
        {
            return false;
        }

        // While the periodic check runs, the answer is its last sample, about 10 s old at most
        // with the default delay. Otherwise the assignment here can raise events before this
        // method returns.
        if (!monitoring)
        {
            Reachability = Sample();
        }

        return IsOnline;
    }

    // A flag that cannot be read counts as not reachable.
    private NetworkReachability Sample()
    {
        try
        {
            // A missing function yields null here, which also becomes not reachable.
            return internetReachabilityFunc?.Invoke() ?? NetworkReachability.NotReachable;
        }
        catch (Exception)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
