/*
 * Keeps two nullable ids that start empty: InitializeAppLoadId fills both with one value, and
 * RefreshAppLoadId later replaces only the current one. The two getters run the first step
 * themselves when their id is missing, so callers need no set order. Each step puts its new id
 * into the fields and preferences before reporting it, because reporting can lead back into the
 * getters. A warm id stays in the preferences until its report is accepted, which is how a later
 * refresh knows that one is still open. If a required collaborator was missing at construction,
 * prefs stays null and no id is made.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Makes the cold app-load id once per process and a warm one at every refresh, stores them across runs,
/// hands the server's form to the service client and reports each through the tracking service. Every
/// operation holds one re-entrant lock: the tracking service calls back for the current id while it queues
/// the reports this provider hands it.
/// </summary>
public partial class TrackAppLoadIdProvider : TrackAppLoadIdProviderBase
{
    public const string PREFS_COLD_APP_LOAD_ID_KEY = "Quorvel_DRAK_Services_Track_cold_app_load_id";
    public const string PREFS_COLD_APP_LOAD_ID_COUNT_KEY = "Quorvel_DRAK_Services_Track_cold_app_load_id_counter";
    public const string PREFS_WARM_APP_LOAD_ID_KEY = "Quorvel_DRAK_Services_Track_warm_app_load_id";

    public const string ActionCurrentAppLoadId = "CurrentAppLoadId";
    public const string ActionColdAppLoadId = "ColdAppLoadId";
    public const string ActionOnRefreshAppLoadId = "OnRefreshAppLoadId";
    public const string ActionOnRenewSession = "OnRenewSession";

    private readonly object appLoadIdLock = new();
    /// <summary>
    /// Doubles as the ready flag: the constructor sets it only once the checks on prefs,
    /// serviceClient and trackHooks have passed, so testing prefs for null also covers the other
    /// two.
    /// </summary>
    private readonly PreferencesBase? prefs;
    private readonly ServiceClientBase? serviceClient;
    private readonly TrackHooks? trackHooks;
    private readonly string? appVersion;
    private readonly bool initializeForServer;
    private readonly DeviceInfoBase? deviceInfo;
    /// <summary>
    /// Equal to coldAppLoadId after the cold start, and to the latest warm id after a refresh.
    /// </summary>
    private long? currentAppLoadId;
    private long? coldAppLoadId;
    /// <summary>
    /// Counts the refreshes of this process and is not stored: the first refresh reports 1, the
    /// second 2.
    /// </summary>
    private long warmAppLoadIdCounter;

    public TrackAppLoadIdProvider(
        PreferencesBase? prefs, ServiceClientBase? serviceClient, TrackHooks? trackHooks, string? appVersion, bool initializeForServer)
        : this(prefs, serviceClient, trackHooks, DeviceInfo.Instance, appVersion, initializeForServer)
    {
    }

    public TrackAppLoadIdProvider(
        PreferencesBase? prefs, ServiceClientBase? serviceClient, TrackHooks? trackHooks, DeviceInfoBase? deviceInfo,
        string? appVersion, bool initializeForServer)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(prefs, "prefs");
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(trackHooks, "trackHooks");
        if (!checks.IsSuccessful)
        {
            // Leaves the fields unset instead of throwing; the id methods then answer null.
            return;
        }

        this.prefs = prefs;
        this.serviceClient = serviceClient;
        this.trackHooks = trackHooks;
        this.appVersion = appVersion;
        this.initializeForServer = initializeForServer;
        this.deviceInfo = deviceInfo;
    }

    /// <summary>The engine's own device-model text; replaceable in tests.</summary>
    internal Func<string?> EngineDeviceModel { get; set; } = () => global::Platform.Device.DeviceFacts.DeviceModel;

    /// <summary>Makes new ids; replaceable in tests so ids can be fixed.</summary>
    internal Func<bool, long> IdGenerator { get; set; } = TrackUtils.GenerateAppLoadId;

    /// <summary>The time stamp, "%", then the value.</summary>
    public static string CombineWithTimeStamp(string? value, long timeStamp) =>
        timeStamp.ToString(CultureInfo.InvariantCulture) + "%" + value;

    /// <summary>The text split at its first "%" into at most two pieces.</summary>
    public static string[] ParsePref(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The stamp holds no "%", so a value that does survives: "12%a%b" gives "12" and "a%b".
        // Text without "%" gives a single piece, so check the length before reading the second.
        return text.Split('%', 2);
    }

    public override long? CurrentAppLoadId(TrackServiceBase trackService)
    {
        lock (appLoadIdLock)
        {
            if (!currentAppLoadId.HasValue)
            {
                // Both ids are set together, so an empty current id means there is no cold one
                // either and this call makes the pair.
                InitializeAppLoadId(trackService, ActionCurrentAppLoadId, false);
            }

            return currentAppLoadId;
        }
    }

    public override long? ColdAppLoadId(TrackServiceBase trackService)
    {
        lock (appLoadIdLock)
        {
            if (!coldAppLoadId.HasValue)
            {
                InitializeAppLoadId(trackService, ActionColdAppLoadId, false);
            }

            return coldAppLoadId;
        }
    }

    public override long? InitializeAppLoadId(TrackServiceBase trackService) =>
        InitializeAppLoadId(trackService, TrackServiceBase.DeprecatedApiAction, false);

    public override long? RefreshAppLoadId(TrackServiceBase trackService) =>
        RefreshAppLoadId(trackService, TrackServiceBase.DeprecatedApiAction, false);

    public override long? InitializeAppLoadId(TrackServiceBase trackService, string? action, bool analyticsTriggered)
    {
        lock (appLoadIdLock)
        {
            if (coldAppLoadId.HasValue || prefs is null)
            {
                // A repeated call ends here with the first id: nothing is stored, counted or
                // reported again.
                return coldAppLoadId;
            }

            var id = IdGenerator(initializeForServer);
            // Both fields are set before anything is called out to; a getter called back during
            // the report then finds a value and does not start a second initialization.
            currentAppLoadId = id;
            coldAppLoadId = id;
            // Read before the next line overwrites it. On a first run there is no stored id, so
            // the new id stands as its own predecessor.
            var previousColdAppLoadId = prefs.HasKey(PREFS_COLD_APP_LOAD_ID_KEY) ? prefs.GetLong(PREFS_COLD_APP_LOAD_ID_KEY, id) : id;
            prefs.SetLong(PREFS_COLD_APP_LOAD_ID_KEY, id);
            // Counts cold starts across runs: 1 when nothing is stored, 5 after a stored 4.
            var coldCount = prefs.GetLong(PREFS_COLD_APP_LOAD_ID_COUNT_KEY, 0) + 1;
            prefs.SetLong(PREFS_COLD_APP_LOAD_ID_COUNT_KEY, coldCount);
            warmAppLoadIdCounter = 0;
            // A client id is odd, so 101 becomes 100 here; a server id is already even and stays
            // as it is.
            var serverLoadId = TrackUtils.ComputeServerLoadId(id);
            serviceClient!.SetYelmtAppLoadId(serverLoadId);
            ReportColdStart(trackService, previousColdAppLoadId, serverLoadId, coldCount, action, analyticsTriggered);
            // A warm id left by an earlier run must go, or the first refresh of this run would
            // take it for its own open report and send an extra one.
            if (prefs.HasKey(PREFS_WARM_APP_LOAD_ID_KEY))
            {
                prefs.DeleteKey(PREFS_WARM_APP_LOAD_ID_KEY);
            }

            prefs.Save();
            trackHooks!.RaiseAppLoadIdInitialized(id);
            trackService?.LogWindowsAdTracking();
            return coldAppLoadId;
        }
    }

    public override long? RefreshAppLoadId(TrackServiceBase trackService, string? action, bool analyticsTriggered)
    {
        lock (appLoadIdLock)
        {
            if (prefs is null)
            {
                return currentAppLoadId;
            }

            if (!coldAppLoadId.HasValue)
            {
                // The cold start is reported with the refresh as its action; the caller's own
                // action goes only into the warm reports below.
                InitializeAppLoadId(trackService, ActionOnRefreshAppLoadId, analyticsTriggered);
            }

            // A warm report still waiting from before, or a renewed session, is told under the id it ends.
            if (prefs.HasKey(PREFS_WARM_APP_LOAD_ID_KEY) || string.Equals(action, ActionOnRenewSession, StringComparison.Ordinal))
            {
                Report(trackService, new YelmTrackWarmAppLoadId(analyticsTriggered) { WarmAppLoadId = coldAppLoadId, Action = action });
            }

            // Made after the report above, so a call back for the current id during that report
            // still gets the old one.
            var warm = IdGenerator(initializeForServer);
            currentAppLoadId = warm;
            var serverLoadId = TrackUtils.ComputeServerLoadId(warm);
            serviceClient!.SetYelmtAppLoadId(serverLoadId);
            // Must be stored before LogEvents, since the callback looks for this key to clear it.
            prefs.SetLong(PREFS_WARM_APP_LOAD_ID_KEY, warm);
            warmAppLoadIdCounter += 1;
            var reports = new List<TrackEventBase>(3);
            AddReport(reports, new YelmTrackWarmAppLoadId(analyticsTriggered) { WarmAppLoadId = coldAppLoadId, Action = action });
            AddReport(reports, new YelmTrackServerLoadId { ServerLoadId = serverLoadId });
            AddReport(reports, new YelmTrackWarmAppLoadCounter { WarmAppLoadCounter = warmAppLoadIdCounter });
            // Without a tracking service nothing clears the key, and the next refresh sends the
            // extra report above.
            trackService?.LogEvents(reports)?.CallbackOrForwardErrors(finished => ForgetAcceptedWarmReport(finished.Result, warm));
            prefs.Save();
            trackHooks!.RaiseAppLoadIdRefreshed(warm);
            return warm;
        }
    }

    private static void AddReport(List<TrackEventBase> reports, YelmTrackEvent report)
    {
        // A report that yields no event is left out, so the list may hold fewer than three.
        if (report.ToTrackEvent() is { } unit)
        {
            reports.Add(unit);
        }
    }

    private static void Report(TrackServiceBase? trackService, YelmTrackEvent report) =>
        trackService?.LogEvent(report.ToTrackEvent());

    private void ForgetAcceptedWarmReport(Result<LogEventsResult, LogEventsError>? result, long warm)
    {
        lock (appLoadIdLock)
        {
            // Only the acceptance of the id still stored may clear it. If 101 was replaced by 103
            // before its answer came, that answer changes nothing and 103 waits for its own. A
            // null or failed result also keeps the key.
            if (result?.IsSuccessful != true
                || !prefs!.HasKey(PREFS_WARM_APP_LOAD_ID_KEY)
                || prefs.GetLong(PREFS_WARM_APP_LOAD_ID_KEY, 0) != warm)
            {
                return;
            }

            prefs.DeleteKey(PREFS_WARM_APP_LOAD_ID_KEY);
            prefs.Save();
        }
    }
}
