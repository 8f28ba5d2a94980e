/*
 * Shows one month of the daily challenge and turns taps on arrows and days into notifications for
 * its subscribers. An arrow only moves the shown month and announces it; redrawing waits until
 * someone calls UpdateCalendarView with that month's progress. Init must come first, because the
 * day states and the selection are read from the panel it stores, and both dates must be set
 * before the first redraw.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.DailyChallenge;

namespace Tavrin.UI.DailyChallenge.Calendar.Brimsey;

/// <summary>
/// The calendar panel's month page: day states from the panel, the selection ring, taps that select a
/// day, and arrows limited to the kept months (one back, or two when the coordinator allows it; never
/// past the current month).
/// </summary>
public sealed class BrimseyCalendarView : CalendarView
{
    private DateTime _currentDateTime;
    private DateTime _showedDateTime;
    private CalendarPanel _calendarPanel = null!;
    private Action<DateTime>? monthChanged;
    private Action<DateTime>? daySelectionChanged;

    public DateTime CurrentDateTime => _currentDateTime;

    public DateTime ShowedDateTime => _showedDateTime;

    public BrimseyMonthView BrimseyMonthView => (BrimseyMonthView)MonthView;

    /// <summary>
    /// Call it once: the arrow listeners are added without removing earlier ones, so after a second
    /// call one tap would move two months.
    /// </summary>
    public void Init(CalendarPanel calendarPanel)
    {
        _calendarPanel = calendarPanel ?? throw new ArgumentNullException(nameof(calendarPanel));
        MonthView.Init();
        PreviousMonthButton.OnClick.AddListener(() =>
        {
            // No range check here; the limit holds because UpdateNavigationButtons hides the arrow
            // at the oldest month. AddMonths shortens the day where needed, so 31 March becomes
            // the last day of February.
            _showedDateTime = _showedDateTime.AddMonths(-1);
            RaiseMonthChanged(_showedDateTime);
        });
        NextMonthButton.OnClick.AddListener(() =>
        {
            _showedDateTime = _showedDateTime.AddMonths(1);
            RaiseMonthChanged(_showedDateTime);
        });
    }

    public void SubscribeMonthChanged(Action<DateTime> handler) => monthChanged += handler;

    public void UnsubscribeMonthChanged(Action<DateTime> handler) => monthChanged -= handler;

    public void SubscribeDaySelectionChanged(Action<DateTime> handler) => daySelectionChanged += handler;

    public void UnsubscribeDaySelectionChanged(Action<DateTime> handler) => daySelectionChanged -= handler;

    public void SetCurrentDateTime(DateTime dateTime) => _currentDateTime = dateTime;

    /// <summary>
    /// Announces the month even if it has not changed, whereas SetCurrentDateTime stores its date
    /// silently.
    /// </summary>
    public void SetShowedDateTime(DateTime dateTime)
    {
        _showedDateTime = dateTime;
        RaiseMonthChanged(dateTime);
    }

    public void UpdateCalendarView(MonthlyProgress? progress)
    {
        // The month comes first, since the day states are resolved from the dates of its cells.
        MonthView.CreateMonth(_showedDateTime);
        UpdateDayViews(progress);
        UpdateNavigationButtons();
    }

    public void UpdateDayViews(MonthlyProgress? progress)
    {
        foreach (var view in MonthView.DayViews)
        {
            if (view is not BrimseyDayView cell) continue;
            var state = _calendarPanel.ResolveDayState(cell.DateTime, _currentDateTime, progress);
            // Must precede SetDayState, which reads the selection to choose colours and images.
            // The comparison includes the time of day, so both dates must carry the same one.
            cell.SetSelected(_calendarPanel.SelectedDateTime == cell.DateTime);
            cell.SetDayState(state);
            // SetDayState has left such a cell untappable, so it needs no action.
            if (state == BrimseyDayState.NotAvailable) continue;
            var date = cell.DateTime;
            cell.SetSelectionAction(() =>
            {
                // Subscribers run before the redraw, so the panel can take the new selection
                // before UpdateDayViews reads it back.
                daySelectionChanged?.Invoke(date);
                UpdateDayViews(progress);
            });
        }
    }

    /// <summary>The previous arrow while the page is newer than the oldest allowed month; the next one before the current month.</summary>
    public void UpdateNavigationButtons()
    {
        // The difference is negative for past months. With a limit of -2 and June as the current
        // month, June (0) shows only the previous arrow, May (-1) both, and April (-2) only the
        // next. Without a coordinator the limit is -2.
        var diff = CalendarUtils.GetMonthDifference(_currentDateTime, _showedDateTime);
        var limit = (DailyChallengeCoordinator.MainCoordinator?.ShouldShowPrevious2Month ?? true) ? -2 : -1;
        PreviousMonthButton.Owner.SetActive(diff > limit);
        NextMonthButton.Owner.SetActive(diff < 0);
    }

    public Vector2 GetDayViewAnchoredPosition(int index) =>
        MonthView.DayViews[index].GetBehaviour<Platform.UI.Rects.RectTransform>()?.AnchoredPosition ?? Vector2.Zero;

    public void SetGlowAnimation(bool on) => BrimseyMonthView.SetGlowAnimation(on);

    private void RaiseMonthChanged(DateTime dateTime) => monthChanged?.Invoke(dateTime);
}
