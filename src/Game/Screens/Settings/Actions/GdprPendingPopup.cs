using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>The player's deletion request is being handled; the button shows its status on the privacy portal.</summary>
public sealed class GdprPendingPopup : Behaviour
{
    internal Label? _titleText;
    internal Label? _descText;
    internal Label? _buttonText;
    internal Button? _button;

    protected override void OnCreate() => _button?.OnClick.AddListener(() => GetBehaviour<GdprActions>()?.OnCheckStatus());

    protected override void OnStart()
    {
        PopupTexts.Translate(_titleText, "PendingDialogRequestParagraph1");
        PopupTexts.Translate(_descText, "PendingDialogRequestParagraph2");
        PopupTexts.Translate(_buttonText, "CheckStatus");
    }
}
