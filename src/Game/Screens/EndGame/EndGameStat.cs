/*
 * Drives one result row of the panel through a plain, a counting and a highlighted state.
 * UpdateStat resets the row and starts a delayed integer tween; each step goes through ShowValue
 * into the value label, and when a best result finishes, PlayBestAnimation runs before the owner's
 * callback. Kill jumps a pending count-up to its end, while OnDisable drops it unfinished. The
 * widget fields are filled from outside, by EndGameStatBuilder, and must be set before any of
 * these methods runs.
 */
using System.Globalization;
using System.Numerics;
using Platform.Localisation;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.UI.DailyChallenge.Calendar;
using Tavrin.Utilities;

namespace Tavrin.UI.EndGame;

/// <summary>
/// One result line of the end-of-game panel: a label and a value that counts up from 0 after a delay and,
/// for a new best, switches to the highlighted look and tells its owner the highlight started.
/// </summary>
public sealed class EndGameStat : Behaviour
{
    /// <summary>Widest the best label may be in landscape, in canvas units.</summary>
    public const float LandscapeLabelWidthCap = 275f;

    private const float MeasureHeight = 50f;
    /// <summary>
    /// Five characters with the colon at index 2, so the digit slots are 0, 1, 3 and 4, the same
    /// positions UpdateStat puts in _indexes.
    /// </summary>
    private const string TimeTemplate = "  :  ";

    internal Label _contentText = null!;
    internal Label _valueText = null!;
    internal string _key = string.Empty;
    internal string _bestKey = string.Empty;
    internal Image _bestBackground = null!;
    internal Image _bestIncreaseImage = null!;
    internal Image _bestIcon = null!;
    internal Image _icon = null!;
    /// <summary>
    /// Stays null for portrait rows, which the builder gives no width cap; every use has to allow
    /// for that.
    /// </summary>
    internal LayoutElement? _contentTextLayoutElement;
    internal float _backgroundInitialScale = 0.85f;
    internal float _backgroundInitialAlpha;
    internal float _backgroundFadeInDuration = 0.4f;
    internal float _bestIconFadeInDuration = 0.4f;
    internal float _bestIncreaseFadeInDuration = 0.4f;
    internal float _bestIncreaseLoopHeight = 6f;
    internal float _bestIncreaseLoopDuration = 0.6f;
    internal float _contextTextInitialScale = 0.85f;
    internal float _valueTextTargetScale = 1.25f;

    /// <summary>Called when the row's best highlight starts; the owner may replace or clear it.</summary>
    internal Action? OnHighScoreAnimationStart;

    /// <summary>
    /// Sequence handles are kept so that a replayed highlight can stop the previous run first. They
    /// start as default values, so stopping one that never played has to be harmless.
    /// </summary>
    private Sequence _backgroundSequence;
    private Sequence _bestIconSequence;
    private Sequence _bestIncreaseSequence;
    private Sequence _contextTextSequence;
    private Sequence _valueTextSequence;
    private Tween _tweener;
    /// <summary>
    /// Written by every tween step, so during a count-up it holds the intermediate value, not the
    /// target.
    /// </summary>
    private int _tweenValue;
    private char[]? _timeChars;
    private int[]? _indexes;
    private char[]? intChars;

    /// <summary>The value the row shows now.</summary>
    public int ShownValue => _tweenValue;

    /// <summary>Whether a count-up is still to run or running.</summary>
    public bool IsCounting => _tweener.IsActive;

    private TweenEngine Tweens => TweenEngine.For(Scene);

    /// <summary>
    /// Changes the look and texts only. A running count-up and _tweenValue are left alone;
    /// UpdateStat deals with those itself.
    /// </summary>
    public void ResetStat(StatDataType dataType)
    {
        _contentText.Text = Localization.Get(_key);
        _bestBackground.Owner.SetActive(false);
        _bestIncreaseImage.Owner.SetActive(false);
        _bestIcon.Owner.SetActive(false);
        _icon.Owner.SetActive(true);
        _valueText.Text = dataType == StatDataType.Time ? "00:00" : "0";
    }

    public void UpdateStat(int value, bool isBest, StatDataType dataType, float duration, float delay)
    {
        ResetStat(dataType);
        // The cap was sized for the best label, so it is switched off before the rebuild lays out
        // the plain label at its own width.
        if (_contentTextLayoutElement is not null) _contentTextLayoutElement.Enabled = false;
        RebuildParentOf(_contentText);
        _tweenValue = 0;
        // The old tween must go before a new one starts, or both would write to the same label and
        // the old one could still trigger its highlight.
        _tweener.Kill();
        // The clock buffers are made once, on the first time value, and reused by later count-ups.
        if (dataType == StatDataType.Time && (_timeChars is null || _indexes is null))
        {
            _timeChars = TimeTemplate.ToCharArray();
            _indexes = [0, 1, 3, 4];
        }

        // The tween starts from the 0 set above. isBest and dataType are captured here, so each
        // count-up keeps the arguments it was started with.
        _tweener = Tweens.Int(_tweenValue, value, duration, step => ShowValue(step, dataType))
            .SetDelay(delay)
            .OnComplete(() =>
            {
                if (!isBest) return;
                PlayBestAnimation();
                OnHighScoreAnimationStart?.Invoke();
            });
    }

    /// <summary>Finishes a running or waiting count-up at once, highlight and notification included.</summary>
    public void Kill()
    {
        // After the count-up has ended there is nothing to finish, and returning here keeps the
        // highlight from starting a second time.
        if (!_tweener.IsActive) return;
        _tweener.Kill(complete: true);
        // Completing changes the texts, so both layouts are refreshed at once: the label sits in
        // its own group, the value directly under the row.
        RebuildParentOf(_contentText);
        RebuildParentOf(_valueText);
    }

    /// <summary>The unwrapped width of the value's text as the row would show it once counted.</summary>
    public float GetStatValueWidth(int value, StatDataType dataType) =>
        _valueText.GetPreferredValues(GetConvertedString(value, dataType), 0, MeasureHeight).X;

    /// <summary>
    /// Only X is replaced, because the swing in PlayBestAnimation animates Y; that tween in turn
    /// keeps X, so this may be called while it runs.
    /// </summary>
    public void SetIncreaseIconXPos(float x)
    {
        var arrow = _bestIncreaseImage.RectTransform;
        arrow.AnchoredPosition = arrow.AnchoredPosition with { X = x };
    }

    /// <summary>
    /// Minutes are not folded into hours: 125 gives "02:05" and 3725 gives "62:05". An undefined
    /// type gives an empty string.
    /// </summary>
    public static string GetConvertedString(int value, StatDataType dataType) => dataType switch
    {
        StatDataType.Int => value.ToString(CultureInfo.InvariantCulture),
        StatDataType.Time => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", value / 60, value % 60),
        _ => string.Empty,
    };

    // A hidden row neither counts on nor keeps its highlight swinging.
    protected override void OnDisable()
    {
        // Killed without completing, so hiding a row in mid-count neither highlights it nor
        // notifies the owner.
        _tweener.Kill();
        FadeInSequence.Stop(ref _backgroundSequence);
        FadeInSequence.Stop(ref _bestIconSequence);
        FadeInSequence.Stop(ref _bestIncreaseSequence);
    }

    private void ShowValue(int value, StatDataType dataType)
    {
        _tweenValue = value;
        if (dataType != StatDataType.Time)
        {
            _valueText.SetText(IntText(value));
            return;
        }

        // Both buffers are non-null here because UpdateStat creates them before it starts a tween
        // of the Time type.
        CalendarUtils.TimeStampToShortFormatCharArray(value, ref _timeChars!, _indexes!);
        _valueText.SetText(_timeChars);
    }

    // Plain numbers go through a reused buffer too, so the counting rows build no text a frame.
    private ReadOnlySpan<char> IntText(int value)
    {
        // Eleven characters hold the longest int, "-2147483648", so TryFormat cannot run out of
        // room.
        intChars ??= new char[11];
        value.TryFormat(intChars, out var written, provider: CultureInfo.InvariantCulture);
        // The span points into the shared buffer and is overwritten by the next call, so it must
        // be used at once.
        return intChars.AsSpan(0, written);
    }

    private void PlayBestAnimation()
    {
        var tweens = Tweens;
        _contentText.Text = Localization.Get(_bestKey);
        if (_contentTextLayoutElement is { } cap)
        {
            // With no main camera the comparison is false and the row is treated as portrait,
            // leaving the cap off.
            var landscape = MostrelCamera.MainMostrelCamera?.CurrentOrientation == MostrelOrientation.Landscape;
            cap.Enabled = landscape;
            // The label gets its measured width up to the cap: 180 stays 180, while 310 becomes
            // 275.
            if (landscape)
                cap.PreferredWidth = Math.Clamp(_contentText.GetPreferredValues(LandscapeLabelWidthCap, 0).X, 0, LandscapeLabelWidthCap);
        }

        _bestBackground.Owner.SetActive(true);
        FadeInSequence.Stop(ref _backgroundSequence);
        _backgroundSequence = FadeInSequence.Play(tweens, _bestBackground, _backgroundFadeInDuration, _backgroundInitialScale, _backgroundInitialAlpha);

        _bestIcon.Owner.SetActive(true);
        FadeInSequence.Stop(ref _bestIconSequence);
        _bestIconSequence = FadeInSequence.Play(tweens, _bestIcon, _bestIconFadeInDuration, 0, 0);

        _bestIncreaseImage.Owner.SetActive(true);
        FadeInSequence.Stop(ref _bestIncreaseSequence);
        var arrow = _bestIncreaseImage.RectTransform;
        // The arrow starts at the bottom of its swing. With a height of 6 it moves from -6 to 6
        // and back, 0.6 seconds each way.
        arrow.AnchoredPosition = arrow.AnchoredPosition with { Y = -_bestIncreaseLoopHeight };
        var swing = tweens.To(() => arrow.AnchoredPosition.Y, y => arrow.AnchoredPosition = arrow.AnchoredPosition with { Y = y },
                _bestIncreaseLoopHeight, _bestIncreaseLoopDuration, arrow)
            .SetLoops(9999, LoopType.Yoyo);
        // The swing is appended, not joined, so it begins only once the fade-in is over.
        _bestIncreaseSequence = FadeInSequence.Play(tweens, _bestIncreaseImage, _bestIncreaseFadeInDuration, 0, 0).Append(swing);

        FadeInSequence.Stop(ref _valueTextSequence);
        var value = _valueText.Owner;
        // A pulse stopped halfway could have left the value enlarged, so each new one starts from
        // full size.
        value.LocalScale = Vector3.One;
        // Growing and shrinking take half each, so the pulse lasts as long as the background's
        // fade: 0.2 + 0.2 = 0.4 seconds by default.
        var half = _backgroundFadeInDuration / 2;
        _valueTextSequence = tweens.Sequence()
            .Append(tweens.Scale(value, new Vector3(_valueTextTargetScale, _valueTextTargetScale, 1), half))
            .Append(tweens.Scale(value, Vector3.One, half))
            .SetEase(Ease.InSine);

        FadeInSequence.Stop(ref _contextTextSequence);
        _contextTextSequence = FadeInSequence.Play(tweens, _contentText, _backgroundFadeInDuration, _contextTextInitialScale, _backgroundInitialAlpha);

        // The best icon occupies the same spot, so the plain one gives way to it.
        _icon.Owner.SetActive(false);
        RebuildParentOf(_contentText);
    }

    private static void RebuildParentOf(Label label)
    {
        if (label.Owner.Parent?.GetBehaviour<RectTransform>() is { } parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }
}
