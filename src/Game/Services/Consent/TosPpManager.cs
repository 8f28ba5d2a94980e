using Platform.Scenes;
using Platform.Storage;
using Platform.Tweening;
using Tavrin.Services.Consent;
using Tavrin.Utilities;

namespace Tavrin.Operations;

/// <summary>
/// The player's acceptance of the terms of service and the privacy policy. Without an experiment, starting
/// the first new deal or replay accepts. The experiment "Tos_PP_Update_Tavrin" can announce new versions of
/// both documents: mandatory ones open a popup that must be accepted (and that comes back at every start,
/// offline too, until it is), optional ones announce "TosPpOptionalRequired" for the settings screen.
/// </summary>
public sealed class TosPpManager
{
    public static string TermsOfServiceUrl => AppSettings.TermsOfServiceUrl;
    public static string PrivacyPolicyUrl => AppSettings.PrivacyPolicyUrl;
    public static string DefaultTosUrl => TermsOfServiceUrl;
    public static string DefaultPpUrl => PrivacyPolicyUrl;
    public const string FormattedLegalTextKey = "LegalText_T";

    /// <summary>How long after an acceptance the system's tracking request follows.</summary>
    public const float TrackingRequestDelaySeconds = 1f;

    // The object of the start-up's services; the experiment reader, the legal popups and the tracking request
    // are behaviours of the rooms above, found there by what they offer.
    private const string OperationsTag = "MainOperations";
    private static readonly SceneTagCache<IExperimentValues> ExperimentsCache = new(OperationsTag);
    private static readonly SceneTagCache<ILegalPopups> CoordinatorCache = new(OperationsTag);
    private static readonly SceneTagCache<ITrackingRequest> TrackingCache = new(OperationsTag);

    private readonly IPreferenceStore store;
    private bool experimentTosPpActive;
    private bool experimentTosPpMandatory;
    private int experimentTosVersion;
    private int experimentPpVersion;
    private string experimentTosURL = string.Empty;
    private string experimentPpURL = string.Empty;
    private bool popupShown;
    private bool activatedOptionalProcess;
    private bool acceptedTosPp;
    private bool listeningForDeals;

    public TosPpManager(IPreferenceStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        MostrelMessenger.AddListener(MostrelMessengerEvents.ExperimentsAvailable, OnExperimentsAvailable);
        acceptedTosPp = ReadTosPPStatus();
        if (!acceptedTosPp) ListenForDeals(true);
    }

    /// <summary>Takes the acceptance from the store again (after the stored data was wiped): a new acceptance is due.</summary>
    public void ReadStoredAcceptance()
    {
        popupShown = false;
        acceptedTosPp = ReadTosPPStatus();
        ListenForDeals(!acceptedTosPp);
    }

    public int ExperimentTosVersion => experimentTosVersion;

    public int ExperimentPpVersion => experimentPpVersion;

    /// <summary>"TosPpOptionalRequired" was announced in this run.</summary>
    public bool ActivatedOptionalProcess => activatedOptionalProcess;

    public bool AcceptedTosPp => acceptedTosPp;

    /// <summary>The experiment's readers; the scene's experiment reader unless a test gives its own.</summary>
    public Func<IExperimentValues?> Experiments { get; set; } = static () => ExperimentsCache.Get();

    /// <summary>Where the popups open; the scene's coordinator unless a test gives its own.</summary>
    public Func<ILegalPopups?> Coordinator { get; set; } = static () => CoordinatorCache.Get();

    public string GetTosURL() => experimentTosPpActive && !string.IsNullOrEmpty(experimentTosURL) ? experimentTosURL : TermsOfServiceUrl;

    public string GetPpURL() => experimentTosPpActive && !string.IsNullOrEmpty(experimentPpURL) ? experimentPpURL : PrivacyPolicyUrl;

    /// <summary>Under a mandatory experiment the accepted versions must be the announced ones; otherwise one acceptance holds.</summary>
    public bool ReadTosPPStatus()
    {
        if (experimentTosPpActive && experimentTosPpMandatory)
        {
            return store.GetInt(MostrelPreferencesKeys.AcceptedExperimentTosVersion, 0) == experimentTosVersion
                && store.GetInt(MostrelPreferencesKeys.AcceptedExperimentPpVersion, 0) == experimentPpVersion;
        }

        return store.GetInt(MostrelPreferencesKeys.AcceptedTosPP, 0) == 1;
    }

    public bool IsOptionalTosPPRequired() =>
        experimentTosPpActive && !experimentTosPpMandatory
        && (store.GetInt(MostrelPreferencesKeys.AcceptedExperimentTosVersion, 0) != experimentTosVersion
            || store.GetInt(MostrelPreferencesKeys.AcceptedExperimentPpVersion, 0) != experimentPpVersion);

    /// <summary>The start's check: a mandatory acceptance left pending by an earlier run opens its popup again, without a connection.</summary>
    public void CheckOfflineMandatoryPopup()
    {
        if (store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting, 0) != 1 || popupShown) return;
        experimentTosVersion = store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion, 0);
        experimentPpVersion = store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion, 0);
        popupShown = true;
        Coordinator()?.ShowLegalPopup();
    }

    public void AcceptTosPPFromMandatoryPopup()
    {
        // A second tap while the popup fades out is not a second acceptance.
        if (!popupShown && acceptedTosPp && store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting, 0) == 0 && ReadTosPPStatus()) return;
        popupShown = false;
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion, 0);
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion, 0);
        OnTosPPAccepted();
    }

    public void OnTosPPAccepted()
    {
        acceptedTosPp = true;
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        if (experimentTosPpActive || store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting, 0) == 1)
        {
            store.SetInt(MostrelPreferencesKeys.AcceptedExperimentTosVersion, experimentTosVersion);
            store.SetInt(MostrelPreferencesKeys.AcceptedExperimentPpVersion, experimentPpVersion);
            store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting, 0);
        }

        ListenForDeals(false);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.TosPPAccepted);
        // On the scene's tweens, unscaled: a paused or slowed game still asks a second later.
        if (Scene.Current is { } scene)
            TweenEngine.For(scene).DelayedCall(TrackingRequestDelaySeconds, RequestTracking, ignoreTimeScale: true);
    }

    private static void RequestTracking() => TrackingCache.Get()?.RequestTrackingAuthorization();

    private void OnExperimentsAvailable()
    {
        var experiments = Experiments();
        experimentTosPpActive = experiments?.IsExperimentEnabled(EOSExperiments.TosPp) == true;
        if (!experimentTosPpActive || experiments is null) return;
        const string name = EOSExperiments.TosPp;
        if (!string.IsNullOrEmpty(experiments.GetVariableValueForExperiment(name, "mandatory")))
            experimentTosPpMandatory = experiments.GetBoolVariableValueForExperiment(name, "mandatory");
        if (!string.IsNullOrEmpty(experiments.GetVariableValueForExperiment(name, "tos_version")))
            experimentTosVersion = experiments.GetIntVariableValueForExperiment(name, "tos_version");
        if (!string.IsNullOrEmpty(experiments.GetVariableValueForExperiment(name, "pp_version")))
            experimentPpVersion = experiments.GetIntVariableValueForExperiment(name, "pp_version");
        experimentTosURL = experiments.GetVariableValueForExperiment(name, "tos_url") ?? string.Empty;
        experimentPpURL = experiments.GetVariableValueForExperiment(name, "pp_url") ?? string.Empty;

        if (ReadTosPPStatus())
        {
            Coordinator()?.ShowNewPPPopupIfNeeded();
        }
        else if (experimentTosPpMandatory && !popupShown)
        {
            popupShown = true;
            store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting, 1);
            store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion, experimentTosVersion);
            store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion, experimentPpVersion);
            // On the disk at once: the popup must come back after a crash or a kill, offline too.
            store.Save();
            Coordinator()?.ShowLegalPopup();
        }

        if (IsOptionalTosPPRequired() && !activatedOptionalProcess)
        {
            activatedOptionalProcess = true;
            MostrelMessenger.Broadcast(MostrelMessengerEvents.TosPpOptionalRequired, experimentTosVersion, experimentPpVersion);
        }
    }

    private void ListenForDeals(bool on)
    {
        if (on == listeningForDeals) return;
        listeningForDeals = on;
        if (on)
        {
            MostrelMessenger.AddListener(MostrelMessengerEvents.NewGameClicked, OnTosPPAccepted);
            MostrelMessenger.AddListener(MostrelMessengerEvents.ReplayGameClicked, OnTosPPAccepted);
        }
        else
        {
            MostrelMessenger.RemoveListener(MostrelMessengerEvents.NewGameClicked, OnTosPPAccepted);
            MostrelMessenger.RemoveListener(MostrelMessengerEvents.ReplayGameClicked, OnTosPPAccepted);
        }
    }
}
