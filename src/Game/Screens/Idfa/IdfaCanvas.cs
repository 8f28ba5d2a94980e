using Platform.Localisation;
using Platform.Scenes;
using Tavrin.Scripts.Utilities;
using Tavrin.Utilities;

namespace Tavrin.Scripts.UI.IDFA;

/// <summary>The canvas of the tracking-permission popups; also asks the platform for its own two-button alert (none here).</summary>
public sealed class IdfaCanvas : Behaviour
{
    public void ShowNativePopup(string? nativeContent)
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.IdfaNativePopupShown);
        var header = Localization.Get("IDFA_NativeHeader");
        var content = string.IsNullOrEmpty(nativeContent) ? Localization.Get("IDFA_NativeContent") : nativeContent;
        NativeAlert.ShowAlert(header, content, Localization.Get("IDFA_NativeAccept"), Localization.Get("IDFA_NativeDecline"));
    }
}
