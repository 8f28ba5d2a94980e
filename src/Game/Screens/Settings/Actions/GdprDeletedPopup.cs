using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>The player's data was deleted on request: customer service, or OK, which clears the local data too.</summary>
public sealed class GdprDeletedPopup : Behaviour
{
    internal Label? _titleText;
    internal Label? _descText;
    internal Label? _csButtonText;
    internal Label? _okButtonText;
    internal Button? _csButton;
    internal Button? _okButton;

    protected override void OnCreate()
    {
        _csButton?.OnClick.AddListener(() => GetBehaviour<GdprActions>()?.OnCustomerService());
        _okButton?.OnClick.AddListener(() => GetBehaviour<GdprActions>()?.OnDeleteUserData());
        _okButton?.OnClick.AddListener(() => GetBehaviour<PopupDisplayHandler>()?.OnClose());
    }

    protected override void OnStart()
    {
        PopupTexts.Translate(_titleText, "StatusDialogDeletedTitle");
        PopupTexts.Translate(_descText, "StatusDialogDeletedParagraph1");
        PopupTexts.Translate(_csButtonText, "QuorvelCustomerService");
        // "Ok", not the alerts' "OK": a key of its own.
        PopupTexts.Translate(_okButtonText, "Ok");
    }
}
