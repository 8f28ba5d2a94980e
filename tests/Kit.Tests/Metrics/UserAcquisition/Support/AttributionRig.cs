using Kit.Tests.Support;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Metrics.UserAcquisition;
using Quorvel.Metrics.UserAcquisition.Engine;

namespace Kit.Tests.Metrics.UserAcquisition.Support;

/// <summary>
/// Trackers over the real attribution strategy and the wrapper's test double, with the waits between toggle
/// requests on a manual clock that the test moves; their completions run when the test pumps the dispatcher.
/// </summary>
internal sealed class AttributionRig : IDisposable
{
    public AttributionRig()
    {
        TaskUtil.TimeProviderOverride = Clock;
    }

    public ManualTimeProvider Clock { get; } = new();

    public ManualThreadDispatcher Dispatcher { get; } = new(invokeOnThisThread: false);

    public CountingPreferences Preferences { get; } = new();

    public FakeTrackFacade Facade { get; } = new();

    public AttributionDevice Device { get; } = new();

    public static UATrackerSettings DefaultSettings(string version = "3.1.0") => new UATrackerSettings.Builder { GameBundleVersion = version }.Build();

    public AppsFlyerSettings NewSettings() => new AppsFlyerSettings.Builder("dev-key-123", "", false, 500, false)
    {
        QuorvelGameId = "tavrin-test",
        GameBundleVersion = "3.1.0",
    }.Build();

    public (UATracker Tracker, RecordingWrapper Wrapper, AppsFlyerTrackerStrategy Strategy) Make(
        IMMPToggleConfigAdapterBase? adapter, UATrackerSettings? settings = null, PreferencesBase? preferences = null)
    {
        var wrapper = new RecordingWrapper();
        var strategy = new AppsFlyerTrackerStrategy(Facade, Device, NewSettings(), wrapper);
        var tracker = new UATracker(preferences ?? Preferences, true, null, adapter, settings ?? DefaultSettings(), Facade, [strategy])
        {
            DelayDispatcher = Dispatcher,
        };
        return (tracker, wrapper, strategy);
    }

    /// <summary>Moves the clock on and runs the completions that became due.</summary>
    public void Advance(double seconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Dispatcher.ProcessQueue();
    }

    public void Dispose()
    {
        TaskUtil.TimeProviderOverride = null;
        Dispatcher.Dispose();
    }
}
