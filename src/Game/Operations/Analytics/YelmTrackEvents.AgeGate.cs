/*
 * Reads the experiment at the moment of each call, so the player's answer has to be stored before
 * the submit and profile counts are sent. A null experiment still sends the count, with its levels
 * from the experiment null.
 */
using Tavrin.AgeGate;

namespace Tavrin.Operations.Analytics;

// The counts of the age gate: shown, a range submitted, the age profile made from it.
public static partial class YelmTrackEvents
{
    private const string Hard = "hard";

    public static void TrackAgeGatePopupShown(IAgeGateExperiment? experiment) =>
        Count("compliance_age_gate_view", "view", Hard, experiment?.AgeGateType.GetAgeGateTypeClazz(), experiment?.EosVariant, null, null);

    public static void TrackAgeGateAgeRangeSubmitted(IAgeGateExperiment? experiment) =>
        Count("compliance_age_gate_submit", "submit", Hard, experiment?.AgeGateType.GetAgeGateTypeClazz(), experiment?.EosVariant, null, Allowed(experiment));

    /// <summary>
    /// For the binary gate the phylum stays null and only MaxDob is sent.
    /// </summary>
    public static void TrackAgeGateAgeProfileCreated(IAgeGateExperiment? experiment) =>
        Count("compliance_age_gate_profile", null, experiment?.AgeGateType == AgeGateType.Binary ? null : experiment?.MinDob,
            experiment?.MaxDob, experiment?.EosVariant, null, Allowed(experiment));

    /// <summary>
    /// Comparing with true turns a null experiment into 0.
    /// </summary>
    private static long Allowed(IAgeGateExperiment? experiment) => experiment?.IsCachedAgeAllowedToPlay == true ? 1 : 0;
}
