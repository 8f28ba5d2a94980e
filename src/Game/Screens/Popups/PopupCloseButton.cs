using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>On a popup's close button: a click closes the popup it sits in. Bound at creation, so each copy of a template closes itself.</summary>
public sealed class PopupCloseButton : Behaviour
{
    protected override void OnCreate() => GetBehaviour<Button>()?.OnClick.AddListener(Close);

    private void Close() => Owner.GetBehaviourInParents<PopupDisplayHandler>()?.OnClose();
}
