using System.Collections;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Operations.GDPR;

namespace Tavrin.UI.Settings;

/// <summary>
/// The personal-data request: the player's id and a PIN to quote, fetched each time the popup opens,
/// with links to the privacy portal and to customer service. A PIN that cannot be had leaves its line
/// as it was; the PIN service's "GDPRPinFail" opens the error alert.
/// </summary>
public sealed class PdrPopup : Behaviour
{
    public const string PlayerPrefix = "<b>Quorvel ID:</b> ";
    public const string PinPrefix = "<b>PIN:</b> ";

    internal Label? _playerText;
    internal Label? _pinText;
    internal Label? _titleText;
    internal Label? _descText;
    internal Label? _linkText;
    internal Label? _websiteText;
    internal Label? _pdrButtonText;
    internal Label? _csButtonText;
    internal Label? _cancelButtonText;
    internal Button? _pdrButton;
    internal Button? _csButton;

    protected override void OnCreate()
    {
        _pdrButton?.OnClick.AddListener(OnPersonalDataRequestAction);
        _csButton?.OnClick.AddListener(OnCustomerSupportAction);
    }

    protected override void OnEnable() => StartRoutine(ShowPlayerAndPin());

    protected override void OnStart()
    {
        var title = Localization.Get("PersonalDataRequest");
        PopupTexts.Set(_titleText, title);
        PopupTexts.Set(_pdrButtonText, title);
        PopupTexts.Translate(_descText, "PdrDialogParagraph1");
        PopupTexts.Translate(_linkText, "PdrDialogParagraph2");
        PopupTexts.Translate(_websiteText, "PdrDialogFooter");
        PopupTexts.Translate(_csButtonText, "QuorvelCustomerService");
        PopupTexts.Translate(_cancelButtonText, "Cancel");
    }

    public void OnPersonalDataRequestAction() => GDPRManager.Instance?.OpenPersonalDataRequestUrl();

    public void OnCustomerSupportAction() => GDPRManager.Instance?.OpenCustomerSupportUrl();

    private IEnumerator ShowPlayerAndPin()
    {
        if (GDPRManager.Instance is not { } manager) yield break;
        PopupTexts.Set(_playerText, PlayerPrefix + manager.GdprYelmid);
        var pin = manager.GeneratePin();
        yield return pin;
        if (pin.IsCompletedSuccessfully) PopupTexts.Set(_pinText, PinPrefix + pin.Result);
    }
}
