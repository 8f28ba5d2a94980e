using System.Globalization;
using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>One cell of a month page: its date and day number.</summary>
public class DayView : Behaviour
{
    internal Label DayNumberText = null!;

    /// <summary>The cell's local date-time; the page's cells keep the time of day of the date the page was built from.</summary>
    public DateTime DateTime { get; private set; }

    public virtual void Init(bool isEnabled, DateTime dateTime)
    {
        DateTime = dateTime;
        DayNumberText.Text = dateTime.Day.ToString(CultureInfo.CurrentCulture);
        DayNumberText.Owner.SetActive(isEnabled);
    }
}
