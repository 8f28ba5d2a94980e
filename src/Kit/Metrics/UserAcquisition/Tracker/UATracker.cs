/*
 * Sends a player's key moments to a set of attribution strategies and passes the strategies'
 * started and ended events on to its own subscribers. The event operations all end in TrackEvent,
 * which asks each strategy whether it knows the event name, hands the event to those that do and
 * combines their answers. StartTrackingSession and Enable each record their own condition and then
 * call Start, so the one that comes last can complete the set. The strategies array and the
 * disposed flag are shared by these paths: once disposed, the tracking calls return false and
 * strategy events are no longer forwarded.
 */
using System.Globalization;
using Platform.Attribution;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Metrics.UserAcquisition.Engine;
using TrackFacade = Quorvel.Metrics.UserAcquisition.ExternalFacades.TrackServiceBase;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>
/// The tracker over its strategies. It starts them once, after three things in any order: the session
/// (the service client is ready), <see cref="Enable"/>, and, with a toggle adapter, the provider toggle.
/// Events are handed to the strategies in every state before disposal; a strategy that has not started
/// keeps them.
/// </summary>
public sealed partial class UATracker : UATrackerBase
{
    public const string BundleVersionKey = "UASDK_BundleVersion";
    public const string MMPToggleConfigKey = "UA_MMP_Toggle_Config";

    private readonly PreferencesBase preferences;
    /// <summary>
    /// An object passed in by the caller is kept as it is, and StartTrackingSession writes the game
    /// bundle version into it.
    /// </summary>
    private readonly UATrackerSettings uaTrackerSettings;
    private readonly SKAdConversionValueAdapterBase? skAdConversionValueAdapter;
    private readonly IMMPToggleConfigAdapterBase? mmpToggleConfigAdapter;
    private readonly SKAdConversionValueAdapterBase.ConversionConfiguration skAdConversionConfiguration = new();
    private readonly bool checkGameUpdated;
    private readonly TrackFacade? trackService;
    /// <summary>
    /// Holds the last settings that passed the checks; the overload without settings leaves it
    /// unchanged, so it can be null in a started session.
    /// </summary>
    private SessionStartSettings? sessionStartSettings;
    private bool isSessionStarted;
    private bool started;
    /// <summary>
    /// Null until Enable or Disable is first called, which keeps "not told yet" apart from an
    /// explicit off.
    /// </summary>
    private bool? enabled;
    /// <summary>
    /// Replaced as a whole, not edited in place: a foreach reads the field once, so a loop already
    /// running finishes over the array it began with.
    /// </summary>
    private TrackerStrategyBase[] strategies;
    private bool disposed;

    /// <summary>
    /// The other constructors lead here. Only strategyArray must be non-null; missing preferences
    /// and settings get defaults, while the adapters and the track service may stay null.
    /// </summary>
    public UATracker(
        PreferencesBase? preferences,
        bool checkGameUpdated,
        SKAdConversionValueAdapterBase? skAdConversionValueAdapter,
        IMMPToggleConfigAdapterBase? mmpToggleConfigAdapter,
        UATrackerSettings? uaTrackerSettings,
        TrackFacade? trackService,
        TrackerStrategyBase?[] strategyArray)
    {
        ArgumentNullException.ThrowIfNull(strategyArray);
        this.preferences = preferences ?? new EnginePreferences();
        this.checkGameUpdated = checkGameUpdated;
        this.skAdConversionValueAdapter = skAdConversionValueAdapter;
        this.mmpToggleConfigAdapter = mmpToggleConfigAdapter;
        this.uaTrackerSettings = uaTrackerSettings ?? new UATrackerSettings();
        this.trackService = trackService;
        // Drops null entries, so the loops need no null test, and makes a new array, so later
        // changes to the caller's array have no effect here. For example, [a, null, b] becomes [a,
        // b].
        strategies = [.. strategyArray.OfType<TrackerStrategyBase>()];
    }

    /// <summary>
    /// Passes true for checkGameUpdated.
    /// </summary>
    public UATracker(
        PreferencesBase? preferences,
        SKAdConversionValueAdapterBase? skAdConversionValueAdapter,
        IMMPToggleConfigAdapterBase? mmpToggleConfigAdapterBase,
        UATrackerSettings? uaTrackerSettings,
        TrackFacade? trackService,
        TrackerStrategyBase?[] strategyArray)
        : this(preferences, true, skAdConversionValueAdapter, mmpToggleConfigAdapterBase, uaTrackerSettings, trackService, strategyArray)
    {
    }

    /// <summary>
    /// Has no toggle adapter, so starting waits for the session and Enable alone; the settings
    /// object is created by the main constructor.
    /// </summary>
    public UATracker(
        PreferencesBase? preferences, bool checkGameUpdated, SKAdConversionValueAdapterBase? skAdConversionValueAdapter,
        TrackFacade? trackService, TrackerStrategyBase?[] strategyArray)
        : this(preferences, checkGameUpdated, skAdConversionValueAdapter, null, null, trackService, strategyArray)
    {
    }

    public UATracker(
        PreferencesBase? preferences, SKAdConversionValueAdapterBase? skAdConversionValueAdapter, TrackFacade? trackService, TrackerStrategyBase?[] strategyArray)
        : this(preferences, true, skAdConversionValueAdapter, null, null, trackService, strategyArray)
    {
    }

    public UATracker(PreferencesBase? preferences, SKAdConversionValueAdapterBase? skAdConversionValueAdapter, TrackerStrategyBase?[] strategyArray)
        : this(preferences, true, skAdConversionValueAdapter, null, null, null, strategyArray)
    {
    }

    public UATracker(PreferencesBase? preferences, TrackerStrategyBase?[] strategyArray)
        : this(preferences, true, null, null, null, null, strategyArray)
    {
    }

    public override event EventHandler<UATrackEventInfo>? UATrackEventStarted;

    public override event EventHandler<UATrackEventInfo>? UATrackEventEnded;

    /// <summary>The strategies in use: after the toggle, only those it left on.</summary>
    public IReadOnlyList<TrackerStrategyBase> Strategies => strategies;

    /// <summary>
    /// Stays true after Disable and Dispose, as neither resets the flag.
    /// </summary>
    public bool IsStarted => started;

    public SKAdConversionValueAdapterBase? SkAdConversionValueAdapter => skAdConversionValueAdapter;

    public IMMPToggleConfigAdapterBase? MMPToggleConfigAdapter => mmpToggleConfigAdapter;

    public SKAdConversionValueAdapterBase.ConversionConfiguration SkAdConversionConfiguration => skAdConversionConfiguration;

    public TrackFacade? TrackService => trackService;

    private static LoggerBase Logger => Log<TrackerLog>.Instance;

    private static string SdkVersion => Quorvel.Metrics.UserAcquisition.Engine.PackageInfo.PackageVersion;

    /// <summary>
    /// Uses no tracker state, so it does not depend on the session, on Enable or on which
    /// strategies are in use.
    /// </summary>
    public static void GenerateInviteUrl(IReadOnlyDictionary<string, string>? parameters, IInviteLinkListener? callbackListener) =>
        AppsFlyerWrapper.GenerateInviteUrl(parameters, callbackListener);

    /// <summary>
    /// Refused settings change nothing: the session flag, the stored settings and the bundle
    /// version keep their values, and Start is not called.
    /// </summary>
    public override void StartTrackingSession(SessionStartSettings? settings)
    {
        var checks = new MultiPreconditions();
        checks.False(disposed, "disposed");
        // Evaluated even when the disposed check has already failed, since the result is read only
        // after both; the ?. lets null settings fail the check instead of throwing.
        checks.True(settings?.GameBundleVersion is not null, "settings and settings.GameBundleVersion cannot be null.");
        if (!checks.IsSuccessful)
        {
            return;
        }

        sessionStartSettings = settings;
        // The flag has to be set before Start is called, because the session is one of the
        // conditions for starting.
        isSessionStarted = true;
        uaTrackerSettings.GameBundleVersion = settings!.GameBundleVersion;
        Start();
    }

    /// <summary>
    /// Begins the session without settings; a bundle version stored by an earlier call remains in
    /// place.
    /// </summary>
    public override void StartTrackingSession()
    {
        isSessionStarted = true;
        Start();
    }

    /// <summary>
    /// Tells the strategies first and calls Start last, so they are already enabled if this call
    /// completes the conditions. It may come before the session, in which case only the flag and
    /// the strategies change.
    /// </summary>
    public override void Enable()
    {
        enabled = true;
        foreach (var strategy in strategies)
        {
            strategy.Enable();
        }

        Start();
    }

    /// <summary>
    /// Leaves the session and started flags alone, so a later Enable does not need a new session.
    /// </summary>
    public override void Disable()
    {
        enabled = false;
        foreach (var strategy in strategies)
        {
            strategy.Disable();
        }
    }

    public override bool OnApplicationPaused()
    {
        if (!NotDisposed())
        {
            return false;
        }

        foreach (var strategy in strategies)
        {
            strategy.OnApplicationPaused();
        }

        return true;
    }

    /// <summary>
    /// Returns true whenever the tracker is not disposed; the answer of the app-open event is not
    /// part of the result.
    /// </summary>
    public override bool OnApplicationResumed()
    {
        if (!NotDisposed())
        {
            return false;
        }

        foreach (var strategy in strategies)
        {
            strategy.OnApplicationResumed();
        }

        // Sent after the loop, so each strategy has handled the resume before it receives the
        // app-open event.
        TrackAppOpen();
        return true;
    }

    /// <summary>
    /// The event name is the text of the enum member, here "FTUEComplete". Renaming a
    /// UATrackerEvent member therefore changes the name that strategies are asked about.
    /// </summary>
    public override bool OnFTUECompleted() => Track(nameof(UATrackerEvent.FTUEComplete));

    public override bool OnRegistration(Snid snid) =>
        Track(nameof(UATrackerEvent.Registration), [new(TrackerParameterKeys.RegistrationMethod, snid.ToString())]);

    public override bool OnLeveledUp(string? level) =>
        Track(nameof(UATrackerEvent.LeveledUp), [new(TrackerParameterKeys.NewLevel, level)]);

    public override bool OnGameUpdated() => Track(nameof(UATrackerEvent.GameUpdated));

    /// <summary>
    /// Needs a currency code, and a revenue other than zero unless the transaction is marked free.
    /// With "USD" and 0, a free transaction passes, while a null or paid one returns false before
    /// any strategy is called.
    /// </summary>
    public override bool TrackPurchase(string? currencyCode, double revenue, TransactionInfo? transactionInfo)
    {
        var checks = new MultiPreconditions();
        checks.False(disposed, "disposed");
        // A purchase without its store record cannot show that it was free.
        if (transactionInfo is not { IsFree: true })
        {
            checks.True(revenue != 0.0, "revenue != 0.0");
        }

        checks.NotNullOrEmpty(currencyCode, "currencyCode");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        return TrackEvent(nameof(UATrackerEvent.Purchase), currencyCode, revenue, transactionInfo, null);
    }

    /// <summary>
    /// Reports a purchase known by its id alone. It calls TrackEvent directly because the null
    /// currency and zero revenue would fail the checks of the fuller overload.
    /// </summary>
    public override bool TrackPurchase(string? transactionId) =>
        NotDisposed() && TrackEvent(nameof(UATrackerEvent.Purchase), null, 0, new TransactionInfo(transactionId, null, null), null);

    /// <summary>
    /// Converts to double and reuses the checks above; a decimal zero becomes 0.0 and is treated
    /// the same way.
    /// </summary>
    public override bool TrackPurchase(string? currencyCode, decimal revenue, TransactionInfo? transactionInfo) =>
        TrackPurchase(currencyCode, (double)revenue, transactionInfo);

    /// <summary>
    /// Unlike TrackPurchase, accepts a null currency and zero revenue, since a custom event need
    /// not carry money. A null or empty name is refused in TrackEvent.
    /// </summary>
    public override bool TrackCustomEvent(
        string? eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters) =>
        NotDisposed() && TrackEvent(eventName, currencyCode, revenue, transactionInfo, parameters);

    public override bool TrackCustomEvent(string? eventName, IEnumerable<KeyValuePair<string, string?>>? parameters) =>
        TrackCustomEvent(eventName, null, 0, null, parameters);

    public override bool TrackLogin() => Track(nameof(UATrackerEvent.Login));

    /// <summary>
    /// Stricter than sending: every strategy must know the name. If one of two strategies knows it,
    /// this returns false, yet TrackCustomEvent still delivers the event to that one. With no
    /// strategies the answer is true.
    /// </summary>
    public override bool HasEventDefinition(string? eventName)
    {
        var checks = new MultiPreconditions();
        checks.False(disposed, "disposed");
        checks.NotNullOrEmpty(eventName, "eventName");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        return strategies.All(strategy => strategy.HasCustomEventDefinition(eventName));
    }

    public override bool OnTutorialCompleted(string? tutorialIdentifier) => OnTutorialCompleted(tutorialIdentifier, null);

    public override bool OnTutorialCompleted(string? tutorialIdentifier, IEnumerable<KeyValuePair<string, string?>>? parameters)
    {
        if (!NotDisposed())
        {
            return false;
        }

        if (parameters is null)
        {
            // The identifier is the only parameter here, and it is passed on even when null.
            return Track(nameof(UATrackerEvent.TutorialComplete), [new(TrackerParameterKeys.TutorialIdentifier, tutorialIdentifier)]);
        }

        // A key given twice keeps its last value; the identifier replaces one given under its key.
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, value) in parameters)
        {
            // Dictionary throws on a null key, so such an entry is skipped and the others are
            // kept.
            if (key is not null)
            {
                map[key] = value;
            }
        }

        // Written after the loop so that the argument wins. Parameters {a=1, a=2} with identifier
        // "intro" give a=2 plus the identifier entry.
        map[TrackerParameterKeys.TutorialIdentifier] = tutorialIdentifier;
        return Track(nameof(UATrackerEvent.TutorialComplete), [.. map]);
    }

    public override void UpdateConversionValue(int value)
    {
    }

    public override void SkAdRegisterForAttribution()
    {
    }

    /// <summary>
    /// The tracker owns the strategies in its array and disposes them here. Repeated calls return
    /// at once.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        // Set before the strategies are disposed, so an event one of them raises while closing is
        // not forwarded and a nested Dispose does nothing.
        disposed = true;
        if (!disposing)
        {
            return;
        }

        foreach (var strategy in strategies)
        {
            // Detached before the strategy is disposed, so it no longer holds a reference to this
            // tracker through its events.
            strategy.OnTrackEventStarted -= ForwardStarted;
            strategy.OnTrackEventEnded -= ForwardEnded;
            strategy.Dispose();
        }
    }

    private bool NotDisposed() => Preconditions.False(disposed, "disposed");

    private bool Track(string eventName, IEnumerable<KeyValuePair<string, string?>>? parameters = null) =>
        TrackEvent(eventName, null, 0, null, parameters);

    /// <summary>
    /// Adds the package version to each app-open event.
    /// </summary>
    private bool TrackAppOpen() =>
        Track(nameof(UATrackerEvent.AppOpen), [new(TrackerParameterKeys.SDKVersion, SdkVersion)]);

    // Strategies that do not know the name are skipped and leave the answer as it is.
    private bool TrackEvent(
        string? eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters)
    {
        var checks = new MultiPreconditions();
        checks.False(disposed, "disposed");
        checks.NotNullOrEmpty(eventName, "eventName");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        // Starts as true, so an event that no strategy knows, or a tracker without strategies,
        // also answers true.
        var result = true;
        foreach (var strategy in strategies)
        {
            if (strategy.HasCustomEventDefinition(eventName))
            {
                // The &= operator does not short-circuit: if the first strategy answers false, the
                // second still receives the event and the total stays false.
                result &= strategy.TrackEvent(eventName, currencyCode, revenue, transactionInfo, parameters);
            }
        }

        return result;
    }

    /// <summary>
    /// Passes the strategy's own sender on, so subscribers see which strategy raised the event and
    /// not the tracker.
    /// </summary>
    private void ForwardStarted(object? sender, UATrackEventInfo info)
    {
        if (!disposed)
        {
            EventsUtil.SafeInvoke(UATrackEventStarted, Logger, sender, info);
        }
    }

    private void ForwardEnded(object? sender, UATrackEventInfo info)
    {
        if (!disposed)
        {
            EventsUtil.SafeInvoke(UATrackEventEnded, Logger, sender, info);
        }
    }

    /// <summary>
    /// Keeps the text independent of the device's language: 1.5 is written "1.5" even where the
    /// culture would write "1,5".
    /// </summary>
    private static string Invariant(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
