using System.Collections;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Operations.Consent;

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

    public Label? _playerText;
    public Label? _pinText;
    public Label? _titleText;
    public Label? _descText;
    public Label? _linkText;
    public Label? _websiteText;
    public Label? _pdrButtonText;
    public Label? _csButtonText;
    public Label? _cancelButtonText;
    public Button? _pdrButton;
    public Button? _csButton;

    protected override void OnCreate()
    {
        _pdrButton?.OnClick.AddListener(OnPersonalDataRequestAction);
        _csButton?.OnClick.AddListener(OnCustomerSupportAction);
    }

    protected override void OnEnable() => StartRoutine(ShowPlayerAndPin());

    protected override void OnStart()
    {
        var title = Localization.Get("PersonalDataRequest");
        Set(_titleText, title);
        Set(_pdrButtonText, title);
        Set(_descText, Localization.Get("PdrDialogParagraph1"));
        Set(_linkText, Localization.Get("PdrDialogParagraph2"));
        Set(_websiteText, Localization.Get("PdrDialogFooter"));
        Set(_csButtonText, Localization.Get("QuorvelCustomerService"));
        Set(_cancelButtonText, Localization.Get("Cancel"));
    }

    public void OnPersonalDataRequestAction() => GDPRManager.Instance?.OpenPersonalDataRequestUrl();

    public void OnCustomerSupportAction() => GDPRManager.Instance?.OpenCustomerSupportUrl();

    private IEnumerator ShowPlayerAndPin()
    {
        if (GDPRManager.Instance is not { } manager) yield break;
        Set(_playerText, PlayerPrefix + manager.GdprYelmid);
        var pin = manager.GeneratePin();
        yield return pin;
        if (pin.IsCompletedSuccessfully) Set(_pinText, PinPrefix + pin.Result);
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
