using System.Numerics;
using Platform.Localisation;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Input;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.Utilities;
using Tavrin.Utilities.BackButton;

namespace Tavrin.UI.Settings;

/// <summary>
/// The settings screen: a full-screen panel that slides in from the right on "SettingsOpen" and out on
/// "SettingsClose", the back key, or a swipe that starts in the left fifth of the screen.
/// </summary>
public sealed class SettingsCanvas : Behaviour, IBackButtonHandler
{
    public const float AnimationDuration = 0.3f;

    /// <summary>A swipe closes the screen when it starts left of this share of the screen's width.</summary>
    public const float SwipeStartShare = 0.2f;

    internal RectTransform? _content;
    internal RectTransform? _container;
    internal RectTransform? _toolbar;
    internal SwipeDetector? _swipeDetector;
    internal Label? _backButtonText;
    internal Label? _titleText;

    private SafeAreaCanvas? safeAreaCanvas;
    private RectTransform canvasRect = null!;
    private BackButtonHandler? backButtonHandler;
    private Tween slide;
    private bool listening;

    public bool IsOpen { get; private set; }

    protected override void OnCreate()
    {
        safeAreaCanvas = Owner.GetBehaviourInParents<SafeAreaCanvas>(includeInactive: true);
        canvasRect = GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();
        backButtonHandler = GetBehaviour<BackButtonHandler>();
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        MostrelMessenger.AddListener(MostrelMessengerEvents.SettingsOpen, OnOpen);
        MostrelMessenger.AddListener(MostrelMessengerEvents.SettingsClose, OnClose);
        listening = true;
    }

    protected override void OnStart()
    {
        if (_content is not null)
        {
            _content.AnchoredPosition = _content.AnchoredPosition with { X = canvasRect.Width };
            _content.Owner.SetActive(false);
        }

        if (_swipeDetector is not null) _swipeDetector.Swiped += OnSwipe;
        if (_backButtonText is not null) _backButtonText.Text = Localization.Get("Back");
        if (_titleText is not null) _titleText.Text = Localization.Get("Settings");
        UpdateLayout();
    }

    protected override void OnDestroy()
    {
        slide.Kill();
        if (_swipeDetector is not null) _swipeDetector.Swiped -= OnSwipe;
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.SettingsOpen, OnOpen);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.SettingsClose, OnClose);
    }

    public void OnOpen()
    {
        if (IsOpen || _content is null) return;
        IsOpen = true;
        backButtonHandler?.Register(this);
        // Fully out, it starts from the right edge as the window is now, however it was resized since.
        if (!_content.Owner.ActiveSelf) _content.AnchoredPosition = _content.AnchoredPosition with { X = canvasRect.Width };
        _content.Owner.SetActive(true);
        Slide(0, Ease.OutQuad, then: null);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldHideBannerAd);
    }

    /// <summary>Slides the panel out; a screen already closed (or closing) stays as it is.</summary>
    public void OnClose()
    {
        if (!IsOpen || _content is null) return;
        IsOpen = false;
        backButtonHandler?.Unregister(this);
        var content = _content.Owner;
        Slide(canvasRect.Width, Ease.InQuad, then: () => content.SetActive(false));
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldShowBannerAd);
    }

    public void HandleBackButton() => OnClose();

    public void UpdateLayout()
    {
        if (safeAreaCanvas is null) return;
        if (_container is not null) SafeAreaRect.ApplyToRectTransform(_container, SafeAreaEdges.Top);
        if (_toolbar is not null) SafeAreaRect.ApplyToRectTransform(_toolbar, SafeAreaEdges.All);
    }

    /// <summary>Whether a swipe starting at this point closes the screen; its direction does not count.</summary>
    public static bool ClosesScreen(Swipe swipe, float screenWidth) =>
        screenWidth > 0 && swipe.StartPoint.X / screenWidth < SwipeStartShare;

    private void OnOrientationChanged(MostrelOrientation orientation)
    {
        safeAreaCanvas?.UpdateLayout(orientation);
        UpdateLayout();
    }

    private void OnSwipe(Swipe swipe)
    {
        if (ClosesScreen(swipe, Scene.Screen.Width)) OnClose();
    }

    private void Slide(float x, Ease ease, Action? then)
    {
        var content = _content!;
        slide.Kill();
        slide = TweenEngine.For(Scene)
            .To(() => content.AnchoredPosition.X, v => content.AnchoredPosition = content.AnchoredPosition with { X = v }, x, AnimationDuration, content)
            .SetEase(ease);
        if (then is not null) slide = slide.OnComplete(then);
    }
}
