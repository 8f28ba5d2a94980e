/*
 * Steps a stored date by one month per arrow click and has the month view draw it. SetDateTime
 * only stores and UpdateCalendarView only draws, so moving the page from outside takes both.
 */
using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>A month page with arrows to the month before and after.</summary>
public class CalendarView : Behaviour
{
    internal Button PreviousMonthButton = null!;
    internal Button NextMonthButton = null!;
    internal MonthView MonthView = null!;
    private DateTime _currentDateTime;

    public virtual void Init()
    {
        // AddMonths clamps the day: 31 March steps back to 28 or 29 February.
        PreviousMonthButton.OnClick.AddListener(() => UpdateCalendarView(_currentDateTime = _currentDateTime.AddMonths(-1)));
        NextMonthButton.OnClick.AddListener(() => UpdateCalendarView(_currentDateTime = _currentDateTime.AddMonths(1)));
    }

    public void SetDateTime(DateTime dateTime) => _currentDateTime = dateTime;

    public void UpdateCalendarView(DateTime dateTime) => MonthView.CreateMonth(dateTime);
}
