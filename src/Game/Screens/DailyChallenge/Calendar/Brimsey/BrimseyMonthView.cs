/*
 * Fills the calendar's month page with localised text and pulses a light over its grid. Init sets
 * the weekday initials and hands day cells their glows; CreateMonth lets the base class lay out
 * the cells, then replaces the month name. SetGlowAnimation fades the layer as a whole through one
 * canvas group.
 */
using System.Globalization;
using Platform.Localisation;
using Platform.Tweening;
using Platform.UI.Rects;

namespace Tavrin.UI.DailyChallenge.Calendar.Brimsey;

/// <summary>The calendar's month page: localised weekday initials and month name, and a glow layer over the grid.</summary>
public sealed class BrimseyMonthView : MonthView
{
    public const float GlowStepSeconds = 0.5f;
    public const int GlowLoops = 5;

    internal List<BrimseyDayViewGlow> _dayViewGlows = [];
    internal CanvasGroup _glowCanvasGroup = null!;
    private Sequence _glowSequence;

    public override void Init()
    {
        MondayText.Text = Localization.Get("MonthViewInitials_Monday");
        TuesdayText.Text = Localization.Get("MonthViewInitials_Tuesday");
        WednesdayText.Text = Localization.Get("MonthViewInitials_Wednesday");
        ThursdayText.Text = Localization.Get("MonthViewInitials_Thursday");
        FridayText.Text = Localization.Get("MonthViewInitials_Friday");
        SaturdayText.Text = Localization.Get("MonthViewInitials_Saturday");
        SundayText.Text = Localization.Get("MonthViewInitials_Sunday");
        // Cells and glows pair by index, and the shorter list ends the loop.
        for (var i = 0; i < _allDays.Count && i < _dayViewGlows.Count; i++)
            if (_allDays[i] is BrimseyDayView day) day.SetGlow(_dayViewGlows[i]);
    }

    public override void CreateMonth(DateTime dateTime)
    {
        base.CreateMonth(dateTime);
        // Must follow the base call, which sets the invariant-culture name this replaces; March
        // reads the key MonthViewMonthName_3.
        MonthNameText.Text = Localization.Get("MonthViewMonthName_" + dateTime.Month.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>On: five half-second pulses of the glow layer, hidden after the last; off: stopped and hidden at once.</summary>
    public void SetGlowAnimation(bool on)
    {
        var tweens = TweenEngine.For(Scene);
        var layer = _glowCanvasGroup.Owner;
        // Ends an earlier run first, so that two sequences don't drive the same alpha.
        _glowSequence.Kill();
        if (!on)
        {
            _glowCanvasGroup.Alpha = 0;
            layer.SetActive(false);
            return;
        }

        layer.SetActive(true);
        _glowCanvasGroup.Alpha = 0;
        var sequence = tweens.Sequence();
        // Each pass fades up and back down in 0.5 s each, so five passes take 5 s and end at alpha
        // 0.
        for (var i = 0; i < GlowLoops; i++)
            sequence = sequence.Append(tweens.Fade(_glowCanvasGroup, 1, GlowStepSeconds)).Append(tweens.Fade(_glowCanvasGroup, 0, GlowStepSeconds));
        _glowSequence = sequence.OnComplete(() => layer.SetActive(false));
    }
}
