using System.Globalization;
using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>
/// A month page: the month's name, the weekday initials and a Sunday-first grid read row by row, seven
/// cells a row. Cells before the first day and after the last stay blank.
/// </summary>
public class MonthView : Behaviour
{
    internal Label MondayText = null!;
    internal Label TuesdayText = null!;
    internal Label WednesdayText = null!;
    internal Label ThursdayText = null!;
    internal Label FridayText = null!;
    internal Label SaturdayText = null!;
    internal Label SundayText = null!;
    internal Label MonthNameText = null!;
    internal List<DayView> _allDays = [];

    /// <summary>The cells showing a day of the page, in day order.</summary>
    public List<DayView> DayViews { get; } = [];

    public List<DayView> AllDays => _allDays;

    public virtual void Init()
    {
    }

    public virtual void CreateMonth(DateTime dateTime)
    {
        MonthNameText.Text = dateTime.ToString("MMMM", CultureInfo.InvariantCulture);
        var first = dateTime.AddDays(1 - dateTime.Day);
        var start = DayToIndex(first.DayOfWeek);
        DayViews.Clear();
        var cursor = first;
        for (var i = 0; i < _allDays.Count; i++)
        {
            var cell = _allDays[i];
            if (i < start)
            {
                cell.Init(false, cursor);
            }
            else if (cursor.Month == dateTime.Month)
            {
                cell.Init(true, cursor);
                DayViews.Add(cell);
                cursor = cursor.AddDays(1);
            }
            else
            {
                cell.Init(false, cursor);
            }
        }
    }

    /// <summary>The grid column of a weekday: Sunday 0 to Saturday 6.</summary>
    public static int DayToIndex(DayOfWeek day) =>
        day is >= DayOfWeek.Sunday and <= DayOfWeek.Saturday ? (int)day : throw new ArgumentOutOfRangeException(nameof(day), day, "A weekday lies between Sunday and Saturday.");
}
