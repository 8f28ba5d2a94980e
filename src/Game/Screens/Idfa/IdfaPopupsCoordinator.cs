/*
 * Listens to what the tracking popups broadcast and answers by counting, reporting and moving from
 * one popup to the next. OnCreate loads the stored counters and subscribes; OnExperimentsAvailable
 * later fills in the limits. A primary refusal leads to the secondary popup, and an acceptance
 * leads to the tracking request, whose answer arrives in OnRequestTrackingResult and closes both
 * popups. OnDestroy undoes the subscriptions.
 */
using Platform.Scenes;
using Platform.Storage;
using Tavrin.Ads;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Scripts.UI.IDFA;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.IdfaPopups;

/// <summary>
/// The explanation popups before the system's tracking-permission request, tuned by the experiment
/// "Tavrin_Idfa_Final". This platform asks no such permission, so the coordinator never decides to show a
/// popup: the flow stays dormant and only logs, counts and reports what the popups announce.
/// </summary>
public sealed class IdfaPopupsCoordinator : Behaviour
{
    internal IdfaCanvas? _canvas;
    internal IdfaPopup? _primaryPopup;
    internal IdfaPopup? _secondaryPopup;

    /// <summary>
    /// The three limits stay 0 until OnExperimentsAvailable runs, and a limit of 0 already counts
    /// as reached.
    /// </summary>
    private int eosInterval;
    private int eosSessionLimit;
    private int eosTotalLimit;
    private bool nativePopupAsked;
    private int popupCalledAmount;
    /// <summary>
    /// Popups shown during this run; not stored, and compared with the session limit.
    /// </summary>
    private int popupShownAmount;
    /// <summary>
    /// Despite its name, this counts the sessions in which a popup was shown. It is stored between
    /// runs and compared with the total limit.
    /// </summary>
    private int popupShownSessionAmount;
    private bool popupShownInSession;
    /// <summary>
    /// Popups shown over all runs; it is stored and sent along with every tracking event.
    /// </summary>
    private int popupLifeTimeSeenAmount;
    private string? activeExperimentName;
    private bool isNewUser;
    private bool listening;

    /// <summary>
    /// With an interval of 3, IsIntervalEndReached passes at call counts 0, 3 and 6 and fails at 1,
    /// 2, 4 and 5.
    /// </summary>
    public int EosInterval => eosInterval;

    public int EosSessionLimit => eosSessionLimit;

    public int EosTotalLimit => eosTotalLimit;

    public bool IsNewUser => isNewUser;

    public string? ActiveExperimentName => activeExperimentName;

    public bool NativePopupAsked => nativePopupAsked;

    /// <summary>How many popup requests this run made (the interval counts them).</summary>
    public int PopupCalledAmount
    {
        get => popupCalledAmount;
        internal set => popupCalledAmount = value;
    }

    /// <summary>The experiment's readers; the scene's experiment reader unless a test gives its own.</summary>
    public Func<EOSManager?> Experiments { get; set; } = static () => EOSManager.MainManager;

    /// <summary>
    /// The table is static and shared, so each reaction takes the coordinator as an argument;
    /// OnCreate binds the entries to its own instance.
    /// </summary>
    private static readonly (string Event, Action<IdfaPopupsCoordinator> React)[] Reactions =
    [
        (MostrelMessengerEvents.IdfaPrimaryPopupShown, static c => c.OnPrimaryShown()),
        (MostrelMessengerEvents.IdfaPrimaryPopupAccepted, static c => c.OnAccepted("Primary Accepted", "primary")),
        (MostrelMessengerEvents.IdfaPrimaryPopupRejected, static c => c.OnPrimaryRejected()),
        (MostrelMessengerEvents.IdfaSecondaryPopupShown, static c => c.React("Secondary Popup Shown", "secondary", "seen")),
        (MostrelMessengerEvents.IdfaSecondaryPopupAccepted, static c => c.OnAccepted("Secondary Accepted", "secondary")),
        (MostrelMessengerEvents.IdfaSecondaryPopupRejected, static c => c.OnSecondaryRejected()),
        (MostrelMessengerEvents.IdfaNativePopupShown, static c => c.OnNativeShown()),
    ];

    /// <summary>
    /// Keeps the very delegates that were registered. The lambdas made in OnCreate could not be
    /// rebuilt for removal, so OnDestroy needs these references.
    /// </summary>
    private readonly List<(string Event, Callback Handler)> handlers = [];

    protected override void OnCreate()
    {
        var store = StoredPreferences.Current;
        popupShownSessionAmount = store.GetInt(MostrelPreferencesKeys.IdfaPopupShownSessionAmountFinal, 0);
        nativePopupAsked = store.GetInt(MostrelPreferencesKeys.IdfaNativePopupStateFinal, 0) == 1;
        popupLifeTimeSeenAmount = store.GetInt(MostrelPreferencesKeys.IdfaPopupShownLifeTimeAmountFinal, 0);
        Listen(MostrelMessengerEvents.ExperimentsAvailable, OnExperimentsAvailable);
        Listen(MostrelMessengerEvents.InterstitialShown, static () => Logger.Info("Interstitial shown invoked in other platform"));
        Listen(MostrelMessengerEvents.TosPPAccepted, static () => Logger.Info("TosPp accepted invoked in other platform"));
        foreach (var (name, react) in Reactions) Listen(name, () => react(this));
        // This callback lives on the tracking helper, not the messenger, so it is not in the
        // handlers list and OnDestroy removes it separately.
        ATTrackingHelper.RequestTrackingResultCallback += OnRequestTrackingResult;
        listening = true;
    }

    protected override void OnDestroy()
    {
        // Skips the clean-up if OnCreate did not finish subscribing or if it has already been
        // done.
        if (!listening) return;
        listening = false;
        foreach (var (name, handler) in handlers) MostrelMessenger.RemoveListener(name, handler);
        handlers.Clear();
        ATTrackingHelper.RequestTrackingResultCallback -= OnRequestTrackingResult;
    }

    public void OnExperimentsAvailable()
    {
        Logger.Info("Popup Experiment Available");
        activeExperimentName = EOSExperiments.IdfaFinal;
        var experiments = Experiments();
        // Without an experiment reader all three values become 0: only the first request passes
        // the interval, and both limits read as reached.
        eosInterval = experiments?.GetIntVariableValueForExperiment(EOSExperiments.IdfaFinal, "interval") ?? 0;
        eosSessionLimit = experiments?.GetIntVariableValueForExperiment(EOSExperiments.IdfaFinal, "sessionLimit") ?? 0;
        eosTotalLimit = experiments?.GetIntVariableValueForExperiment(EOSExperiments.IdfaFinal, "totalLimit") ?? 0;
        // A stored start count of 0 or 1 marks a new user; from 2 on the player is a returning
        // one.
        isNewUser = StoredPreferences.Current.GetInt(MostrelPreferencesKeys.AdjustGameStartCount, 0) < 2;
    }

    /// <summary>
    /// Counts sessions, not popups: with a limit of 3 it turns true once popups were shown in three
    /// sessions.
    /// </summary>
    public bool IsTotalLimitReached() => popupShownSessionAmount >= eosTotalLimit;

    public bool IsSessionLimitReached() => popupShownAmount >= eosSessionLimit;

    /// <summary>-1: every request; 0: only the first; otherwise every interval-th.</summary>
    public bool IsIntervalEndReached() => eosInterval switch
    {
        -1 => true,
        0 => popupCalledAmount == 0,
        _ => popupCalledAmount % eosInterval == 0,
    };

    /// <summary>
    /// The answer is fixed, so neither the limits nor the interval are consulted here.
    /// </summary>
    public bool ShouldShowPopup()
    {
        Logger.Info("ShouldShowPopup invoked");
        Logger.Info("Should show result: false, desc: OS version lower than 14.5");
        return false;
    }

    public static bool OSVersionSupported() => false;

    /// <summary>
    /// Updates three counters, the third only once per run. With a stored lifetime of 4 and 2
    /// sessions, two popups in one run give 6 and 3, while this run's own count is 2.
    /// </summary>
    public void DidShowPopup()
    {
        Logger.Info("Did Show Popup");
        popupShownAmount++;
        popupLifeTimeSeenAmount++;
        var store = StoredPreferences.Current;
        store.SetInt(MostrelPreferencesKeys.IdfaPopupShownLifeTimeAmountFinal, popupLifeTimeSeenAmount);
        // Later popups of the same run stop here, so the session is counted once.
        if (popupShownInSession) return;
        popupShownInSession = true;
        Logger.Info("Popup Shown In Session");
        popupShownSessionAmount++;
        store.SetInt(MostrelPreferencesKeys.IdfaPopupShownSessionAmountFinal, popupShownSessionAmount);
    }

    /// <summary>
    /// Registers and remembers a handler in one step; a listener added past this method would not
    /// be removed in OnDestroy.
    /// </summary>
    private void Listen(string name, Callback handler)
    {
        MostrelMessenger.AddListener(name, handler);
        handlers.Add((name, handler));
    }

    /// <summary>
    /// Reports the lifetime count as it stands at the call, so any counting has to happen before.
    /// </summary>
    private void React(string line, string popupType, string action)
    {
        Logger.Info(line);
        YelmTrackEvents.SendIdfaPopupEvent(popupLifeTimeSeenAmount, popupType, action);
    }

    private void OnPrimaryShown()
    {
        // Counting comes first so that the event includes this popup: the first one ever is
        // reported with 1. The secondary popup is reported without being counted.
        DidShowPopup();
        React("Primary Popup Shown", "primary", "seen");
    }

    private void OnAccepted(string line, string popupType)
    {
        React(line, popupType, "accept");
        // The popup stays open here; the handler of the tracking answer hides it.
        ATTrackingHelper.MainTrackingHelper?.RequestTrackingAuthorization();
    }

    private void OnPrimaryRejected()
    {
        React("Primary Rejected", "primary", "reject");
        _primaryPopup?.Hide(false);
        // The secondary popup starts to fade in while the primary one is still fading out. No
        // callback is needed, since its own broadcasts report what follows.
        _secondaryPopup?.Show(null);
    }

    private void OnSecondaryRejected()
    {
        React("Secondary Rejected", "secondary", "reject");
        // A second refusal ends the sequence without a tracking request, so the banner is asked
        // for here instead of in the answer's handler.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldShowBannerAd);
        _secondaryPopup?.Hide(false);
    }

    private void OnNativeShown()
    {
        nativePopupAsked = true;
        // Stored as 1, the value OnCreate compares with, so later runs know the native popup was
        // already shown.
        StoredPreferences.Current.SetInt(MostrelPreferencesKeys.IdfaNativePopupStateFinal, 1);
        React("Native Popup Shown", "native", "seen");
    }

    // The platform's answer is process-wide; only the scene that is running takes it.
    private void OnRequestTrackingResult(ATTrackingStatus status)
    {
        // Coordinators of destroyed or inactive scenes may still be called, and without this check
        // one answer would be reported more than once.
        if (IsDestroyed || Scene != Scene.Current) return;
        React("NativeAlert Response: " + status, "native", status.ToString());
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldShowBannerAd);
        // The answer may follow either popup, so both are told to hide; for an inactive one this
        // has no visible effect.
        _primaryPopup?.Hide(false);
        _secondaryPopup?.Hide(false);
    }
}
