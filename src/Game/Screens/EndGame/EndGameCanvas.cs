/*
 * Switches the end-of-game screen on and off and decides which of its two panel copies is active.
 * Messenger events call Show and Hide, and the panels call Hide through the reference given to
 * Init. Show and an orientation change both end in ShowInternal, which sets the scaler, hides one
 * panel and shows the other. The canvas's Enabled flag is the shown state that the other methods
 * test, and laidOutFor holds the screen size last laid out, so that OnFrame can notice a resized
 * window.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Rects;
using Tavrin.Utilities;

namespace Tavrin.UI.EndGame;

/// <summary>
/// The end-of-game screen over the board: shown on "EndGamePanelShow", hidden on "EndGamePanelHide" or by
/// its own buttons. It holds a portrait and a landscape copy of the panel and shows the one the device is in.
/// </summary>
public sealed class EndGameCanvas : Behaviour, IFrameDemand
{
    public const float ReferenceWidth = 1080.0f;
    public const float ReferenceHeight = 1920.0f;

    internal EndGamePanel _portraitPanel = null!;
    internal EndGamePanel _landscapePanel = null!;
    internal SceneObject? _crossPromoPanel;
    internal Canvas _canvas = null!;
    internal CanvasScaler _scaler = null!;
    internal CanvasGroup _group = null!;
    internal float _fadeInDuration = 0.3f;
    private Tween _fadeTweener;
    private (int Width, int Height) laidOutFor;

    /// <summary>Whether the screen is shown.</summary>
    public bool IsShown => _canvas.Enabled;

    protected override void OnCreate()
    {
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        MostrelMessenger.AddListener(MostrelMessengerEvents.EndGamePanelShow, Show);
        MostrelMessenger.AddListener(MostrelMessengerEvents.EndGamePanelHide, Hide);
        _canvas.Enabled = false;
        // The panels' buttons hide the screen through this reference, so it is handed over before
        // a panel can be shown.
        _portraitPanel.Init(this);
        _landscapePanel.Init(this);
        _portraitPanel.Hide();
        _landscapePanel.Hide();
    }

    /// <summary>
    /// Removes the same three methods that OnCreate added, so a destroyed screen is not called by
    /// later messages.
    /// </summary>
    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.EndGamePanelShow, Show);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.EndGamePanelHide, Hide);
    }

    public void Show()
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldHideBannerAd);
        _canvas.Enabled = true;
        _group.Alpha = 0;
        // A fade left from an earlier Show would go on driving the same alpha, so it is killed
        // before the new one starts from 0.
        _fadeTweener.Kill();
        _fadeTweener = TweenEngine.For(Scene).Fade(_group, 1, _fadeInDuration);
        ShowInternal(MostrelCamera.MainMostrelCamera?.CurrentOrientation ?? CurrentScreenOrientation());
        MostrelMessenger.Broadcast(MostrelMessengerEvents.MainCanvasVisibilityChanged, false);
    }

    public void Hide()
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldShowBannerAd);
        _fadeTweener.Kill();
        _canvas.Enabled = false;
        _portraitPanel.Hide();
        _landscapePanel.Hide();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.MainCanvasVisibilityChanged, true);
    }

    public void OnOrientationChanged(MostrelOrientation orientation)
    {
        // A turn while the screen is hidden is ignored, because Show reads the orientation afresh.
        if (_canvas.Enabled) ShowInternal(orientation);
    }

    // A window resized within one orientation keeps the panel but lays it out again for the new size.
    protected override void OnFrame()
    {
        if (!_canvas.Enabled || laidOutFor == (Scene.Screen.Width, Scene.Screen.Height)) return;
        laidOutFor = (Scene.Screen.Width, Scene.Screen.Height);
        (_portraitPanel.Owner.ActiveSelf ? _portraitPanel : _landscapePanel).Relayout();
    }

    /// <summary>
    /// Asks for a frame at once under the same test that OnFrame makes; OnFrame records the new
    /// size, which ends the demand.
    /// </summary>
    public double SecondsUntilFrame(FrameClock clock) =>
        _canvas.Enabled && laidOutFor != (Scene.Screen.Width, Scene.Screen.Height) ? 0 : double.PositiveInfinity;

    private void ShowInternal(MostrelOrientation orientation)
    {
        // Recorded here because the panel's Show lays itself out, so OnFrame need not do it a
        // second time.
        laidOutFor = (Scene.Screen.Width, Scene.Screen.Height);
        // Any value but Portrait gets the landscape panel.
        var landscape = orientation != MostrelOrientation.Portrait;
        _crossPromoPanel?.SetActive(!landscape);
        // The two reference sides swap: 1080 by 1920 in portrait, 1920 by 1080 in landscape.
        _scaler.ReferenceResolution = landscape ? new Vector2(ReferenceHeight, ReferenceWidth) : new Vector2(ReferenceWidth, ReferenceHeight);
        (landscape ? _portraitPanel : _landscapePanel).Hide();
        (landscape ? _landscapePanel : _portraitPanel).Show();
    }

    // Without the game's camera (a screen tested on its own) the screen's shape decides.
    private MostrelOrientation CurrentScreenOrientation() =>
        Scene.Screen.Width >= Scene.Screen.Height ? MostrelOrientation.Landscape : MostrelOrientation.Portrait;
}
