using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Rects;
using Tavrin.Scripts.UI.IDFA;
using Tavrin.UI.Settings;
using static Tavrin.UI.UiParts;
using CompliancePopupHandler = UI.CompliancePopupHandler;

namespace Tavrin.UI;

/// <summary>
/// Builds the canvas of the start-up's popups: where the terms popup, the age gate and the alerts of the
/// start-up open, the compliance handler with the settings screen's four status popups, and the canvas of
/// the tracking-permission popups (dormant on this platform).
/// </summary>
public static class StartupScreen
{
    public static StartupCanvas Build(Scene scene, IDrawingBackend backend, SettingsActions settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(settings);
        var root = scene.CreateObject(StartupCanvas.ObjectName);
        root.SetActive(false);
        root.AddBehaviour<Canvas>().SortingOrder = StartupCanvas.CanvasSortingOrder;
        root.AddBehaviour<CanvasScaler>();
        var screen = root.AddBehaviour<StartupCanvas>();
        screen._safeAreaCanvas = root.AddBehaviour<SafeAreaCanvas>();

        var compliance = Stretch(root, "Compliance");
        var handler = compliance.Owner.AddBehaviour<CompliancePopupHandler>();
        handler.CoppaDeletedPopupTemplate = settings.CoppaDeletedPopupTemplate;
        handler.GdprDeletedPopupTemplate = settings.GdprDeletedPopupTemplate;
        handler.GdprSuspendedPopupTemplate = settings.GdprSuspendedPopupTemplate;
        handler.GdprPendingDeletePopupTemplate = settings.GdprPendingDeletePopupTemplate;
        screen.Compliance = handler;
        screen.Popups = Stretch(root, "Popups");
        screen.AgeGateTemplate = AgeGatePopupBuilder.Build(scene);
        screen.Idfa = IdfaCanvasBuilder.Build(scene);
        root.SetActive(true);
        return screen;
    }
}
