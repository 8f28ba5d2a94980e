/*
 * Subscribes to a monitor in the constructor and adds a name to one list for each event, so events
 * raised earlier are missing. It never unsubscribes.
 */
using Quorvel.Core.Net;

namespace Kit.Tests.Net.Status;

/// <summary>Writes down the monitor's events by name, in the order they come.</summary>
internal sealed class MonitorEvents
{
    public MonitorEvents(NetStatusBase monitor, bool withUpdates = true)
    {
        // These two can accompany a plain update of the state; leaving them out lets a test list
        // just the changes.
        if (withUpdates)
        {
            monitor.ConnectionUpdated += (_, _) => Names.Add("ConnectionUpdated");
            monitor.FirstCheckPerformed += (_, _) => Names.Add("FirstCheckPerformed");
        }

        monitor.WentOnline += (_, _) => Names.Add("WentOnline");
        monitor.WentOffline += (_, _) => Names.Add("WentOffline");
        monitor.StatusChanged += (_, _) => Names.Add("StatusChanged");
        if (monitor is ReachabilityNetStatus reachability)
        {
            reachability.LostReachability += (_, _) => Names.Add("LostReachability");
            reachability.GainedCarrierDataNet += (_, _) => Names.Add("GainedCarrierDataNet");
            reachability.GainedLocalAreaNet += (_, _) => Names.Add("GainedLocalAreaNet");
        }
    }

    public List<string> Names { get; } = [];

    /// <summary>
    /// The names are copied before the list is cleared, since returning the list itself would hand
    /// back an empty one.
    /// </summary>
    public List<string> Take()
    {
        var taken = Names.ToList();
        Names.Clear();
        return taken;
    }
}
