using System.Globalization;
using System.Numerics;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Input;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.Utilities.BackButton;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>
/// A bubble that points at a day cell for a few seconds: an arrow under it, the day's number or a crown,
/// a header and a text. It fades out early on any touch that selects no control, on the back key, or on <see cref="Hide"/>.
/// </summary>
public abstract class CalendarPopUp : Behaviour, IBackButtonHandler, IFrameDemand
{
    public const float FadeSeconds = 0.3f;

    internal RectTransform PopUpRectTransform = null!;
    internal RectTransform ArrowRectTransform = null!;
    internal float PopUpYOffset = 40;
    internal float PopUpSideOffset = 10;
    internal RectTransform DayViewRectTransform = null!;
    internal Label DayText = null!;
    internal Image CrownImage = null!;
    internal Label HeaderText = null!;
    internal Label ContentText = null!;
    internal CanvasGroup CanvasGroup = null!;
    internal ConnectorImageHelper ConnectorImageHelper = null!;
    internal BackButtonHandler BackButtonHandler = null!;
    internal float ShowDuration = 3;
    protected Sequence _fadeSequence;
    protected Tween _fadeOutTweener;

    public float ArrowYOffset { get; private set; }

    public float SafeAreaMin { get; private set; }

    public float SafeAreaMax { get; private set; }

    protected float _popUpWidth;

    public virtual void HandleBackButton()
    {
        FadeOut();
        OnDismissedOrNotInteracted();
    }

    protected override void OnCreate()
    {
        var containerWidth = PopUpRectTransform.ParentRect?.Width ?? 0;
        _popUpWidth = PopUpRectTransform.Width;
        ArrowYOffset = ArrowRectTransform.AnchoredPosition.Y;
        SafeAreaMin = _popUpWidth * 0.5f + PopUpSideOffset;
        SafeAreaMax = containerWidth - _popUpWidth * 0.5f - PopUpSideOffset;
        CanvasGroup.Alpha = 0;
    }

    /// <summary>Points the bubble at the cell at (x, y): the bubble stays inside the container, the arrow keeps pointing at the cell.</summary>
    public virtual void Show(int dayNumber, float x, float y, bool showCrown)
    {
        var cx = Math.Clamp(x, SafeAreaMin, Math.Max(SafeAreaMin, SafeAreaMax));
        PopUpRectTransform.AnchoredPosition = new Vector2(cx, y + PopUpYOffset);
        ArrowRectTransform.AnchoredPosition = new Vector2(x - cx, ArrowYOffset);
        DayViewRectTransform.AnchoredPosition = new Vector2(x, y);
        DayText.Owner.SetActive(!showCrown);
        DayText.Text = dayNumber.ToString(CultureInfo.CurrentCulture);
        CrownImage.Owner.SetActive(showCrown);
    }

    public virtual void OnDismissedOrNotInteracted()
    {
    }

    // Only a touch gives it work, and touches come with frames of their own.
    public double SecondsUntilFrame(FrameClock clock) =>
        CanvasGroup.Owner.ActiveSelf && TouchInput.For(Scene).TouchCount != 0 ? 0 : double.PositiveInfinity;

    protected override void OnFrame()
    {
        // Only while shown: a hidden bubble has nothing to fade.
        if (!CanvasGroup.Owner.ActiveSelf || TouchInput.For(Scene).TouchCount == 0 || EventSystem.For(Scene).SelectedObject is not null) return;
        OnDismissedOrNotInteracted();
        FadeOut();
    }

    public void FadeInOut()
    {
        var group = CanvasGroup.Owner;
        group.SetActive(true);
        _fadeOutTweener.Kill();
        _fadeSequence.Kill();
        _fadeSequence = Tweens.Sequence()
            .Append(Tweens.Fade(CanvasGroup, 1, FadeSeconds))
            .AppendInterval(ShowDuration)
            .Append(Tweens.Fade(CanvasGroup, 0, FadeSeconds))
            .OnComplete(() =>
            {
                group.SetActive(false);
                BackButtonHandler.Unregister(this);
                OnDismissedOrNotInteracted();
            });
        ConnectorImageHelper.FadeInOut(ShowDuration, true);
    }

    public void FadeOut()
    {
        var group = CanvasGroup.Owner;
        _fadeSequence.Kill();
        _fadeOutTweener.Kill();
        _fadeOutTweener = Tweens.Fade(CanvasGroup, 0, FadeSeconds).OnComplete(() =>
        {
            group.SetActive(false);
            BackButtonHandler.Unregister(this);
        });
        ConnectorImageHelper.FadeOut();
    }

    public void Hide() => FadeOut();

    protected TweenEngine Tweens => TweenEngine.For(Scene);
}
