using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>A child's data was deleted to protect their privacy; its close button clears the local data too.</summary>
public sealed class CoppaDeletedPopup : Behaviour
{
    internal Label? _titleText;
    internal Label? _descText;
    internal Button? _closeButton;

    protected override void OnCreate() => _closeButton?.OnClick.AddListener(() => GetBehaviour<GdprActions>()?.OnDeleteUserData());

    protected override void OnStart()
    {
        PopupTexts.Translate(_titleText, "CoppaTitle");
        PopupTexts.Translate(_descText, "CoppaDescription");
    }
}
