/*
 * Drives the rows of the legal popup. OnCreate wires the buttons, and OnStart fills the texts,
 * subscribes to CCPA status changes and decides on the badges. A tapped row goes through
 * CloseThen, which closes the popup and leaves that row's callback with the popup's handler.
 * Badges compare the document versions last opened, kept in the stored preferences, with the terms
 * manager's current ones.
 */
using Platform.Diagnostics;
using Platform.Localisation;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Widgets;
using Tavrin.Operations;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Tavrin.UI.Settings;

/// <summary>
/// The legal screen: terms of service, privacy policy, personal-data request and, where it applies, the
/// CCPA choice. A row closes the screen first and its link opens once the fade-out is over; the terms
/// and privacy rows carry a badge while an optional update of that document has not been opened.
/// </summary>
public sealed class LegalPopup : Behaviour
{
    internal Label? _titleText;
    internal Label? _tosText;
    internal Label? _ppText;
    internal Label? _pdrText;
    internal Label? _ccpaText;
    internal SceneObject? ccpaContainer;
    internal SceneObject? _tosAccessory;
    internal SceneObject? _ppAccessory;
    internal Button? _tosButton;
    internal Button? _ppButton;
    internal Button? _pdrButton;
    internal Button? _ccpaButton;
    /// <summary>
    /// Both versions are filled by CheckLegalWarning while the optional process is active, and a
    /// tap on a row stores its version as the last one opened.
    /// </summary>
    internal int _tosVersion;
    internal int _ppVersion;

    /// <summary>
    /// The callbacks are read at the moment of the tap, so they may be set after OnCreate; a null
    /// one just closes the popup.
    /// </summary>
    internal Action? OnTos;
    internal Action? OnPp;
    internal Action? OnPdr;
    internal Action? OnCCPA;

    private PopupDisplayHandler? handler;
    /// <summary>
    /// Set once OnStart has subscribed, so a popup destroyed before it started does not remove a
    /// listener it never added.
    /// </summary>
    private bool listening;

    protected override void OnCreate()
    {
        _tosButton?.OnClick.AddListener(OnTermsOfServiceAction);
        _ppButton?.OnClick.AddListener(OnPrivacyPolicyAction);
        _pdrButton?.OnClick.AddListener(OnPersonalDataRequestAction);
        _ccpaButton?.OnClick.AddListener(OnCCPAAction);
    }

    protected override void OnStart()
    {
        PopupTexts.Translate(_titleText, "Legal");
        PopupTexts.Translate(_pdrText, "PersonalDataRequest");
        PopupTexts.Translate(_ppText, "PrivacyPolicy");
        PopupTexts.Translate(_tosText, "TermsOfServices");
        MostrelMessenger.AddListener(MostrelMessengerEvents.CCPAStatusChanged, UpdateCcpa);
        listening = true;
        // The event only reports later changes, so the present status is read once here.
        UpdateCcpa();
        handler = GetBehaviour<PopupDisplayHandler>();
        CheckLegalWarning();
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.CCPAStatusChanged, UpdateCcpa);
    }

    public void UpdateCcpa()
    {
        var helper = EOSManager.MainManager?.CCPAHelper;
        // A missing manager or helper counts as CCPANone, which hides the row.
        var status = helper?.CurrentStatus ?? CCPAStatus.CCPANone;
        EngineLog.Info($"legal ccpa status: {status}");
        var visible = status != CCPAStatus.CCPANone;
        EngineLog.Info($"legal ccpa visible: {visible}");
        ccpaContainer?.SetActive(visible);
        // The ?? binds tighter than the ?:, so without a helper the condition is true and the
        // opt-out text is chosen.
        PopupTexts.Set(_ccpaText, Localization.Get(helper?.AllowsSdkInit() ?? true ? "CCPAOptOut" : "CCPAOptIn"));
        EngineLog.Info("legal ccpa text: " + (_ccpaText?.Text ?? string.Empty));
    }

    public void CheckLegalWarning()
    {
        var terms = PackageProvider.Instance.TosPpManager;
        if (!terms.ActivatedOptionalProcess) return;
        _tosVersion = terms.ExperimentTosVersion;
        _ppVersion = terms.ExperimentPpVersion;
        var store = StoredPreferences.Current;
        // With version 3, a stored 2 or no entry at all (read as 0) shows the badge, and a stored
        // 3 does not. This method only turns badges on.
        if (store.GetInt(MostrelPreferencesKeys.TosPpOptionalTosClicked, 0) < _tosVersion) _tosAccessory?.SetActive(true);
        if (store.GetInt(MostrelPreferencesKeys.TosPpOptionalPpClicked, 0) < _ppVersion) _ppAccessory?.SetActive(true);
    }

    public void OnTermsOfServiceAction()
    {
        StoredPreferences.Current.SetInt(MostrelPreferencesKeys.TosPpOptionalTosClicked, _tosVersion);
        CloseThen(OnTos);
    }

    public void OnPrivacyPolicyAction()
    {
        StoredPreferences.Current.SetInt(MostrelPreferencesKeys.TosPpOptionalPpClicked, _ppVersion);
        CloseThen(OnPp);
    }

    public void OnPersonalDataRequestAction() => CloseThen(OnPdr);

    public void OnCCPAAction() => CloseThen(OnCCPA);

    // The link opens once the popup has faded out: the last row tapped wins.
    private void CloseThen(Action? next)
    {
        // A tap may come before OnStart has looked the handler up, so it is tried again here.
        handler ??= GetBehaviour<PopupDisplayHandler>();
        if (handler is null)
        {
            // With no handler there is no fade to wait for, so the link opens at once.
            next?.Invoke();
            return;
        }

        handler.OnClose();
        // Assigned rather than added, so it replaces whatever callback the handler held.
        handler.onClosed = next;
    }
}
