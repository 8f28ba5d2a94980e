using Platform.Scenes;
using Platform.UI.Rects;
using Tavrin.Scripts.UI.IDFA;
using Tavrin.Utilities;
using CompliancePopupHandler = UI.CompliancePopupHandler;

namespace Tavrin.UI;

/// <summary>
/// The canvas of the start-up's popups (terms, age gate, forced update, data-protection status), over every
/// other screen: the popups it holds block the whole game. Keeps the interface scale of the main canvas as the
/// window changes.
/// </summary>
public sealed class StartupCanvas : Behaviour, IFrameDemand
{
    public const string ObjectName = "Start-up Canvas";

    /// <summary>Above the end-of-game screen, the daily challenge and its developer menu.</summary>
    public const int CanvasSortingOrder = 80;

    public SafeAreaCanvas? _safeAreaCanvas;

    /// <summary>Where the start-up's popups and alerts open.</summary>
    public RectTransform? Popups;

    public CompliancePopupHandler? Compliance;

    public SceneObject? AgeGateTemplate;

    public IdfaCanvas? Idfa;

    private (int Width, int Height) laidOutFor;

    /// <summary>Whether one of its popups is open: the player cannot reach the board behind it.</summary>
    public bool BlocksBoard => HasOpen(Popups?.Owner) || HasOpen(Compliance?.Owner);

    public double SecondsUntilFrame(FrameClock clock) =>
        (Scene.Screen.Width, Scene.Screen.Height) != laidOutFor ? 0 : double.PositiveInfinity;

    protected override void OnFrame()
    {
        var size = (Scene.Screen.Width, Scene.Screen.Height);
        if (size == laidOutFor) return;
        laidOutFor = size;
        _safeAreaCanvas?.UpdateLayout(size.Width >= size.Height ? MostrelOrientation.Landscape : MostrelOrientation.Portrait);
    }

    private static bool HasOpen(SceneObject? parent) =>
        parent is not null && parent.Children.Any(static c => c.ActiveSelf && !c.IsDestroyPending && !c.IsDestroyed);
}
