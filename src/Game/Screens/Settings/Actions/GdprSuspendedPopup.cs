using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>The player's account is suspended while a request is handled; the button leads to customer service.</summary>
public sealed class GdprSuspendedPopup : Behaviour
{
    internal Label? _titleText;
    internal Label? _descText;
    internal Label? _buttonText;
    internal Button? _button;

    protected override void OnCreate() => _button?.OnClick.AddListener(() => GetBehaviour<GdprActions>()?.OnCustomerService());

    protected override void OnStart()
    {
        PopupTexts.Translate(_titleText, "StatusDialogSuspendedTitle");
        PopupTexts.Translate(_descText, "StatusDialogSuspendedParagraph1");
        PopupTexts.Translate(_buttonText, "QuorvelCustomerService");
    }
}
