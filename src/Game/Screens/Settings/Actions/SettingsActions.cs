using Platform.Diagnostics;
using Platform.Localisation;
using Platform.Net;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.Web;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Operations.GDPR;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Tavrin.UI.Settings;

/// <summary>
/// What the settings rows do: the scoring and statistics popups, the share sheet, the legal screen and
/// its links, the personal-data request, the feedback form's gate and its result alerts, and the PIN
/// error alert. Every popup it makes goes under its own rectangle.
/// </summary>
/// <remarks>
/// The data-protection status popups open from the start-up's compliance handler alone, which hears
/// "GDPRStatusCompleted"; these actions do not listen to it, so one status never opens two popups.
/// </remarks>
public sealed class SettingsActions : Behaviour
{
    public const string DefaultInviteLink = "https://www.example.com/tavrin/invite";
    public const string ShareChooserTitle = "Tavrin";

    internal SceneObject? ScorePopup;
    internal SceneObject? StatsPopup;
    internal SceneObject? FeedbackPopup;
    internal SceneObject? AlertTemplate;
    internal SceneObject? GdprDeletedPopupTemplate;
    internal SceneObject? CoppaDeletedPopupTemplate;
    internal SceneObject? GdprSuspendedPopupTemplate;
    internal SceneObject? GdprPendingDeletePopupTemplate;
    internal SceneObject? PdrPopupTemplate;
    internal SceneObject? LegalPopupTemplate;

    /// <summary>The compulsory terms popup's template, for the start-up code that shows it.</summary>
    internal SceneObject? MandatoryTosPpPopupTemplate;

    /// <summary>The app's invite link in the shared text (a setting).</summary>
    internal string InviteLink = DefaultInviteLink;

    /// <summary>The engine's internet-reachability flag; tests give their own.</summary>
    internal Func<NetworkReachability> InternetReachability = Reachability.Internet;

    /// <summary>
    /// Where the start-up's open popups are, when one is up (the scene gives it): a PIN asked for from one of them
    /// (the age gate's account link) fails with its alert there, above the popup, not on this screen beneath.
    /// </summary>
    public Func<RectTransform?> OpenStartupPopups { get; set; } = static () => null;

    private RectTransform? rectTransform;
    private bool listening;

    protected override void OnStart()
    {
        ScorePopup?.SetActive(false);
        StatsPopup?.SetActive(false);
        rectTransform = GetBehaviour<RectTransform>();
        MostrelMessenger.AddListener(MostrelMessengerEvents.GDPRPinFail, OnGdprPinFail);
        MostrelMessenger.AddListener(MostrelMessengerEvents.FeedbackSent, OnFeedbackSent);
        MostrelMessenger.AddListener(MostrelMessengerEvents.FeedbackFailed, OnFeedbackFailed);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.GDPRPinFail, OnGdprPinFail);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.FeedbackSent, OnFeedbackSent);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.FeedbackFailed, OnFeedbackFailed);
    }

    public void OnScoreAction()
    {
        YelmTrackEvents.SendScoreClicked();
        Show(ScorePopup);
    }

    public void OnStatsAction()
    {
        YelmTrackEvents.SendStatsClicked();
        Show(StatsPopup);
    }

    public void OnShareAction()
    {
        YelmTrackEvents.SendShareClicked();
        ShareSheet.ShareText(ShareText(), ShareChooserTitle, Scene);
    }

    public string ShareText() => Localization.Get("ShareAppDesc") + ": " + InviteLink;

    public LegalPopup? OnLegalAction()
    {
        var popup = Create(LegalPopupTemplate)?.GetBehaviour<LegalPopup>();
        if (popup is null) return null;
        popup.OnTos += OnTosAction;
        popup.OnPp += OnPpAction;
        popup.OnPdr += OnPdrAction;
        popup.OnCCPA += OnCcpaAction;
        popup.Owner.SetActive(true);
        return popup;
    }

    public void OnTosAction()
    {
        YelmTrackEvents.SendTosClicked();
        SystemBrowser.OpenUrl(PackageProvider.Instance.TosPpManager.GetTosURL());
    }

    public void OnPpAction()
    {
        YelmTrackEvents.SendPpClicked();
        SystemBrowser.OpenUrl(PackageProvider.Instance.TosPpManager.GetPpURL());
    }

    public void OnPdrAction()
    {
        YelmTrackEvents.SendDataRequestClicked();
        Create(PdrPopupTemplate)?.SetActive(true);
    }

    public void OnCcpaAction() => GDPRManager.Instance?.OpenCCPAUrl();

    public void OnGdprPinFail() => ShowAlert(new AlertModel(
        Localization.Get("Error"), Localization.Get("PinErrorDesc"),
        default, new AlertButtonModel(Localization.Get("OK"), true),
        ActionRequired: false, CloseOnSubmit: false), OpenStartupPopups());

    /// <summary>The status popup for the manager's status; nothing for <see cref="GdprStatus.None"/>. Only the compliance handler calls it.</summary>
    public void OnGdprStatusCompleted()
    {
        if (GDPRManager.Instance is not { } manager) return;
        switch (manager.Status)
        {
            case GdprStatus.Suspend: OpenGdprSuspendPopup(); break;
            case GdprStatus.PendingDelete: OpenGdprPendingDeletePopup(); break;
            case GdprStatus.Delete when manager.ComplianceType == "COPPA": OpenCoppaDeletePopup(); break;
            case GdprStatus.Delete: OpenGdprDeletePopup(); break;
        }
    }

    public void OpenCoppaDeletePopup() => Create(CoppaDeletedPopupTemplate)?.SetActive(true);

    public void OpenGdprDeletePopup() => Create(GdprDeletedPopupTemplate)?.SetActive(true);

    public void OpenGdprSuspendPopup() => Create(GdprSuspendedPopupTemplate)?.SetActive(true);

    public void OpenGdprPendingDeletePopup() => Create(GdprPendingDeletePopupTemplate)?.SetActive(true);

    /// <summary>Opens the form for a signed-in, online player; otherwise an alert says why not (being offline wins).</summary>
    public void OnFeedbackAction()
    {
        var reason = string.Empty;
        if (PackageProvider.Instance.PlayerId == "0") reason = Localization.Get("FeedbackConditionPin");
        if (InternetReachability() == NetworkReachability.NotReachable) reason = Localization.Get("FeedbackConditionOnline");
        if (reason.Length == 0)
        {
            Show(FeedbackPopup);
            return;
        }

        ShowAlert(new AlertModel(
            Localization.Get("Error"), reason,
            default, new AlertButtonModel(Localization.Get("OK"), true),
            ActionRequired: false, CloseOnSubmit: false));
    }

    public void OnFeedbackSent() => ShowAlert(new AlertModel(
        Localization.Get("Thanks"), Localization.Get("FeedbackResultSuccess"),
        new AlertButtonModel(Localization.Get("OK"), true), default,
        ActionRequired: false, CloseOnSubmit: true));

    public void OnFeedbackFailed() => ShowAlert(new AlertModel(
        Localization.Get("Error"), Localization.Get("FeedbackResultFailure"),
        default, new AlertButtonModel(Localization.Get("OK"), true),
        ActionRequired: false, CloseOnSubmit: false));

    private AlertPopup? ShowAlert(AlertModel model, RectTransform? above = null)
    {
        var alert = (above is null ? Create(AlertTemplate) : AlertTemplate is { } template ? Scene.Instantiate(template, above.Owner) : null)?.GetBehaviour<AlertPopup>();
        if (alert is null)
        {
            EngineLog.Warning($"No alert template to show '{model.Title}'.");
            return null;
        }

        alert.OnApplyAlertModel(model);
        return alert;
    }

    // A kept popup comes out on top of whatever was opened since it was made.
    private static void Show(SceneObject? popup)
    {
        if (popup is null) return;
        popup.SetAsLastSibling();
        popup.SetActive(true);
    }

    // Made active under this object's rectangle; the caller fills it in before its first frame.
    private SceneObject? Create(SceneObject? template) =>
        template is null ? null : Scene.Instantiate(template, (rectTransform ?? GetBehaviour<RectTransform>())?.Owner ?? Owner);
}
