/*
 * Carries tracker events to the attribution library under the library's own event and parameter
 * names. TrackEvent maps the name and then, depending on the inherited trackingSessionStarted
 * flag, either queues the event or hands it to Send. StartLibrary sets that flag and drains the
 * queue through TrackEvent again. The enabled and disposed flags gate this path: Disable empties
 * the queue, Enable may start the session, and Dispose destroys the host object.
 */
using System.Buffers.Binary;
using System.Globalization;
using Platform.Scenes;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Track;
using PackageVersion = Quorvel.Metrics.UserAcquisition.Engine.PackageInfo;
using TrackFacade = Quorvel.Metrics.UserAcquisition.ExternalFacades.TrackServiceBase;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>
/// The attribution back end. It takes events from the moment it is made and keeps them, bounded, until its
/// session starts; then it starts the library once (customer id, custom data, initialisation), replays the
/// kept events in arrival order and reports the daily-active and device events. Every event goes out with
/// freshly set custom data under a new "dedup_id".
/// </summary>
public class AppsFlyerTrackerStrategy : TrackerStrategyBase
{
    public const string AppsFlyerEnabledKey = "appsflyer_enabled";

    /// <summary>
    /// Only the queue's initial capacity; the limit on waiting events is MaxEventQueueSize in the
    /// settings.
    /// </summary>
    private const int numEvents = 500;

    /// <summary>
    /// Keys are the enum names, matched by exact case. No mapped name is itself a key, so mapping a
    /// name twice changes nothing, and the replay of queued events depends on that.
    /// </summary>
    private static readonly Dictionary<string, string> EventNames = new(StringComparer.Ordinal)
    {
        [nameof(UATrackerEvent.AppOpen)] = AppsFlyerTrackerEvent.AppOpen,
        [nameof(UATrackerEvent.Registration)] = AppsFlyerTrackerEvent.CompleteRegistration,
        [nameof(UATrackerEvent.FTUEComplete)] = AppsFlyerTrackerEvent.FTUEComplete,
        [nameof(UATrackerEvent.GameUpdated)] = AppsFlyerTrackerEvent.Update,
        [nameof(UATrackerEvent.Purchase)] = AppsFlyerTrackerEvent.Purchase,
        [nameof(UATrackerEvent.PurchaseFailed)] = AppsFlyerTrackerEvent.PurchaseFailed,
        [nameof(UATrackerEvent.PurchaseUnknown)] = AppsFlyerTrackerEvent.PurchaseUnknown,
        [nameof(UATrackerEvent.PurchaseNotVerified)] = AppsFlyerTrackerEvent.PurchaseNotVerified,
        [nameof(UATrackerEvent.Login)] = AppsFlyerTrackerEvent.Login,
        [nameof(UATrackerEvent.DAU)] = AppsFlyerTrackerEvent.DAU,
        [nameof(UATrackerEvent.TutorialComplete)] = AppsFlyerTrackerEvent.TutorialCompletion,
        [nameof(UATrackerEvent.LeveledUp)] = AppsFlyerTrackerEvent.LevelAchieved,
    };

    private static readonly Dictionary<string, string> ParameterNames = new(StringComparer.Ordinal)
    {
        [TrackerParameterKeys.RegistrationMethod] = "af_registration_method",
        [TrackerParameterKeys.NewLevel] = "af_level",
        [TrackerParameterKeys.TutorialIdentifier] = TrackerParameterKeys.AppsFlyerTutorialId,
    };

    /// <summary>
    /// The caller's own object, not a copy: a session start writes the game id, bundle version and
    /// environment into it.
    /// </summary>
    private readonly AppsFlyerSettings appsFlyerSettings;
    /// <summary>
    /// May be null, but then the session cannot start, so Send, which runs only after a start, can
    /// rely on it.
    /// </summary>
    private readonly AppsFlyerWrapperBase? appsFlyerWrapper;
    private readonly TrackFacade? trackService;
    private readonly DeviceInfoBase deviceInfo;
    private readonly Queue<UAEventParams> untrackedEventQueue = new(numEvents);
    /// <summary>
    /// Created by StartLibrary and owned here until Dispose destroys it.
    /// </summary>
    private SceneObject? appsFlyerObject;
    private bool disposed;

    public AppsFlyerTrackerStrategy(TrackFacade? trackService, AppsFlyerSettings? settings, AppsFlyerWrapperBase? wrapper)
        : this(trackService, DeviceInfo.Instance, settings, wrapper)
    {
    }

    /// <summary>
    /// A missing argument does not stop construction: without a track service the account id is
    /// null, without a wrapper the session never starts, and without device info the shared
    /// instance is used.
    /// </summary>
    public AppsFlyerTrackerStrategy(TrackFacade? trackService, DeviceInfoBase? deviceInfo, AppsFlyerSettings? settings, AppsFlyerWrapperBase? wrapper)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(trackService, "trackService");
        checks.NotNull(settings, "settings");
        checks.NotNull(wrapper, "wrapper");
        this.trackService = trackService;
        this.deviceInfo = deviceInfo ?? DeviceInfo.Instance;
        // Without settings there is no developer key, so the session never starts; events still queue.
        appsFlyerSettings = settings ?? new AppsFlyerSettings(null, null);
        appsFlyerWrapper = wrapper;
        DisableAppsFlyerSkAdNetwork = appsFlyerSettings.DisableAppsFlyerSkAdNetwork;
        // Enabled from the start, so that events arriving before the session are queued rather
        // than refused.
        enabled = true;
    }

    public bool DisableAppsFlyerSkAdNetwork { get; set; } = true;

    /// <summary>Events waiting for the session, oldest first.</summary>
    public int QueuedEventCount => untrackedEventQueue.Count;

    private static LoggerBase Logger => Log<AppsFlyerTrackerStrategy>.Instance;

    /// <summary>
    /// Null while disabled or disposed, which makes GetCustomData leave the player entry out
    /// altogether.
    /// </summary>
    private string? CurrentPlayerId => enabled && !disposed ? trackService?.CurrentPlayerId : null;

    public override void OnApplicationPaused()
    {
    }

    public override void OnApplicationResumed()
    {
    }

    /// <summary>
    /// Stores the session's values before trying to start, so they remain even if the start is
    /// refused. On a session already running, they take effect in the custom data of later events.
    /// </summary>
    public override bool StartTrackingSession(SessionStartSettings? settings)
    {
        if (!Preconditions.NotNull(settings, "settings"))
        {
            return false;
        }

        appsFlyerSettings.QuorvelGameId = settings!.GameID;
        appsFlyerSettings.GameBundleVersion = settings.GameBundleVersion;
        appsFlyerSettings.Environment = settings.Environment;
        return StartTrackingSession();
    }

    public override bool StartTrackingSession()
    {
        if (!enabled || !Preconditions.False(disposed, "disposed"))
        {
            return false;
        }

        // A repeated start reports success without creating a second host object or sending the
        // daily-active and device events again.
        if (trackingSessionStarted)
        {
            return true;
        }

        if (string.IsNullOrEmpty(appsFlyerSettings.DevKey) || appsFlyerWrapper is null)
        {
            Logger.Warn("AppsFlyerTrackerStrategy: no developer key, the attribution session does not start");
            return false;
        }

        StartLibrary(appsFlyerWrapper);
        return true;
    }

    /// <summary>
    /// Returns true once the event is queued or handed to the wrapper; false means it was refused
    /// or dropped. True is therefore no proof of delivery.
    /// </summary>
    public override bool TrackEvent(
        string? eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters)
    {
        if (!enabled)
        {
            return false;
        }

        var checks = new MultiPreconditions();
        checks.False(disposed, "disposed");
        checks.NotNullOrEmpty(eventName, "eventName");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        // Mapped before the branch, so queued events already bear the library's name; their
        // parameters are renamed only in Send.
        var mapped = GetAppsFlyerEventName(eventName!);
        if (!trackingSessionStarted)
        {
            return Enqueue(new UAEventParams(mapped, currencyCode, revenue, transactionInfo, parameters));
        }

        Send(mapped, currencyCode, revenue, transactionInfo, parameters);
        return true;
    }

    /// <summary>
    /// No table is consulted, because a name missing from EventNames is still sent under its own
    /// text.
    /// </summary>
    public override bool HasCustomEventDefinition(string? eventName) => enabled && !disposed && eventName is not null;

    public override string? GetCurrentYELMID()
    {
        if (!enabled || disposed)
        {
            return null;
        }

        var yelmid = trackService?.CurrentYelmid;
        // An id outside the issued blocks counts as none: "20000000000" lies in block 2 and is
        // returned, "50000000000" lies in block 5 and gives null.
        return SessionStartSettings.IsValidYELMID(yelmid) ? yelmid : null;
    }

    /// <summary>
    /// Attribution is on unless the toggle explicitly says otherwise: a missing configuration, a
    /// missing key or a value such as "0" leaves it on, while "false" in any casing turns it off.
    /// This only answers the question and does not change the enabled flag.
    /// </summary>
    public override bool IsEnabled(IReadOnlyDictionary<string, string?>? mmpToggleConfig) =>
        mmpToggleConfig is null
        || !mmpToggleConfig.TryGetValue(AppsFlyerEnabledKey, out var value)
        || !string.Equals(value, bool.FalseString, StringComparison.OrdinalIgnoreCase);

    public override void Enable()
    {
        if (enabled)
        {
            return;
        }

        // Must be set before the id is read, since GetCurrentYELMID returns null while disabled.
        // Without a valid id the session waits for a later start call.
        enabled = true;
        if (!string.IsNullOrWhiteSpace(GetCurrentYELMID()))
        {
            StartTrackingSession();
        }
    }

    /// <summary>
    /// Drops the waiting events for good but leaves a started session marked as started, so after
    /// Enable new events go straight to the library.
    /// </summary>
    public override void Disable()
    {
        enabled = false;
        untrackedEventQueue.Clear();
    }

    /// <summary>The library's name of a tracker event; any other name, the game's own, passes as it is.</summary>
    public static string GetAppsFlyerEventName(string eventName) =>
        EventNames.TryGetValue(eventName, out var mapped) ? mapped : eventName;

    public static string GetAppsFlyerParameterName(string parameterName) =>
        ParameterNames.TryGetValue(parameterName, out var mapped) ? mapped : parameterName;

    /// <summary>
    /// The parameters under the library's names. A key given twice keeps its last value, and a renamed key
    /// replaces an entry that already had the new name.
    /// </summary>
    public static Dictionary<string, string?> ChangeToAppsFlyerParameters(IEnumerable<KeyValuePair<string, string?>>? parameters)
    {
        var given = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (parameters is null)
        {
            return given;
        }

        foreach (var (key, value) in parameters)
        {
            // A dictionary throws on a null key, so such entries are skipped.
            if (key is not null)
            {
                given[key] = value;
            }
        }

        // The loop walks the first dictionary and edits this copy, because adding to a dictionary
        // while it is enumerated throws. For example, NewLevel "5" given together with "af_level"
        // "4" ends as a single "af_level" of "5", whichever came first.
        var renamed = new Dictionary<string, string?>(given, StringComparer.Ordinal);
        foreach (var (key, value) in given)
        {
            var name = GetAppsFlyerParameterName(key);
            if (!string.Equals(name, key, StringComparison.Ordinal))
            {
                renamed.Remove(key);
                renamed[name] = value;
            }
        }

        return renamed;
    }

    /// <summary>A random 64-bit number from a new GUID's last eight bytes; never the smallest value.</summary>
    public static long GenerateRandomNumber()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        // Starting at byte 8 leaves out the GUID's version digits, which lie in byte 7. The result
        // may be negative.
        var number = BinaryPrimitives.ReadInt64LittleEndian(bytes[8..]);
        return number == long.MinValue ? long.MinValue + 2 : number;
    }

    /// <summary>What the library attaches to everything it sends, made afresh for each use.</summary>
    public Dictionary<string, string?> GetCustomData()
    {
        // Without a track service the app load id becomes the smallest long, -9223372036854775808.
        // The account id may be null, yet its key is still present.
        var data = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            [AppsFlyerCustomDataKeys.YELMID] = GetCurrentYELMID(),
            [AppsFlyerCustomDataKeys.AppLoadId] = (trackService?.CurrentAppLoadId ?? long.MinValue).ToString(CultureInfo.InvariantCulture),
            [AppsFlyerCustomDataKeys.GameId] = appsFlyerSettings.QuorvelGameId,
            [AppsFlyerCustomDataKeys.UASDK] = PackageVersion.PackageVersion,
            [AppsFlyerCustomDataKeys.ClientId] = ((int)deviceInfo.ClientId).ToString(CultureInfo.InvariantCulture),
            [AppsFlyerCustomDataKeys.DedupId] = GenerateRandomNumber().ToString(CultureInfo.InvariantCulture),
            [AppsFlyerCustomDataKeys.Environment] = appsFlyerSettings.Environment.ToString(),
        };
        if (CurrentPlayerId is { } playerId)
        {
            data[AppsFlyerCustomDataKeys.PlayerId] = playerId;
        }

        return data;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        // Set before the cleanup, so a second call returns at once and later events are refused.
        disposed = true;
        if (disposing && appsFlyerObject is not null)
        {
            appsFlyerObject.Destroy();
            appsFlyerObject = null;
            trackingSessionStarted = false;
        }
    }

    // The bound is passed only when more than the maximum are kept, so one event beyond it still fits.
    private bool Enqueue(UAEventParams queued)
    {
        // With a maximum of 2, events are accepted at counts 0, 1 and 2, so three wait and the
        // fourth is dropped. The newest event is lost, and the older ones keep their place.
        if (untrackedEventQueue.Count > appsFlyerSettings.MaxEventQueueSize)
        {
            Logger.WarnParams("AppsFlyerTrackerStrategy: the queue of early events is full, {0} is dropped", queued.eventName);
            return false;
        }

        untrackedEventQueue.Enqueue(queued);
        return true;
    }

    /// <summary>
    /// Runs once per session, with the developer key already checked. The customer id and custom
    /// data are set before Initialize, so the library has them when it starts.
    /// </summary>
    private void StartLibrary(AppsFlyerWrapperBase wrapper)
    {
        appsFlyerObject = wrapper.CreateAppsFlyerHostObject();
        wrapper.SetCustomerUserId(GetCurrentYELMID());
        wrapper.SetAdditionalCustomData(GetCustomData());
        wrapper.Initialize(appsFlyerSettings);
        // Must come before the replay: otherwise TrackEvent would put each event back in the queue
        // and the loop would not end.
        trackingSessionStarted = true;
        while (untrackedEventQueue.TryDequeue(out var queued))
        {
            // Goes through the public path again, so custom data, including the dedup id, is made
            // at replay time and not when the event first arrived.
            TrackEvent(queued.eventName, queued.currencyCode, queued.revenue, queued.transactionInfo, queued.parameters);
        }

        TrackInstallDau(wrapper);
    }

    /// <summary>
    /// Expects a mapped name and a started session. Listeners are told first, then the custom data
    /// is set, then the event goes out.
    /// </summary>
    private void Send(
        string mappedName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters)
    {
        var renamed = ChangeToAppsFlyerParameters(parameters);
        var info = new UATrackEventInfo(mappedName, GetCurrentYELMID(), null, false, null);
        EventsUtil.SafeInvoke(OnTrackEventStarted, Logger, this, info);
        // A separate copy, so the purchase entries are added without altering the renamed
        // parameters. They replace parameters of the same name that the caller gave.
        var values = new Dictionary<string, string?>(renamed, StringComparer.Ordinal);
        var customData = GetCustomData();
        if (string.Equals(mappedName, AppsFlyerTrackerEvent.Purchase, StringComparison.Ordinal))
        {
            values["af_currency"] = currencyCode;
            // The invariant culture keeps the decimal point: 4.99 is sent as "4.99" even where the
            // device writes a comma.
            values["af_revenue"] = revenue.ToString(CultureInfo.InvariantCulture);
            // A purchase reported without its store record has no receipt to name.
            if (transactionInfo is not null)
            {
                values["af_receipt_id"] = transactionInfo.TransactionId;
                customData[AppsFlyerCustomDataKeys.TransactionId] = transactionInfo.TransactionId;
            }
        }

        // Set immediately before the event because the wrapper takes custom data separately; this
        // is how the transaction id accompanies its purchase.
        appsFlyerWrapper!.SetAdditionalCustomData(customData);
        appsFlyerWrapper.TrackEvent(mappedName, values);
    }

    /// <summary>
    /// Called after the replay, so these events follow the queued ones. Both TrackEvent calls pass
    /// through the usual mapping and custom data, while the device record goes to the track service
    /// instead.
    /// </summary>
    private void TrackInstallDau(AppsFlyerWrapperBase wrapper)
    {
        var uniqueIdentifier = deviceInfo.DeviceUniqueIdentifier;
        var platform = deviceInfo.Platform.ToString();
        var operatingSystem = deviceInfo.OperatingSystem;
        var model = deviceInfo.DeviceModel;
        var (deviceId, idType) = ChooseDeviceId(uniqueIdentifier);

        TrackEvent(
            nameof(UATrackerEvent.DAU), null, 0, null,
            [new(TrackerParameterKeys.ClientDeviceTs, TimeUtil.CurrentTimestamp().ToString(CultureInfo.InvariantCulture))]);
        TrackEvent(TrackerParameterKeys.AppsFlyerDeviceTrackingEventName, null, 0, null, null);

        // Ties the library's own id for this install to the chosen device id; the id is asked for
        // only here, after Initialize has run.
        var deviceTracking = new YelmTrackAppsflyerDeviceTracking
        {
            DeviceId = deviceId,
            OsVersion = operatingSystem,
            Platform = platform,
            DeviceModel = model,
            DeviceIdType = idType,
            AppVersion = appsFlyerSettings.GameBundleVersion,
            Afid = wrapper.getAppsFlyerId(),
        };
        trackService?.LogTrackEvent(deviceTracking.ToTrackEvent());
    }

    // The advertising id is preferred, then the Android id, then the device's own identifier.
    private (string? Id, YelmTrackAppsflyerDeviceTracking.EDeviceIdType Type) ChooseDeviceId(string? uniqueIdentifier)
    {
        // The unknown marker, compared by exact text, means the platform has no such id. If both
        // the advertising and Android ids are unknown, the type is Duid; the type always travels
        // with the id so that the receiver can tell which kind it got.
        var advertisingId = deviceInfo.GoogleAdvertisingId;
        if (!string.Equals(advertisingId, DeviceInfoConstants.UnknownValue, StringComparison.Ordinal))
        {
            return (advertisingId, YelmTrackAppsflyerDeviceTracking.EDeviceIdType.Gpsadid);
        }

        var androidId = deviceInfo.AndroidId;
        if (!string.Equals(androidId, DeviceInfoConstants.UnknownValue, StringComparison.Ordinal))
        {
            return (androidId, YelmTrackAppsflyerDeviceTracking.EDeviceIdType.Aid);
        }

        return (uniqueIdentifier, YelmTrackAppsflyerDeviceTracking.EDeviceIdType.Duid);
    }
}
