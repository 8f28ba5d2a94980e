using System.Globalization;
using System.Text.Json;
using Platform.Storage;
using Platform.Time;
using Tavrin.Operations;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.AgeGate;

/// <summary>
/// The age gate's state: the configuration of the last experiment answer (or its stored copy) and the player's
/// stored answer. The answer and its cool-down live in the stored preferences, so a locked player stays locked
/// across restarts, offline too.
/// </summary>
public sealed class AgeGateExperiment : IAgeGateExperiment
{
    public const string MinDobAttribute = "request.custom.min_DOB";
    public const string MaxDobAttribute = "request.custom.max_DOB";
    public const string CollectedAttribute = "request.custom.collected_ts";
    private const string NotSet = "-1";
    private const string DateFormat = "yyyy-MM-dd";

    private readonly IPreferenceStore? store;
    private readonly TimeProvider? clock;
    private AgeGateData? data;

    // This run's answer named no age gate: the operator took it away, so a stored answer holds nothing back.
    private bool answeredWithoutGate;

    /// <summary>Over the engine's stored preferences and the wall clock.</summary>
    public AgeGateExperiment()
    {
    }

    public AgeGateExperiment(IPreferenceStore store, TimeProvider clock)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public bool IsInitialized { get; private set; }

    public string? EosVariant { get; private set; }

    public long Yelmid { get; private set; } = -1;

    public AgeGateData? Data => data;

    // Only a usable configuration is kept, and one that is on offers ranges. Without one, a player an earlier
    // configuration locked stays locked where the stored copy still names the minimum.
    public bool RequiresAgeVerification => data is null
        ? IsLockedWithoutConfiguration
        : data is { Show: true, AgeRanges.Length: > 0 } && !IsCachedAgeAllowedToPlay;

    public bool IsLockedByStoredAnswer => RequiresAgeVerification && HasStoredAnswer;

    // Without a usable configuration an answer with its cool-down may be a locked player's whose minimum is lost,
    // or an allowed one's whose copy was deleted: off is the safe side for both until a usable answer comes.
    public bool WithholdsAttribution => RequiresAgeVerification || (data is null && !answeredWithoutGate && HasStoredAnswer && IsInCooldown);

    public bool IsCachedAgeAllowedToPlay => IsAllowedToPlay(StoredInt(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey));

    public bool IsInCooldown => CooldownEndsAtTimestamp >= 0;

    public long CooldownEndsAtTimestamp => StoredLong(StartupPreferencesKeys.AgeGateCooldownPrefsKey);

    public IReadOnlyList<RegionalAgeRange> AgeRanges => data?.AgeRanges ?? [];

    public AgeGateType AgeGateType => data?.Type ?? AgeGateType.None;

    public string? MinDob => StoredText(StartupPreferencesKeys.AttributesMinDOBPrefsKey);

    public string? MaxDob => StoredText(StartupPreferencesKeys.AttributesMaxDOBPrefsKey);

    public IReadOnlyDictionary<string, string>? Attributes
    {
        get
        {
            var collected = StoredLong(StartupPreferencesKeys.AttributesLastCollectedTimestampPrefsKey);
            if (collected == -1) return null;
            var attributes = new Dictionary<string, string>();
            // An open-ended range has no earliest birth date: the attribute is left out rather than sent empty.
            if (MinDob is { } min) attributes[MinDobAttribute] = min;
            if (MaxDob is { } max) attributes[MaxDobAttribute] = max;
            attributes[CollectedAttribute] = collected.ToString(CultureInfo.InvariantCulture);
            return attributes;
        }
    }

    /// <summary>Unix seconds now, by the clock the gate was given.</summary>
    public long UnixNow => Clock.GetUtcNow().ToUnixTimeSeconds();

    private IPreferenceStore Store => store ?? StoredPreferences.Current;

    private TimeProvider Clock => clock ?? WallClock.Provider;

    public void Update(string? variablesJson, string? eosVariant, long playerId)
    {
        EosVariant = eosVariant;
        Yelmid = playerId;
        Logger.Info("[AgeGateExperiment] Variant: " + eosVariant + " Variables: " + variablesJson);
        if (variablesJson is { Length: 0 }) answeredWithoutGate = true;
        Parse(variablesJson);
        IsInitialized = true;
    }

    public bool IsAllowedToPlay(int age) => data is not null && age >= data.MinAge;

    public void Reset()
    {
        Logger.Info("[AgeGateExperiment] Reset for new session");
        IsInitialized = false;
        Yelmid = -1;
        data = null;
        answeredWithoutGate = false;
        ClearLocalDataCache();
    }

    public void ClearLocalDataCache()
    {
        var prefs = Store;
        prefs.SetString(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey, NotSet);
        prefs.SetString(StartupPreferencesKeys.AgeGateCooldownPrefsKey, NotSet);
        prefs.SetString(StartupPreferencesKeys.AttributesLastCollectedTimestampPrefsKey, NotSet);
        prefs.DeleteKey(StartupPreferencesKeys.AttributesMinDOBPrefsKey);
        prefs.DeleteKey(StartupPreferencesKeys.AttributesMaxDOBPrefsKey);
    }

    public void SetCooldownEndsAtTimestamp()
    {
        var ends = UnixNow + (data?.Cooldown ?? 0);
        Logger.Info(string.Format(CultureInfo.InvariantCulture, "[AgeGateExperiment] Set Cooldown Ends At: {0}", ends));
        Store.SetString(StartupPreferencesKeys.AgeGateCooldownPrefsKey, ends.ToString(CultureInfo.InvariantCulture));
    }

    public void ClearCooldown()
    {
        Logger.Info("[AgeGateExperiment] ClearCooldown");
        Store.SetString(StartupPreferencesKeys.AgeGateCooldownPrefsKey, NotSet);
    }

    public void SetAttributes(RegionalAgeRange ageRange)
    {
        var prefs = Store;
        prefs.SetString(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey, ageRange.Max.ToString(CultureInfo.InvariantCulture));
        var now = Clock.GetUtcNow();
        var today = now.UtcDateTime.Date;
        var earliest = ageRange.IsOpenEnded ? null : YearsBefore(today, ageRange.Max);
        var latest = YearsBefore(today, ageRange.Min == int.MinValue ? 0 : ageRange.Min);
        if (earliest is null) prefs.DeleteKey(StartupPreferencesKeys.AttributesMinDOBPrefsKey);
        else prefs.SetString(StartupPreferencesKeys.AttributesMinDOBPrefsKey, earliest);
        prefs.SetString(StartupPreferencesKeys.AttributesMaxDOBPrefsKey, latest!);
        prefs.SetString(StartupPreferencesKeys.AttributesLastCollectedTimestampPrefsKey, now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        Logger.Info("[AgeGateExperiment] Set minDBO:" + earliest + " maxDBO:" + latest);
    }

    // The calendar has no year before 1: an age beyond that reads as the first day of the calendar.
    private static string YearsBefore(DateTime today, int years)
    {
        var date = years <= 0 ? today : years >= today.Year ? DateTime.MinValue : today.AddYears(-years);
        return date.ToString(DateFormat, CultureInfo.InvariantCulture);
    }

    // Only a usable configuration replaces the one in force: a damaged or incomplete one must not unlock a locked player.
    private void Parse(string? variablesJson)
    {
        if (string.IsNullOrEmpty(variablesJson)) return;
        try
        {
            data = AgeGateData.ParseUsable(variablesJson);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Logger.Error("[AgeGateExperiment] Error while parsing " + e.Message);
        }
    }

    private bool HasStoredAnswer => StoredInt(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey) != -1;

    // A stored answer under the minimum the stored copy still names, with its cool-down recorded.
    private bool IsLockedWithoutConfiguration
    {
        get
        {
            var answer = StoredInt(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey);
            return answer != -1 && IsInCooldown
                && AgeGateData.TryReadMinAge(StoredText(MostrelPreferencesKeys.AgeGateExperiment), out var minAge) && answer < minAge;
        }
    }

    private string? StoredText(string key) => Store.HasKey(key) ? Store.GetString(key, string.Empty) : null;

    private int StoredInt(string key) =>
        int.TryParse(Store.GetString(key, NotSet), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : -1;

    private long StoredLong(string key) =>
        long.TryParse(Store.GetString(key, NotSet), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : -1;
}
