using System.Globalization;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Platform.Web;
using Tavrin.Ads;
using Tavrin.Build;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Tavrin.Operations;

/// <summary>
/// The forced update, on the object tagged "MainOperations": when the forced-update experiment names a minimum
/// build above this one, either an alert that cannot be dismissed opens at once, or the update becomes due and
/// the screens' next new-game check shows the alert. Its button opens where this build is to be had.
/// </summary>
public sealed class ForceUpdateManager : Behaviour
{
    public const string SceneTag = "MainOperations";

    // The store pages of the phone builds and the desktop's download page (settings).
    public const string iOSStoreURL = "https://apps.example.com/app/tavrin-patience/id000000000";
    public const string AndroidStoreURL = "market://details?id=com.quorvel.tavrin";
    public const string AmazonStoreURL = "amzn://apps/android?p=com.quorvel.tavrin";
    public static string DesktopDownloadURL => AppSettings.DownloadUrl;

    private static readonly SceneTagCache<ForceUpdateManager> MainManagerCache = new(SceneTag);

    /// <summary>Set in the scene: the alert's template, where it goes, and what its button does (<see cref="OnUpdate"/>).</summary>
    internal SceneObject? AlertTemplate;
    internal RectTransform? ParentRectTransform;
    internal UiEvent? _onUpdateEvent;

    private bool nonImmediateForceUpdateRequired;
    private bool listening;
    private AlertPopup? alert;

    public static ForceUpdateManager? MainManager => MainManagerCache.Get();

    public bool NonImmediateForceUpdateRequired => nonImmediateForceUpdateRequired;

    /// <summary>The experiment's readers; the scene's experiment reader unless a test gives its own.</summary>
    public Func<EOSManager?> Experiments { get; set; } = static () => EOSManager.MainManager;

    /// <summary>This build's number; the packaged one unless a test gives its own.</summary>
    public Func<string?> BuildNumber { get; set; } = static () => BuildInfo.BuildNumber;

    /// <summary>Where the update button leads; this build is a desktop one.</summary>
    public string DownloadUrl { get; set; } = DesktopDownloadURL;

    /// <summary>The open update alert, if any.</summary>
    public AlertPopup? Alert => alert is { IsDestroyed: false } open && open.Owner.ActiveSelf ? open : null;

    /// <summary>The experiment this build reads: the desktop's, since no phone store sells it.</summary>
    public static string ExperimentName() =>
        DeviceMeasurements.IsAndroid()
            ? BuildInfo.isAmazonMarket() ? EOSExperiments.AmazonForceUpdate : EOSExperiments.AndroidForceUpdate
            : EOSExperiments.DesktopForceUpdate;

    protected override void OnCreate()
    {
        MostrelMessenger.AddListener(MostrelMessengerEvents.ExperimentsAvailable, OnExperimentsAvailable);
        listening = true;
        _onUpdateEvent ??= new UiEvent();
        _onUpdateEvent.AddListener(OnUpdate);
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.ExperimentsAvailable, OnExperimentsAvailable);
    }

    public void OnExperimentsAvailable()
    {
        var experiment = ExperimentName();
        var experiments = Experiments();
        if (experiments?.IsExperimentEnabled(experiment) != true) return;
        var minimum = experiments.GetIntVariableValueForExperiment(experiment, "minVersion");
        var build = int.TryParse(BuildNumber(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
        if (build >= minimum) return;
        if (experiments.GetBoolVariableValueForExperiment(experiment, "immediate")) ShowForceUpdatePopup();
        else nonImmediateForceUpdateRequired = true;
    }

    /// <summary>The update alert: no close button, not on the back-key stack, open after its button is pressed. One at a time.</summary>
    public AlertPopup? ShowForceUpdatePopup()
    {
        if (Alert is { } open) return open;
        if (AlertTemplate is null || ParentRectTransform is null) return null;
        var made = Scene.Instantiate(AlertTemplate, ParentRectTransform.Owner).GetBehaviour<AlertPopup>()
            ?? throw new InvalidOperationException($"The alert template '{AlertTemplate.Name}' has no AlertPopup.");
        made.OnSubmitEvent = _onUpdateEvent;
        made.OnApplyAlertModel(new AlertModel(
            Localization.Get("ForceUpdateTitle"),
            Localization.Get("ForceUpdateDesc"),
            new AlertButtonModel(Localization.Get("ForceUpdateAction"), true),
            default,
            ActionRequired: true,
            CloseOnSubmit: false));
        alert = made;
        return made;
    }

    /// <summary>Opens the page this build is updated from.</summary>
    public void OnUpdate() => SystemBrowser.OpenUrl(UpdateUrl());

    private string UpdateUrl()
    {
        if (!DeviceMeasurements.IsAndroid()) return DownloadUrl;
        return BuildInfo.isAmazonMarket() ? AmazonStoreURL : AndroidStoreURL;
    }
}
