using Platform.Localisation;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>
/// Duration texts shared by the screens. For now only the two-field clock that the end-of-game time row
/// writes into its own buffer every frame; the calendar's month and sentence helpers join it here.
/// </summary>
public static class CalendarUtils
{
    private const int ShortFormatLength = 4;

    /// <summary>
    /// Writes four digits of a duration to chars at indexes: hours and minutes from one hour on (days are
    /// not shown), else minutes and seconds; 0000 for zero or less. Other positions keep their characters.
    /// An index list of another length cannot be honoured, so the buffer is replaced by the long padded text.
    /// </summary>
    public static void TimeStampToShortFormatCharArray(int seconds, ref char[] chars, int[] indexes)
    {
        ArgumentNullException.ThrowIfNull(indexes);
        var span = seconds > 0 ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
        if (chars is null || indexes.Length != ShortFormatLength)
        {
            chars = LongPaddedText(span).ToCharArray();
            return;
        }

        var (first, second) = span.Hours >= 1 ? (span.Hours, span.Minutes) : (span.Minutes, span.Seconds);
        chars[indexes[0]] = (char)('0' + first / 10);
        chars[indexes[1]] = (char)('0' + first % 10);
        chars[indexes[2]] = (char)('0' + second / 10);
        chars[indexes[3]] = (char)('0' + second % 10);
    }

    // The long padded form with the localised unit initials, as the calendar's count-downs show it.
    private static string LongPaddedText(TimeSpan span)
    {
        var day = Localization.Get("DailyChallengeCountDownDayInitial");
        var hour = Localization.Get("DailyChallengeCountDownHourInitial");
        var minute = Localization.Get("DailyChallengeCountDownMinuteInitial");
        var second = Localization.Get("DailyChallengeCountDownSecondInitial");
        if (span.Days >= 1) return $"{span.Days:D2}{day} {span.Hours:D2}{hour} {span.Minutes:D2}{minute}";
        return $"{span.Hours:D2}{hour} {span.Minutes:D2}{minute} {span.Seconds:D2}{second}";
    }
}
