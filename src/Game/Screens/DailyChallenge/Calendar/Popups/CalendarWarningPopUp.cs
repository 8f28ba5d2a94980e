/*
 * Shows a warning in the calendar bubble: SetContent picks the texts by type, and Show places the
 * bubble, registers it for the back key and starts the timed fade of the base class.
 */
using System.Text;
using Platform.Localisation;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>The calendar bubble with a warning: the day's extra deals are used up, or no advert can be shown.</summary>
public sealed class CalendarWarningPopUp : CalendarPopUp
{
    /// <summary>
    /// A type outside the two cases leaves the previous texts in place.
    /// </summary>
    public void SetContent(CalendarWarningType type)
    {
        switch (type)
        {
            case CalendarWarningType.RewardedAdNotAvailable:
                HeaderText.Text = Localization.Get("Sorry");
                var text = new StringBuilder();
                // Each sentence gets its own line, and the last one also ends with a line break.
                foreach (var sentence in CalendarUtils.GetSentences(Localization.Get("NoAdWarning"))) text.Append(sentence).Append('\n');
                ContentText.Text = text.ToString();
                break;
            case CalendarWarningType.LimitOver:
                HeaderText.Text = Localization.Get("DailyChallengeCalendarLimitOver_Header");
                ContentText.Text = Localization.Get("DailyChallengeCalendarLimitOver_Content");
                break;
        }
    }

    public override void Show(int dayNumber, float x, float y, bool showCrown)
    {
        // The base method only positions and fills the bubble, so registration and fading have to
        // follow here.
        base.Show(dayNumber, x, y, showCrown);
        ConnectorImageHelper.FadeInOut(ShowDuration, true);
        BackButtonHandler.Register(this);
        FadeInOut();
    }
}
