using System.Numerics;
using Platform.Localisation;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.CrossPromo;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Utilities.BackButton;
using Vantrel.Core.Packages;

namespace Tavrin.UI;

/// <summary>
/// The panel that slides up from the toolbar over a dimmed table: New Game, Replay, Daily challenge,
/// the cross-promotion row and, until the terms are accepted, the legal line. Its rows also call the
/// matching <see cref="CanvasActions"/> command; the menu itself only tracks and closes. While open it
/// holds the back key, which closes it, as any open screen does.
/// </summary>
public sealed class NewGameMenu : Behaviour, IBackButtonHandler
{
    public const float CrossPromoRowDrop = 174f;

    /// <summary>Where the counts say the menu's cross-promotion was seen and tapped.</summary>
    public const string CrossPromoLocation = "play_menu";
    public const float DimAlpha = 0.3f;

    private static readonly Vector2 ClosedPivot = new(1, 1);
    private static readonly Vector2 OpenPivot = new(1, 0);

    internal RectTransform? _panelRectTransform;
    internal SceneObject? _dimmedBackground;
    internal Label? _newGameText;
    internal Label? _replayGameText;
    internal SceneObject? _crossPromoRow;
    internal List<SceneObject> _movingRows = [];
    internal SceneObject? _tosPpInfoPanel;
    internal float AnimationDuration = 1.0f;

    private float _verticalOffset;
    private Image? _dimmedBackgroundImage;
    private Tween pivotTween;
    private Tween slideTween;
    private Tween dimTween;
    private BackButtonHandler? _backButtonHandler;
    private float designWidth;
    private bool holdsBackKey;

    public float VerticalOffset => _verticalOffset;

    public bool IsOpen { get; private set; }

    protected override void OnCreate()
    {
        _dimmedBackgroundImage = _dimmedBackground?.GetBehaviour<Image>();
        _backButtonHandler = GetBehaviour<BackButtonHandler>();
        designWidth = _panelRectTransform?.Width ?? 0;
        UpdateWidth();
    }

    protected override void OnStart()
    {
        ClosePanel(noAnimation: true);
        _dimmedBackground?.SetActive(false);
        if (_newGameText is not null) _newGameText.Text = Localization.Get("NewGame");
        if (_replayGameText is not null) _replayGameText.Text = Localization.Get("ReplayGame");
        if (TavrinCrossPromoCoordinator.MainCoordinator?.IsActive() == true) return;
        _crossPromoRow?.SetActive(false);
        foreach (var row in _movingRows) Drop(row, CrossPromoRowDrop);
    }

    protected override void OnDestroy() => KillTweens();

    public void Open()
    {
        var showLegal = !PackageProvider.Instance.TosPpManager.AcceptedTosPp;
        _tosPpInfoPanel?.SetActive(showLegal);
        if (showLegal) YelmTrackEvents.SendTosView();
        IsOpen = true;
        if (!holdsBackKey && _backButtonHandler is not null)
        {
            _backButtonHandler.Register(this);
            holdsBackKey = true;
        }

        if (_panelRectTransform is { } panel)
        {
            var tweens = TweenEngine.For(Scene);
            pivotTween.Kill();
            slideTween.Kill();
            pivotTween = tweens.To(() => panel.Pivot, v => panel.Pivot = v, OpenPivot, AnimationDuration, panel);
            slideTween = tweens.To(() => panel.AnchoredPosition.Y, y => panel.AnchoredPosition = panel.AnchoredPosition with { Y = y }, _verticalOffset, AnimationDuration, panel);
        }

        if (_dimmedBackground is not null)
        {
            _dimmedBackground.SetActive(true);
            dimTween.Kill();
            if (_dimmedBackgroundImage is { } image)
            {
                image.Alpha = 0;
                dimTween = TweenEngine.For(Scene).Fade(image, DimAlpha, AnimationDuration);
            }
        }

        YelmTrackEvents.SendPlayClicked();
        YelmTrackEvents.SendDCPlay();
        YelmTrackEvents.SendCrossPromoSeen(CrossPromoLocation);
    }

    public void Close() => Close(false);

    public void HandleBackButton() => Close();

    public void Close(bool noAnimation)
    {
        ClosePanel(noAnimation);
        Undim(noAnimation);
    }

    public void OnNewGame() => AcceptAndClose();

    public void OnReplayGame() => AcceptAndClose();

    /// <summary>At once: the daily-challenge screen covers the table.</summary>
    public void OnDaily() => Close(true);

    public void UpdateVerticalOffset(float offset) => _verticalOffset = Math.Abs(offset);

    /// <summary>Its own width (460 units, <c>NewGameMenuBuilder.Width</c>), but never wider than the main canvas; the main canvas calls it again on every change of size.</summary>
    public void UpdateWidth()
    {
        if (_panelRectTransform is null || MainCanvas.ScreenCanvas?.GetBehaviour<RectTransform>() is not { } canvas) return;
        var width = Math.Min(designWidth, canvas.Width);
        if (_panelRectTransform.Width != width) _panelRectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
    }

    // A UI row is placed by its rectangle, anything else by its transform.
    private static void Drop(SceneObject row, float by)
    {
        if (row.GetBehaviour<RectTransform>() is { } rect) rect.AnchoredPosition -= new Vector2(0, by);
        else row.LocalPosition -= new Vector3(0, by, 0);
    }

    private void AcceptAndClose()
    {
        // A deal asked for from the menu counts as accepting the terms shown in it.
        if (_tosPpInfoPanel is { ActiveInHierarchy: true }) YelmTrackEvents.SendTosAccepted();
        Close(false);
    }

    private void ClosePanel(bool noAnimation)
    {
        IsOpen = false;
        if (holdsBackKey)
        {
            _backButtonHandler?.Unregister(this);
            holdsBackKey = false;
        }

        if (_panelRectTransform is not { } panel) return;
        pivotTween.Kill();
        slideTween.Kill();
        if (noAnimation)
        {
            panel.Pivot = ClosedPivot;
            panel.AnchoredPosition = panel.AnchoredPosition with { Y = 0 };
            return;
        }

        var tweens = TweenEngine.For(Scene);
        pivotTween = tweens.To(() => panel.Pivot, v => panel.Pivot = v, ClosedPivot, AnimationDuration, panel);
        slideTween = tweens.To(() => panel.AnchoredPosition.Y, y => panel.AnchoredPosition = panel.AnchoredPosition with { Y = y }, 0f, AnimationDuration, panel);
    }

    private void Undim(bool noAnimation)
    {
        if (_dimmedBackground is not { } dim) return;
        dimTween.Kill();
        if (noAnimation || _dimmedBackgroundImage is null)
        {
            if (_dimmedBackgroundImage is not null) _dimmedBackgroundImage.Alpha = 0;
            dim.SetActive(false);
            return;
        }

        dimTween = TweenEngine.For(Scene).Fade(_dimmedBackgroundImage, 0, AnimationDuration).OnComplete(() => dim.SetActive(false));
    }

    private void KillTweens()
    {
        pivotTween.Kill();
        slideTween.Kill();
        dimTween.Kill();
    }
}
