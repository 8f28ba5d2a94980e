using Kit.Tests.Track.Support;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.AppLoad;

/// <summary>
/// One run of the app as far as app-load ids go: the real provider over its own stored preferences, inside
/// the batched service, whose queue shows every report in order.
/// </summary>
internal sealed class AppLoadRun : IDisposable
{
    public AppLoadRun(InMemoryPreferences? prefs = null, Action<TrackDevice>? configure = null, bool wireFirst = false)
    {
        Prefs = prefs ?? new InMemoryPreferences();
        configure?.Invoke(Device);
        Rig = new TrackRig(appLoadIds: rig =>
        {
            var provider = new TrackAppLoadIdProvider(Prefs, rig.Client, rig.Hooks, Device, "1.2.3", false)
            {
                EngineDeviceModel = () => "engine-model",
            };
            rig.Hooks.AppLoadIdInitialized += (_, e) => Initialized.Add(e.AppLoadId);
            rig.Hooks.AppLoadIdRefreshed += (_, e) => Refreshed.Add(e.AppLoadId);
            return provider;
        });
        if (wireFirst)
        {
            Wire = Rig.Wire;
        }
    }

    public InMemoryPreferences Prefs { get; }

    public TrackDevice Device { get; } = new();

    public TrackRig Rig { get; }

    /// <summary>The wire client, for reports that must wait for a real answer.</summary>
    public TrackServiceJson? Wire { get; }

    public List<long> Initialized { get; } = [];

    public List<long> Refreshed { get; } = [];

    /// <summary>The queued reports, in order; the test may clear it.</summary>
    public List<TrackEventBase> Reports
    {
        get
        {
            var units = Rig.Normal!.OnDisk.Concat(Rig.High!.OnDisk).Where(u => !seen.Contains(u)).ToList();
            reports.AddRange(units);
            seen.UnionWith(units);
            return reports;
        }
    }

    private readonly List<TrackEventBase> reports = [];
    private readonly HashSet<TrackEventBase> seen = new(ReferenceEqualityComparer.Instance);

    public void Dispose() => Rig.Dispose();
}
