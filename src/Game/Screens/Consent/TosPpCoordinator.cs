using Platform.Localisation;
using Platform.Scenes;
using Platform.Storage;
using Platform.Time;
using Platform.UI.Rects;
using Platform.Web;
using Tavrin.Operations.Analytics;
using Tavrin.Services.Consent;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Tavrin.Operations;

/// <summary>
/// Opens the legal popups, on the object tagged "MainOperations": the mandatory terms popup and the dated
/// notice of the privacy policy's update (shown once, within its date window).
/// </summary>
public sealed class TosPpCoordinator : Behaviour, ILegalPopups
{
    public const string SceneTag = "MainOperations";

    /// <summary>The publisher's privacy page, opened from the dated notice (a setting).</summary>
    public static string PublisherPrivacyUrl => AppSettings.PublisherPrivacyUrl;

    public static readonly DateTime NewPPWindowStart = new(2023, 5, 30, 0, 0, 0, DateTimeKind.Local);
    public static readonly DateTime NewPPWindowEnd = new(2023, 6, 29, 0, 0, 0, DateTimeKind.Local);

    private static readonly SceneTagCache<TosPpCoordinator> MainCoordinatorCache = new(SceneTag);

    /// <summary>Set in the scene: the mandatory popup's template, the alert's template, and where both go.</summary>
    internal SceneObject? MandatoryLegalPopupTemplate;
    internal SceneObject? AlertTemplate;
    internal RectTransform? ParentRectTransform;

    private SceneObject? legalPopup;

    public static TosPpCoordinator? MainCoordinator => MainCoordinatorCache.Get();

    /// <summary>The device's local date and time; tests give their own.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => WallClock.Now;

    /// <summary>The mandatory popup this coordinator opened, while it is open.</summary>
    public SceneObject? LegalPopup => legalPopup is { IsDestroyed: false, ActiveSelf: true } open ? open : null;

    public void ShowLegalPopup()
    {
        // One mandatory popup on screen at a time, however often it is asked for.
        if (LegalPopup is not null || MandatoryLegalPopupTemplate is null || ParentRectTransform is null) return;
        YelmTrackEvents.SendTosView();
        legalPopup = Scene.Instantiate(MandatoryLegalPopupTemplate, ParentRectTransform.Owner);
        // A locked player's age gate stays over the terms: nothing behind it is for them until it lets them through.
        if (AgeGateCoordinator.MainCoordinator?.Popup?.Owner is { ActiveInHierarchy: true } gate && gate.Parent == legalPopup.Parent) gate.SetAsLastSibling();
        if (legalPopup.GetBehaviour<PopupDisplayHandler>() is { } display) display.onClosed += ShowNewPPPopupIfNeeded;
        else MostrelMessenger.AddListener(MostrelMessengerEvents.TosPPAccepted, AfterMandatoryAcceptance);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldHideBannerAd);
    }

    public void ShowNewPPPopupIfNeeded()
    {
        var now = LocalNow();
        if (now < NewPPWindowStart || now > NewPPWindowEnd) return;
        if (StoredPreferences.Current.GetInt(MostrelPreferencesKeys.NewPPShownKey, 0) != 0 || AlertTemplate is null || ParentRectTransform is null) return;
        var alertObject = Scene.Instantiate(AlertTemplate, ParentRectTransform.Owner);
        var alert = alertObject.GetBehaviour<AlertPopup>()
            ?? throw new InvalidOperationException($"The alert template '{AlertTemplate.Name}' has no AlertPopup.");
        alert.OnApplyAlertModel(new AlertModel(
            Localization.Get("PP_Update_Popup_Header"),
            Localization.Get("PP_Update_Popup_Sub_Header") + "\n\n" + Localization.Get("PP_Update_Popup_Body"),
            new AlertButtonModel(Localization.Get("PP_Update_Popup_Link_Text"), true),
            default,
            ActionRequired: false,
            CloseOnSubmit: false));
        alert.OnSubmitEvent?.AddListener(static () => SystemBrowser.OpenUrl(PublisherPrivacyUrl));
        if (alertObject.GetBehaviour<PopupDisplayHandler>() is { } display)
        {
            display.onClosed += static () =>
            {
                var store = StoredPreferences.Current;
                store.SetInt(MostrelPreferencesKeys.NewPPShownKey, 1);
                store.Save();
            };
        }
    }

    // The mandatory popup closes only by its acceptance; the notice may follow it.
    private void AfterMandatoryAcceptance()
    {
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.TosPPAccepted, AfterMandatoryAcceptance);
        ShowNewPPPopupIfNeeded();
    }
}
