using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Rects;
using Tavrin.Utilities;
using Tavrin.Utilities.BackButton;

namespace Tavrin.UI.Settings;

/// <summary>
/// The frame of a modal popup: fades in on every activation and takes the back key, fades out and
/// lets go of it on close, shrinks its content box to fit short screens, and tells <see cref="onClosed"/>.
/// </summary>
public class PopupDisplayHandler : Behaviour, IBackButtonHandler
{
    public const float FadeSeconds = 0.2f;

    /// <summary>Destroy the popup's object once it has closed (set in the template).</summary>
    internal bool destroyOnClose;

    /// <summary>Called each time the popup finishes closing, after it was deactivated and before any destruction.</summary>
    internal Action? onClosed;

    /// <summary>The content box that is shrunk when it is taller than the root; none switches the fit off.</summary>
    internal RectTransform? _popupContent;

    private CanvasGroup _canvasGroup = null!;
    private BackButtonHandler? _backButtonHandler;
    private RectTransform _rectTransform = null!;
    private Tween fade;
    private bool closing;
    private bool listensToOrientation;

    public bool IsClosing => closing;

    protected override void OnCreate()
    {
        _canvasGroup = GetBehaviour<CanvasGroup>() ?? Owner.AddBehaviour<CanvasGroup>();
        _canvasGroup.Alpha = 0;
        _backButtonHandler = GetBehaviour<BackButtonHandler>();
        _rectTransform = GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();
    }

    protected override void OnEnable()
    {
        closing = false;
        // A handler switched off (an alert that needs an answer) keeps the popup off the back-key stack.
        if (_backButtonHandler is { Enabled: true }) _backButtonHandler.Register(this);
        fade.Kill();
        fade = TweenEngine.For(Scene).Fade(_canvasGroup, 1, FadeSeconds);
    }

    protected override void OnStart()
    {
        AdjustHeight();
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        listensToOrientation = true;
    }

    // A destroyed popup takes its listener with it: a handler of a dead object must never sit on the bus.
    protected override void OnDestroy()
    {
        fade.Kill();
        if (listensToOrientation) MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        listensToOrientation = false;
    }

    /// <summary>Starts closing: off the back-key stack, then the fade out; a second call while closing does nothing.</summary>
    public void OnClose()
    {
        if (closing) return;
        closing = true;
        _backButtonHandler?.Unregister(this);
        fade.Kill();
        fade = TweenEngine.For(Scene).Fade(_canvasGroup, 0, FadeSeconds).OnComplete(OnCloseComplete);
    }

    public virtual void HandleBackButton() => OnClose();

    public virtual void OnCloseComplete()
    {
        Owner.SetActive(false);
        onClosed?.Invoke();
        if (destroyOnClose) Owner.Destroy();
    }

    /// <summary>Shrinks the content box to the root's height when it is taller; never enlarges it.</summary>
    public void AdjustHeight()
    {
        if (_popupContent is null) return;
        var root = _rectTransform.Height;
        var content = _popupContent.Height;
        var scale = root < content && content > 0 ? root / content : 1f;
        _popupContent.Owner.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }

    public void OnOrientationChanged(MostrelOrientation orientation) => AdjustHeight();
}
