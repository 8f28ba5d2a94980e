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

    // A gate that offers nothing to choose ("date", "binary") could never be passed: it asks nothing.
    // Without a usable configuration a player an earlier one locked stays locked.
    public bool RequiresAgeVerification => data is null
        ? IsLockedByStoredAnswer
        : data is { Show: true, AgeRanges.Length: > 0 } && !IsCachedAgeAllowedToPlay;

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

    private void Parse(string? variablesJson)
    {
        if (string.IsNullOrEmpty(variablesJson)) return;
        try
        {
            var parsed = AgeGateData.Parse(variablesJson);
            // Ranges that do not read would offer nothing to choose, and so ask nothing: the earlier configuration stays.
            if (parsed.Show && !IsAllowedToPlay(parsed, StoredInt(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey)) && !parsed.SetAgeRanges()) return;
            data = parsed;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // The earlier configuration stays: a damaged answer must not unlock a locked player.
            Logger.Error("[AgeGateExperiment] Error while parsing " + e.Message);
        }
    }

    private static bool IsAllowedToPlay(AgeGateData data, int age) => age >= data.MinAge;

    // A stored answer under the minimum the stored configuration names, with its cool-down recorded.
    private bool IsLockedByStoredAnswer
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
