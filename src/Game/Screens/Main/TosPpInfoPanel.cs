using Platform.Input;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Input;
using Platform.UI.Widgets;
using Platform.Web;
using Tavrin.Operations;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Tavrin.UI;

/// <summary>The legal line of the new-game menu: a tap on its first link opens the terms, on its second the privacy policy.</summary>
public sealed class TosPpInfoPanel : Behaviour, IPointerClickHandler
{
    public const int TosLinkIndex = 0;
    public const int PpLinkIndex = 1;

    internal Label? _legalText;
    internal bool _isCanvasSetToScreenSpaceCamera;

    protected override void OnCreate()
    {
        if (_legalText is not null) _legalText.Text = Localization.Get("LegalText_T");
    }

    public void OnPointerClick(PointerEvent e) => OpenLinkAt(e.Position);

    /// <summary>Opens the document whose link lies under the screen point; elsewhere nothing.</summary>
    public void OpenLinkAt(System.Numerics.Vector2 screenPoint)
    {
        if (_legalText is null) return;
        var camera = _isCanvasSetToScreenSpaceCamera ? MostrelCamera.MainCamera : null;
        var manager = PackageProvider.Instance.TosPpManager;
        switch (_legalText.FindIntersectingLink(screenPoint, camera))
        {
            case PpLinkIndex:
                SystemBrowser.OpenUrl(manager.GetPpURL());
                break;
            case TosLinkIndex:
                SystemBrowser.OpenUrl(manager.GetTosURL());
                break;
        }
    }
}
