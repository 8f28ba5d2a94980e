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

    internal SafeAreaCanvas? _safeAreaCanvas;

    /// <summary>Where the start-up's popups and alerts open.</summary>
    internal RectTransform? Popups;

    internal CompliancePopupHandler? Compliance;

    internal SceneObject? AgeGateTemplate;

    internal IdfaCanvas? Idfa;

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

    // The clock asks every frame whether the board is blocked: looked through by hand, without a delegate and an enumerator.
    private static bool HasOpen(SceneObject? parent)
    {
        if (parent is null) return false;
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is { ActiveSelf: true, IsDestroyPending: false, IsDestroyed: false }) return true;
        return false;
    }
}
