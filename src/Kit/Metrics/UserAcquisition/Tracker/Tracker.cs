/*
 * Holds one UATracker in a static field and forwards calls to it, so whether that field is null is
 * the whole life cycle. Initialize creates the tracker and starts its session; TearDown disposes
 * it and clears the field, after which Initialize can be called again. Forwarding calls that
 * return an answer turn a missing tracker into false through the ?? operator. Registrations take
 * one of two routes: an Snid goes to the tracker's OnRegistration, and a RegistrationMethod
 * becomes a custom event.
 */
using System.Globalization;
using System.Reflection;
using Quorvel.Core.Util;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>
/// A process-wide tracker for code that does not use the service container. Before
/// <see cref="Initialize(InitializationOptions, TrackerStrategyBase[])"/> every operation is refused: false, or nothing.
/// </summary>
public static class Tracker
{
    public const string BundleVersionKey = UATracker.BundleVersionKey;

    /// <summary>
    /// Filled by reflection on the first non-empty text registration and kept for the process;
    /// TearDown does not clear it.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Snid>> SnidsByName = new(ReadSnidNames);
    private static UATrackerBase? uaTracker;

    public static string CurrentVersion => Engine.PackageInfo.PackageVersion;

    public static bool IsInitialized => uaTracker is not null;

    public static bool Initialize(InitializationOptions options, TrackerStrategyBase[] strategyArray)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A second call keeps the running tracker and ignores the new options and strategies;
        // TearDown has to come first to replace it.
        if (IsInitialized)
        {
            return false;
        }

        uaTracker = new UATracker(options.Preferences, true, null, null, null, null, strategyArray);
        // The field is set before the session starts, so static calls made from strategy callbacks
        // during the start already reach the tracker.
        uaTracker.StartTrackingSession(SessionSettings(options));
        return true;
    }

    public static bool Initialize(InitializationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (IsInitialized)
        {
            return false;
        }

        // The same start with no strategies, and with false as the second constructor argument
        // where the other overload passes true.
        uaTracker = new UATracker(options.Preferences, false, null, null, null, null, []);
        uaTracker.StartTrackingSession(SessionSettings(options));
        return IsInitialized;
    }

    public static bool TearDown()
    {
        if (uaTracker is not { } tracker)
        {
            return false;
        }

        // The field is cleared after Dispose returns, so calls made during disposal still reach
        // the old tracker.
        tracker.Dispose();
        uaTracker = null;
        return true;
    }

    public static bool OnApplicationPaused() => uaTracker?.OnApplicationPaused() ?? false;

    public static bool OnApplicationResumed() => uaTracker?.OnApplicationResumed() ?? false;

    public static bool OnFTUECompleted() => uaTracker?.OnFTUECompleted() ?? false;

    public static bool OnLeveledUp(string? level) => uaTracker?.OnLeveledUp(level) ?? false;

    /// <summary>
    /// The number becomes text without regard to the device's culture: 12 gives "12".
    /// </summary>
    public static bool OnLeveledUp(int level) => uaTracker?.OnLeveledUp(level.ToString(CultureInfo.InvariantCulture)) ?? false;

    public static bool OnTutorialCompleted(string? tutorialIdentifier) => uaTracker?.OnTutorialCompleted(tutorialIdentifier) ?? false;

    public static bool OnRegistration(Snid snid) => uaTracker?.OnRegistration(snid) ?? false;

    public static bool OnRegistration(RegistrationMethod registrationMethod) =>
        uaTracker?.TrackCustomEvent(nameof(TrackerEvent.Registration), [new(TrackerParameterKeys.RegistrationMethod, registrationMethod.ToString())]) ?? false;

    /// <summary>
    /// A social-network id by its name first, then a registration method by its exact name; anything
    /// else, and an empty text, answers false without effect.
    /// </summary>
    public static bool OnRegistration(string? snid)
    {
        if (string.IsNullOrEmpty(snid))
        {
            return false;
        }

        if (SnidsByName.Value.TryGetValue(snid, out var known))
        {
            return OnRegistration(known);
        }

        // The name check comes before Enum.Parse, which would also accept numbers such as "1" and
        // comma-separated lists.
        if (Array.IndexOf(Enum.GetNames<RegistrationMethod>(), snid) >= 0)
        {
            return OnRegistration(Enum.Parse<RegistrationMethod>(snid));
        }

        return false;
    }

    public static bool OnGameUpdated() => uaTracker?.OnGameUpdated() ?? false;

    public static bool HasEventDefinition(string? eventName) => uaTracker?.HasEventDefinition(eventName) ?? false;

    public static void Enable() => uaTracker?.Enable();

    public static void Disable() => uaTracker?.Disable();

    public static bool TrackPurchase(string? currencyCode, double revenue, TransactionInfo? transactionInfo) =>
        uaTracker?.TrackPurchase(currencyCode, revenue, transactionInfo) ?? false;

    public static bool TrackPurchase(string? currencyCode, double revenue) => TrackPurchase(currencyCode, revenue, null);

    /// <summary>
    /// Goes through the double overload, so the amount is converted to double precision before the
    /// tracker sees it.
    /// </summary>
    public static bool TrackPurchase(string? currencyCode, decimal revenue, TransactionInfo? transactionInfo) =>
        TrackPurchase(currencyCode, (double)revenue, transactionInfo);

    public static bool TrackPurchase(string? transactionId) => uaTracker?.TrackPurchase(transactionId) ?? false;

    public static bool TrackCustomEvent(string? eventName, IEnumerable<KeyValuePair<string, string?>>? parameters) =>
        uaTracker?.TrackCustomEvent(eventName, parameters) ?? false;

    /// <summary>
    /// An empty name is refused here, before the tracker; the two-argument overload passes it on
    /// for the tracker to judge.
    /// </summary>
    public static bool TrackCustomEvent(
        string? eventName, string? currencyCode, double revenue, TransactionInfo? transactionInfo, IEnumerable<KeyValuePair<string, string?>>? parameters) =>
        !string.IsNullOrEmpty(eventName) && (uaTracker?.TrackCustomEvent(eventName, currencyCode, revenue, transactionInfo, parameters) ?? false);

    // The builder's log level stays Info whatever the options say.
    private static SessionStartSettings SessionSettings(InitializationOptions options) =>
        new SessionStartSettings.Builder(options.YELMID, options.GameID, options.Environment, options.GameBundleVersion).Build();


    private static Dictionary<string, Snid> ReadSnidNames()
    {
        var names = new Dictionary<string, Snid>(StringComparer.Ordinal);
        foreach (var field in typeof(Snid).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Only fields whose declared type is Snid itself count, so public static fields of
            // other types are skipped.
            if (field.FieldType == typeof(Snid) && field.GetValue(null) is Snid snid)
            {
                names.TryAdd(field.Name, snid);
                // Both the field name and the value's own text lead to the id. TryAdd keeps the
                // first entry, so a text equal to an earlier key neither throws nor replaces it.
                names.TryAdd(snid.ToString(), snid);
            }
        }

        return names;
    }
}
