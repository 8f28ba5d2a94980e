namespace Tavrin.Operations;

/// <summary>The game's experiments, by name as the experiment service knows them.</summary>
public static class EOSExperiments
{
    public const string iOSForceUpdate = "ForceUpdateEngine_iOS";
    public const string AndroidForceUpdate = "ForcedUpdateEngine_Android";
    public const string AmazonForceUpdate = "ForcedUpdateEngine_Amazon";
    public const string CCPAOptStatus = "ccpa_all_games";
    public const string TosPp = "Tos_PP_Update_Tavrin";
    public const string IdfaFinal = "Tavrin_Idfa_Final";
    public const string TavrinCrossPromo = "TavrinCrossPromo";
    public const string RegionalAgeGateExperimentName = "regional_age_gate";

    /// <summary>The desktop build's forced update: no store of the phones sells it.</summary>
    public const string DesktopForceUpdate = "ForcedUpdateEngine_Desktop";

    /// <summary>
    /// What every request asks for: the eight experiments of the phones in their order, then the desktop's
    /// forced update, which only this build reads.
    /// </summary>
    public static readonly IReadOnlyList<string> Requested =
    [
        iOSForceUpdate, AndroidForceUpdate, AmazonForceUpdate, CCPAOptStatus, TosPp, IdfaFinal, TavrinCrossPromo,
        RegionalAgeGateExperimentName, DesktopForceUpdate,
    ];
}
