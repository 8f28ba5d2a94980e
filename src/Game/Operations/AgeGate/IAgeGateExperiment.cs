namespace Tavrin.AgeGate;

/// <summary>The age gate as the experiment reader, its coordinator and its popup see it.</summary>
public interface IAgeGateExperiment
{
    bool IsInitialized { get; }

    string? EosVariant { get; }

    /// <summary>
    /// The gate is on, offers ranges to choose from, and the stored answer does not allow play; without a usable
    /// configuration, the stored answer is under the stored minimum with a cool-down recorded.
    /// </summary>
    bool RequiresAgeVerification { get; }

    /// <summary>The gate asks again of a player who already answered: an answer under the minimum locked them.</summary>
    bool IsLockedByStoredAnswer { get; }

    /// <summary>
    /// Install attribution waits: the gate asks for an age, or, without a usable configuration and without an
    /// answer that took the gate away, an answer with its cool-down is stored.
    /// </summary>
    bool WithholdsAttribution { get; }

    bool IsCachedAgeAllowedToPlay { get; }

    /// <summary>An answer set a cool-down end, whether or not it has passed.</summary>
    bool IsInCooldown { get; }

    /// <summary>No text keeps the configuration in force; an empty one is an answer without the experiment.</summary>
    void Update(string? variablesJson, string? eosVariant, long playerId);

    bool IsAllowedToPlay(int age);

    void Reset();

    void ClearLocalDataCache();

    void SetCooldownEndsAtTimestamp();

    void ClearCooldown();

    void SetAttributes(RegionalAgeRange ageRange);

    /// <summary>Unix seconds; -1 without a cool-down.</summary>
    long CooldownEndsAtTimestamp { get; }

    /// <summary>The birth-date attributes of the stored answer for experiment requests; none before the first answer.</summary>
    IReadOnlyDictionary<string, string>? Attributes { get; }

    IReadOnlyList<RegionalAgeRange> AgeRanges { get; }

    long Yelmid { get; }

    AgeGateType AgeGateType { get; }

    string? MinDob { get; }

    string? MaxDob { get; }
}
