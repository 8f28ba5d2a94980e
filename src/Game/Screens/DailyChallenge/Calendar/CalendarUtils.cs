using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Localisation;
using Tavrin.DailyChallenge;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>
/// The small pure helpers the daily-challenge screens and the end-of-game rows share: month offsets
/// between dates, the kept monthly record of an offset, duration texts with the localised unit initials
/// (as text, or written into a caller's reused buffer), and splitting texts into sentences.
/// </summary>
public static class CalendarUtils
{
    private const int ShortFormatLength = 4;

    // Kept in the class rather than generated: generated sources lie outside the screens' folder.
    private static readonly Regex Sentences = new(@"(?<=[.!?])\s", RegexOptions.CultureInvariant);
    private const int LongFormatLength = 6;
    private const int ShortLocalizedLength = 6;
    private const int LongLocalizedLength = 9;
    private const int ShortUnpaddedLength = 7;

    // The unit letters when a table has none: the buffer forms need one character of each.
    private const string DefaultDayInitial = "d";
    private const string DefaultHourInitial = "h";
    private const string DefaultMinuteInitial = "m";
    private const string DefaultSecondInitial = "s";

    // The four are loaded and published as one, so no thread reads a half-written set.
    private static UnitInitials? initials;

    public static string? DayInitial => Volatile.Read(ref initials)?.Day;

    public static string? HourInitial => Volatile.Read(ref initials)?.Hour;

    public static string? MinuteInitial => Volatile.Read(ref initials)?.Minute;

    public static string? SecondInitial => Volatile.Read(ref initials)?.Second;

    /// <summary>Months from <paramref name="from"/> to <paramref name="to"/>; the days play no part.</summary>
    public static int GetMonthDifference(DateTime from, DateTime to) => (to.Year - from.Year) * 12 + to.Month - from.Month;

    /// <summary>The kept record of the current month for 0, the previous for -1, the pre-previous for -2; none otherwise.</summary>
    public static MonthlyProgress? CalendarOffsetToProgress(int offset) => CalendarOffsetToProgress(DailyChallengeManager.Instance.MonthlyProgressKeeper, offset);

    public static MonthlyProgress? CalendarOffsetToProgress(MonthlyProgressKeeper keeper, int offset)
    {
        ArgumentNullException.ThrowIfNull(keeper);
        return offset switch
        {
            0 => keeper.CurrentMonth,
            -1 => keeper.PreviousMonth,
            -2 => keeper.PrePreviousMonth,
            _ => null,
        };
    }

    public static MonthlyProgress? MonthDifferenceToProgress(DateTime from, DateTime to) => CalendarOffsetToProgress(GetMonthDifference(from, to));

    /// <summary>The text split at every white-space character that follows a full stop, an exclamation or a question mark.</summary>
    public static string[] GetSentences(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Sentences.Split(text);
    }

    /// <summary>The sentences joined by line breaks, none after the last.</summary>
    public static string GetSentenceDividedString(string text) => string.Join("\n", GetSentences(text));

    /// <summary>Loads the four unit initials once per run; an empty translation falls back to a one-letter default.</summary>
    public static void CheckLocalization()
    {
        if (Volatile.Read(ref initials) is not null) return;
        var (day, hour, minute, second) = LoadInitials(Localization.Get);
        Interlocked.CompareExchange(ref initials, new UnitInitials(day, hour, minute, second), null);
    }

    /// <summary>The four initials from a translation lookup; an empty translation gives the unit's one-letter default.</summary>
    internal static (string Day, string Hour, string Minute, string Second) LoadInitials(Func<string, string?> translate)
    {
        ArgumentNullException.ThrowIfNull(translate);
        string Initial(string key, string fallback) => translate(key) is { Length: > 0 } text ? text : fallback;
        return (Initial("DailyChallengeCountDownDayInitial", DefaultDayInitial),
            Initial("DailyChallengeCountDownHourInitial", DefaultHourInitial),
            Initial("DailyChallengeCountDownMinuteInitial", DefaultMinuteInitial),
            Initial("DailyChallengeCountDownSecondInitial", DefaultSecondInitial));
    }

    /// <summary>
    /// Two parts (three in the long format) of a duration with their initials: days and hours from one
    /// day on, hours and minutes from one hour on, else minutes and seconds. Numbers are zero-padded to two
    /// digits with <paramref name="usePadding"/>, else whole numbers with the culture's group separators.
    /// A non-empty <paramref name="format"/> receives number, initial, number, initial ... as its arguments.
    /// </summary>
    public static string TimeSpanToLocalizedString(TimeSpan span, bool usePadding, bool useLongFormat, string? format)
    {
        CheckLocalization();
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        string Number(int value) => value.ToString(usePadding ? "D2" : "N0", CultureInfo.CurrentCulture);

        var days = (int)Math.Min(span.TotalDays, int.MaxValue);
        (int Value, string Initial)[] parts = days >= 1
            ? useLongFormat ? [(days, DayInitial!), (span.Hours, HourInitial!), (span.Minutes, MinuteInitial!)] : [(days, DayInitial!), (span.Hours, HourInitial!)]
            : span.Hours >= 1
                ? useLongFormat ? [(span.Hours, HourInitial!), (span.Minutes, MinuteInitial!), (span.Seconds, SecondInitial!)] : [(span.Hours, HourInitial!), (span.Minutes, MinuteInitial!)]
                : useLongFormat ? [(0, HourInitial!), (span.Minutes, MinuteInitial!), (span.Seconds, SecondInitial!)] : [(span.Minutes, MinuteInitial!), (span.Seconds, SecondInitial!)];

        if (string.IsNullOrEmpty(format)) return string.Join(" ", parts.Select(p => Number(p.Value) + p.Initial));
        var arguments = new object[parts.Length * 2];
        for (var i = 0; i < parts.Length; i++)
        {
            arguments[2 * i] = Number(parts[i].Value);
            arguments[2 * i + 1] = parts[i].Initial;
        }

        return string.Format(CultureInfo.CurrentCulture, format, arguments);
    }

    public static string TimeStampToLocalizedString(int seconds, bool usePadding, bool useLongFormat) =>
        TimeSpanToLocalizedString(SpanOf(seconds), usePadding, useLongFormat, string.Empty);

    public static string TimeStampToFormattedLocalizedString(int seconds, bool usePadding, bool useLongFormat, string format) =>
        TimeSpanToLocalizedString(SpanOf(seconds), usePadding, useLongFormat, format);

    /// <summary>
    /// Four digits: hours and minutes from one hour on (days are not shown), else minutes and seconds;
    /// 0000 for zero or less. Only the listed positions of the buffer change.
    /// </summary>
    public static void TimeStampToShortFormatCharArray(int seconds, ref char[] chars, int[] indexes) =>
        WriteUnits(seconds, ref chars, indexes, ShortFormatLength, UnitLook.Digits, showsDays: false, count: 2);

    /// <summary>Six digits: days, hours and minutes from one day on, else hours, minutes and seconds.</summary>
    public static void TimeStampToLongFormatCharArray(int seconds, ref char[] chars, int[] indexes) =>
        WriteUnits(seconds, ref chars, indexes, LongFormatLength, UnitLook.Digits, showsDays: true, count: 3);

    /// <summary>Two two-digit numbers each followed by its initial: dd D hh H, hh H mm M, or mm M ss S.</summary>
    public static void TimeStampToShortFormatLocalizedCharArray(int seconds, ref char[] chars, int[] indexes) =>
        WriteUnits(seconds, ref chars, indexes, ShortLocalizedLength, UnitLook.Initialled, showsDays: true, count: 2);

    /// <summary>Three two-digit numbers each followed by its initial: dd D hh H mm M, else hh H mm M ss S.</summary>
    public static void TimeStampToLongFormatLocalizedCharArray(int seconds, ref char[] chars, int[] indexes) =>
        WriteUnits(seconds, ref chars, indexes, LongLocalizedLength, UnitLook.Initialled, showsDays: true, count: 3);

    /// <summary>Two numbers without padding, each with its initial, a blank between the pairs, blanks up to the seventh position.</summary>
    public static void TimeStampToShortFormatUnpaddedLocalizedCharArray(int seconds, ref char[] chars, int[] indexes) =>
        WriteUnits(seconds, ref chars, indexes, ShortUnpaddedLength, UnitLook.Unpadded, showsDays: true, count: 2);

    /// <summary>
    /// The buffer forms' one sequence: <paramref name="count"/> units from the largest one shown (days from
    /// one day on when <paramref name="showsDays"/>; hours from one hour on, or always under a day with three
    /// units; else minutes), each in the look asked for, then blanks up to the form's length.
    /// </summary>
    private static void WriteUnits(int seconds, ref char[] chars, int[] indexes, int length, UnitLook look, bool showsDays, int count)
    {
        var span = SpanOf(seconds);
        if (!Fits(ref chars, indexes, length, span)) return;
        if (look != UnitLook.Digits) CheckLocalization();
        var writer = new Writer(chars, indexes);
        var first = showsDays && span.Days >= 1 ? Unit.Day : count == 3 || span.Hours >= 1 ? Unit.Hour : Unit.Minute;
        for (var unit = first; unit < first + count; unit++)
        {
            if (look == UnitLook.Unpadded && unit != first) writer.Blank();
            if (look == UnitLook.Unpadded) writer.Unpadded(ValueOf(span, unit));
            else writer.Two(ValueOf(span, unit));
            if (look != UnitLook.Digits) writer.Letter(InitialOf(unit));
        }

        while (writer.Position < length) writer.Blank();
    }

    private static int ValueOf(TimeSpan span, Unit unit) => unit switch
    {
        Unit.Day => Days(span),
        Unit.Hour => span.Hours,
        Unit.Minute => span.Minutes,
        _ => span.Seconds,
    };

    private static string? InitialOf(Unit unit) => unit switch
    {
        Unit.Day => DayInitial,
        Unit.Hour => HourInitial,
        Unit.Minute => MinuteInitial,
        _ => SecondInitial,
    };

    private static TimeSpan SpanOf(int seconds) => seconds > 0 ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;

    // The day field is two digits wide: a span of 100 days or more shows 99.
    private static int Days(TimeSpan span) => Math.Min(span.Days, 99);

    /// <summary>False (with the buffer replaced by the long padded text) when the index list is not of the form's length.</summary>
    private static bool Fits(ref char[] chars, int[] indexes, int length, TimeSpan span)
    {
        ArgumentNullException.ThrowIfNull(indexes);
        if (chars is not null && indexes.Length == length && InBuffer(chars, indexes)) return true;
        chars = TimeSpanToLocalizedString(span, usePadding: true, useLongFormat: true, string.Empty).ToCharArray();
        return false;
    }

    // A position outside the buffer cannot be written either; a loop, since the clock rows call this every frame.
    private static bool InBuffer(char[] chars, int[] indexes)
    {
        foreach (var i in indexes)
            if (i < 0 || i >= chars.Length) return false;
        return true;
    }

    /// <summary>Writes produced characters in order to the buffer positions the caller listed.</summary>
    private ref struct Writer(char[] chars, int[] indexes)
    {
        private int position;

        public readonly int Position => position;

        public void Two(int value)
        {
            Put((char)('0' + value / 10 % 10));
            Put((char)('0' + value % 10));
        }

        public void Unpadded(int value)
        {
            if (value >= 10) Put((char)('0' + value / 10 % 10));
            Put((char)('0' + value % 10));
        }

        public void Letter(string? initial) => Put(string.IsNullOrEmpty(initial) ? ' ' : initial[0]);

        public void Blank() => Put(' ');

        private void Put(char c)
        {
            if (position < indexes.Length) chars[indexes[position]] = c;
            position++;
        }
    }

    private sealed record UnitInitials(string Day, string Hour, string Minute, string Second);

    // Largest first, so a form shows the units that follow its first one.
    private enum Unit
    {
        Day,
        Hour,
        Minute,
        Second,
    }

    // Bare two-digit numbers; two-digit numbers each with its initial; numbers as short as they go, each
    // with its initial, a blank between them.
    private enum UnitLook
    {
        Digits,
        Initialled,
        Unpadded,
    }
}
