using System.Globalization;
using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// A month's progress bar: filled by its wins over its days, with the bronze, silver and gold cups at
/// their win counts and the cups in the month's own art. The fill and the "wins/days" label count up.
/// </summary>
public sealed class MonthlyProgressView : Behaviour
{
    public const float BounceSeconds = 0.25f;

    internal Label _bronzeCountText = null!;
    internal Label _silverCountText = null!;
    internal Label _goldCountText = null!;
    internal Label _progressText = null!;
    internal Image _bronzeCupImage = null!;
    internal Image _silverCupImage = null!;
    internal Image _goldCupImage = null!;

    /// <summary>24 images each: months 1..12 of the even-year art, then months 1..12 of the odd-year art.</summary>
    internal List<Sprite> _bronzeTrophies = [];
    internal List<Sprite> _silverTrophies = [];
    internal List<Sprite> _goldTrophies = [];
    internal bool _useBounce;
    internal bool _onlyAnimateIncrease;
    internal float _delay;
    internal Image _fillImage = null!;
    internal float _animationDuration = 1f;
    internal float _bounceScale = 1.2f;
    private Tween _fillTweener;
    private Sequence _bounceSequence;
    private Sequence _textBounceSequence;
    private Tween _progressTextTweener;
    private int _progressTextValue;

    public int ProgressTextValue => _progressTextValue;

    private TweenEngine Tweens => TweenEngine.For(Scene);

    private RectTransform Fill => _fillImage.RectTransform;

    /// <summary>Wins so far and the three thresholds; gold is the number of days of the month.</summary>
    public void SetProgress(int progress, int bronzeCount, int silverCount, int goldCount)
    {
        Fill.SetSizeWithCurrentAnchors(Axis.Horizontal, 0);
        _progressTextTweener.Kill();
        _fillTweener.Kill();
        _bounceSequence.Kill();
        _textBounceSequence.Kill();

        var bar = Fill.ParentRect ?? Fill;
        var width = bar.Width;
        var start = Math.Max(progress - 1, 0);
        if (_onlyAnimateIncrease) Fill.SetSizeWithCurrentAnchors(Axis.Horizontal, Fraction(width, start, goldCount));
        if (_useBounce)
        {
            _bounceSequence = Bounce(bar.Owner);
            _textBounceSequence = Bounce(_progressText.Owner);
        }

        _fillTweener = Tweens.To(() => Fill.Width, w => Fill.SetSizeWithCurrentAnchors(Axis.Horizontal, w), Fraction(width, progress, goldCount), _animationDuration, Fill)
            .SetDelay(_delay);
        _progressTextValue = _onlyAnimateIncrease ? start : 0;
        WriteProgress(goldCount);
        _progressTextTweener = Tweens.Int(_progressTextValue, progress, _animationDuration, value =>
            {
                _progressTextValue = value;
                WriteProgress(goldCount);
            })
            .SetDelay(_delay);

        PlaceCup(_bronzeCupImage, goldCount == 0 ? 0 : (float)bronzeCount / goldCount);
        PlaceCup(_silverCupImage, goldCount == 0 ? 0 : (float)silverCount / goldCount);
        PlaceCup(_goldCupImage, goldCount == 0 ? 0 : (float)goldCount / goldCount);
        _bronzeCountText.Text = bronzeCount.ToString(CultureInfo.CurrentCulture);
        _silverCountText.Text = silverCount.ToString(CultureInfo.CurrentCulture);
        _goldCountText.Text = goldCount.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>The cups in the month's art: index month − 1 in even years, month + 11 in odd ones.</summary>
    public void SetMonth(int month, int year)
    {
        var index = CupIndex(month, year);
        SetCup(_bronzeCupImage, _bronzeTrophies, index);
        SetCup(_silverCupImage, _silverTrophies, index);
        SetCup(_goldCupImage, _goldTrophies, index);
    }

    /// <summary>Where a month's art sits in a 24-entry list: the even-year set first.</summary>
    public static int CupIndex(int month, int year) => year % 2 == 0 ? month - 1 : month + 11;

    /// <summary>Stops every animation of the bar where it is.</summary>
    public void Kill()
    {
        _progressTextTweener.Kill();
        _fillTweener.Kill();
        _bounceSequence.Kill();
        _textBounceSequence.Kill();
    }

    protected override void OnDisable() => Kill();

    // A record without days still draws an empty bar rather than dividing by zero.
    private static float Fraction(float width, int count, int of) => of <= 0 ? 0 : width * count / of;

    private void WriteProgress(int goldCount) =>
        _progressText.Text = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", _progressTextValue, goldCount);

    private Sequence Bounce(SceneObject target)
    {
        var up = new Vector3(_bounceScale, _bounceScale, 1);
        return Tweens.Sequence()
            .Append(Tweens.Scale(target, up, BounceSeconds))
            .Append(Tweens.Scale(target, Vector3.One, BounceSeconds))
            .SetDelay(_delay);
    }

    private static void PlaceCup(Image cup, float fraction)
    {
        var rect = cup.RectTransform;
        rect.AnchorMin = new Vector2(fraction, 0);
        rect.AnchorMax = new Vector2(fraction, 0);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static void SetCup(Image cup, List<Sprite> sprites, int index)
    {
        if (index >= 0 && index < sprites.Count) cup.Sprite = sprites[index];
    }
}
