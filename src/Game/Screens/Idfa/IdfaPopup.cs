/*
 * Shows and hides one popup with tweened fades and turns its button presses into broadcasts, which
 * IdfaPopupsCoordinator answers. Show fades in and then calls OnShow and the caller's callback;
 * OnAccept and OnDecline only announce the answer, so closing the popup is left to whoever
 * listens. Show and Hide share fadeSequence, and each kills the other's unfinished fade before
 * starting. Widgets may be missing, in which case their part of the animation is skipped.
 */
using System.Collections;
using System.Numerics;
using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Input;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Platform.Web;
using Tavrin.Operations;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.Scripts.UI.IDFA;

/// <summary>
/// One explanation popup before the system's tracking-permission request (primary, or secondary after a
/// refusal): fades in over its tint, announces what the player answers, fades out.
/// </summary>
public class IdfaPopup : Behaviour, IPointerClickHandler
{
    /// <summary>The page about ads and privacy the content text links to (a setting).</summary>
    public static string AdsLegalUrl => AppSettings.AdsLegalUrl;

    internal Button? _acceptButton;
    internal Button? _declineButton;
    internal Label? _contentText;
    internal CanvasGroup? _panelGroup;
    internal Image? _tintImage;
    internal Color _tintColor = new(0, 0, 0, 0.6f);
    internal float _fadeInDuration = 0.5f;
    internal float _fadeOutDuration = 0.25f;
    internal bool _useBounce;
    internal RectTransform? _panelRect;
    /// <summary>
    /// Selects which set of events is broadcast, primary or secondary; the behaviour is otherwise
    /// the same.
    /// </summary>
    internal bool _isPrimary;

    private Sequence fadeSequence;

    protected override void OnCreate()
    {
        _acceptButton?.OnClick.AddListener(OnAccept);
        _declineButton?.OnClick.AddListener(OnDecline);
    }

    protected override void OnDestroy() => fadeSequence.Kill();

    public void Show(Action? callback)
    {
        Logger.Info("Popup Show");
        // A fade-out still running would deactivate the popup at its end, so it is stopped before
        // the popup is shown again.
        fadeSequence.Kill();
        Owner.SetActive(true);
        // Tint, panel alpha and scale all go to their start values before the tweens are built, so
        // a second Show animates from the beginning too.
        if (_tintImage is not null) _tintImage.Color = _tintColor.WithAlpha(0);
        if (_panelGroup is not null) _panelGroup.Alpha = 0;
        if (_panelRect is not null) _panelRect.Owner.LocalScale = Vector3.Zero;
        var tweens = TweenEngine.For(Scene);
        var sequence = tweens.Sequence();
        if (_tintImage is not null) sequence = sequence.Join(tweens.Color(_tintImage, _tintColor, _fadeInDuration));
        if (_panelGroup is not null) sequence = sequence.Join(tweens.Fade(_panelGroup, 1, _fadeInDuration));
        // The bounce overshoots full size before settling; without it the panel grows at a steady
        // rate.
        if (_panelRect is not null)
            sequence = sequence.Join(tweens.Scale(_panelRect.Owner, Vector3.One, _fadeInDuration).SetEase(_useBounce ? Ease.OutBack : Ease.Linear));
        // The shown event is broadcast only after the whole fade-in, so a popup hidden before that
        // is not reported as seen.
        fadeSequence = sequence.OnComplete(() =>
        {
            OnShow();
            callback?.Invoke();
        });
        StartRoutine(RebuildLayout());
    }

    public void Hide(bool force)
    {
        Logger.Info("Popup Hide");
        fadeSequence.Kill();
        // A popup that is already inactive has nothing to fade, so Hide(false) may also be called
        // on one that was not shown.
        if (force || !Owner.ActiveSelf)
        {
            Owner.SetActive(false);
            return;
        }

        var tweens = TweenEngine.For(Scene);
        var sequence = tweens.Sequence();
        if (_tintImage is not null) sequence = sequence.Join(tweens.Fade(_tintImage, 0, _fadeOutDuration));
        if (_panelGroup is not null) sequence = sequence.Join(tweens.Fade(_panelGroup, 0, _fadeOutDuration));
        // The object stays active until the fade ends, since deactivating it earlier would cut the
        // fade off. The panel keeps its scale, which the next Show sets back to zero.
        fadeSequence = sequence.OnComplete(() => Owner.SetActive(false));
    }

    /// <summary>Does nothing here; a popup with texts of its own fills them in.</summary>
    public virtual void UpdateTexts()
    {
    }

    /// <summary>
    /// Texts are refreshed before the broadcast, so listeners find the popup already filled in. An
    /// override that skips the base call also skips the event.
    /// </summary>
    public virtual void OnShow()
    {
        UpdateTexts();
        Logger.Info("Popup OnShow");
        MostrelMessenger.Broadcast(_isPrimary ? MostrelMessengerEvents.IdfaPrimaryPopupShown : MostrelMessengerEvents.IdfaSecondaryPopupShown);
    }

    public virtual void OnAccept()
    {
        UpdateTexts();
        Logger.Info("Popup OnAccept");
        MostrelMessenger.Broadcast(_isPrimary ? MostrelMessengerEvents.IdfaPrimaryPopupAccepted : MostrelMessengerEvents.IdfaSecondaryPopupAccepted);
    }

    public virtual void OnDecline()
    {
        UpdateTexts();
        Logger.Info("Popup OnDecline");
        MostrelMessenger.Broadcast(_isPrimary ? MostrelMessengerEvents.IdfaPrimaryPopupRejected : MostrelMessengerEvents.IdfaSecondaryPopupRejected);
    }

    public void SetLocalization(string accept, string decline) => UpdateTexts();

    /// <summary>A tap on the content text's first link opens the ads-legal page.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        // Link index 0 is the first link; a tap on plain text or on another link does nothing.
        if (_contentText is not null && _contentText.FindIntersectingLink(e.Position) == 0) SystemBrowser.OpenUrl(AdsLegalUrl);
    }

    /// <summary>
    /// Runs over two later frames: the text is laid out first, then the panel around it, so the
    /// panel is measured with the text's new size.
    /// </summary>
    private IEnumerator RebuildLayout()
    {
        yield return null;
        if (_contentText is not null) LayoutRebuilder.Rebuild(_contentText.Owner);
        yield return null;
        if (_panelRect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(_panelRect);
    }
}
