/*
 * Checks the calendar's date and text helpers on plain values, without opening a page. Durations
 * are tested in two forms: as returned strings, and as characters written into a caller's buffer
 * at listed indexes. The buffer tests go through Write, which picks the helper by a form name and
 * passes the array by reference, because a helper may replace it. CultureScope sets English for
 * the tests whose output depends on the culture.
 */
using System.Globalization;
using Game.Tests.DailyChallenge;
using Tavrin.UI.DailyChallenge.Calendar;

namespace Game.Tests.Screens.DailyChallenge;

/// <summary>The shared helpers: month offsets, sentences, and duration texts as strings and in reused buffers (English initials d, h, m, s).</summary>
public sealed class CalendarUtilsTests : DailyScope
{
    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Only year and month count: December 2023 to February 2024 is 12 + 2 - 12 = 2, and March 2024
    /// back to November 2023 is -12 + 11 - 3 = -4. One day, from 31 January to 1 February, is
    /// already a month.
    /// </summary>
    [Theory]
    [InlineData("2023-12-15", "2024-02-01", 2)]
    [InlineData("2024-01-31", "2024-02-01", 1)]
    [InlineData("2024-03-05", "2024-03-28", 0)]
    [InlineData("2024-03-05", "2023-11-30", -4)]
    public void Month_differences_ignore_the_days(string from, string to, int months) =>
        Assert.Equal(months, CalendarUtils.GetMonthDifference(DateTime.Parse(from, CultureInfo.InvariantCulture), DateTime.Parse(to, CultureInfo.InvariantCulture)));

    [Fact]
    public void Offsets_name_the_three_kept_months_and_nothing_else()
    {
        var keeper = NewManager().MonthlyProgressKeeper;
        // Recording March 2024 is enough to give the two months before it their records. Offsets
        // run from 0 back to -2, and anything outside gives null, which callers must expect.
        keeper.RecordNewMonthId(202403);
        Assert.Equal(202403, CalendarUtils.CalendarOffsetToProgress(keeper, 0)!.monthId);
        Assert.Equal(202402, CalendarUtils.CalendarOffsetToProgress(keeper, -1)!.monthId);
        Assert.Equal(202401, CalendarUtils.CalendarOffsetToProgress(keeper, -2)!.monthId);
        Assert.Null(CalendarUtils.CalendarOffsetToProgress(keeper, -3));
        Assert.Null(CalendarUtils.CalendarOffsetToProgress(keeper, 1));
    }

    /// <summary>
    /// A break needs a mark with a blank right after it, so "1.5" and "out.Really" stay whole. Just
    /// that one blank is dropped: of the two after "Wait..." the second remains in " then". Empty
    /// text gives one empty sentence, not an empty list.
    /// </summary>
    [Theory]
    [InlineData("One. Two! Three?", new[] { "One.", "Two!", "Three?" })]
    [InlineData("Version 1.5 is out.Really", new[] { "Version 1.5 is out.Really" })]
    [InlineData("Wait...  then", new[] { "Wait...", " then" })]
    [InlineData("", new[] { "" })]
    public void Sentences_break_at_the_blank_after_their_mark(string text, string[] expected)
    {
        Assert.Equal(expected, CalendarUtils.GetSentences(text));
        Assert.Equal(string.Join("\n", expected), CalendarUtils.GetSentenceDividedString(text));
    }

    /// <summary>
    /// 93784 seconds are 1 day, 2 hours, 3 minutes and 4 seconds: the short form keeps the two
    /// largest parts and the long form three. Below an hour the short form falls to minutes and
    /// seconds, while the long one still starts with hours. Negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, "00m 00s")]
    [InlineData(-40, true, false, "00m 00s")]
    [InlineData(307, true, false, "05m 07s")]
    [InlineData(307, false, false, "5m 7s")]
    [InlineData(307, true, true, "00h 05m 07s")]
    [InlineData(307, false, true, "0h 5m 7s")]
    [InlineData(3725, true, false, "01h 02m")]
    [InlineData(3725, true, true, "01h 02m 05s")]
    [InlineData(93784, true, false, "01d 02h")]
    [InlineData(93784, false, true, "1d 2h 3m")]
    public void Durations_read_as_their_two_or_three_largest_parts(int seconds, bool padding, bool longFormat, string expected)
    {
        using var culture = new CultureScope(English);
        Assert.Equal(expected, CalendarUtils.TimeStampToLocalizedString(seconds, padding, longFormat));
    }

    [Fact]
    public void Unpadded_numbers_group_thousands_and_a_format_takes_number_initial_pairs()
    {
        using var culture = new CultureScope(English);
        // The comma comes from the culture's number grouping, which is why English is set first.
        Assert.Equal("1,234d 0h", CalendarUtils.TimeStampToLocalizedString(1234 * 86400, usePadding: false, useLongFormat: false));
        // The format receives number and initial in turn, so the short form fills slots 0 to 3 and
        // the long form 0 to 5.
        Assert.Equal("[05|m|07|s]", CalendarUtils.TimeStampToFormattedLocalizedString(307, true, false, "[{0}|{1}|{2}|{3}]"));
        Assert.Equal("0h-5m-7s", CalendarUtils.TimeStampToFormattedLocalizedString(307, false, true, "{0}{1}-{2}{3}-{4}{5}"));
    }

    /// <summary>
    /// The digit-only short form has no place for days: a day plus 3 h 4 min gives 0304, and a day
    /// plus 5 min 9 s gives 0509. The long form caps its two-digit days at 99, as 150 days show.
    /// The unpadded form fills seven places and blanks the rest, so that a shorter text leaves no
    /// old characters behind.
    /// </summary>
    public static TheoryData<string, int, string> BufferCases => new()
    {
        // Each form writes its characters only at the listed places of a buffer of '?'.
        { "short", 125, "0205" },
        { "short", 3725, "0102" },
        { "short", 86400 + 3 * 3600 + 240, "0304" },
        { "short", 86400 + 300 + 9, "0509" },
        { "short", 0, "0000" },
        { "long", 3725, "010205" },
        { "long", 2 * 86400 + 3 * 3600 + 4 * 60, "020304" },
        { "long", 150 * 86400, "990000" },
        { "short localized", 307, "05m07s" },
        { "short localized", 3725, "01h02m" },
        { "short localized", 0, "00m00s" },
        { "long localized", 3725, "01h02m05s" },
        { "long localized", 90000, "01d01h00m" },
        { "unpadded", 307, "5m 7s  " },
        { "unpadded", 750, "12m 30s" },
        { "unpadded", 0, "0m 0s  " },
        { "unpadded", 90000, "1d 1h  " },
    };

    [Theory]
    [MemberData(nameof(BufferCases))]
    public void Buffer_forms_write_only_the_listed_places(string form, int seconds, string expected)
    {
        // The buffer is twice as long as needed and only odd places are listed, so a write to a
        // place that is not listed shows up as a lost '?' at an even one.
        var chars = new string('?', expected.Length * 2).ToCharArray();
        var kept = chars;
        var indexes = Enumerable.Range(0, expected.Length).Select(i => i * 2 + 1).ToArray();
        Write(form, seconds, ref chars, indexes);
        // With a fitting index count the text goes into the caller's own array and no new one is
        // assigned.
        Assert.Same(kept, chars);
        Assert.Equal(expected, new string(Enumerable.Range(0, expected.Length).Select(i => chars[i * 2 + 1]).ToArray()));
        Assert.All(Enumerable.Range(0, expected.Length), i => Assert.Equal('?', chars[i * 2]));
    }

    /// <summary>
    /// The forms take 4, 6, 6, 9 and 7 indexes in this order. The two localized rows swap their
    /// counts, 9 for 6 and 6 for 9, so too many is refused just as too few is.
    /// </summary>
    [Theory]
    [InlineData("short", 3)]
    [InlineData("long", 4)]
    [InlineData("short localized", 9)]
    [InlineData("long localized", 6)]
    [InlineData("unpadded", 6)]
    public void A_wrong_index_count_replaces_the_buffer_by_the_long_padded_text(string form, int count)
    {
        var chars = "  :  ".ToCharArray();
        Write(form, 3725, ref chars, Enumerable.Range(0, count).ToArray());
        // The five-character buffer gives way to an array of eleven, so callers must go on with
        // the array handed back through ref.
        Assert.Equal("01h 02m 05s", new string(chars));
    }

    [Fact]
    public void The_end_of_game_clock_keeps_its_colon()
    {
        var chars = "  :  ".ToCharArray();
        // Index 2 is left out of the list, which is what keeps the colon. The same places hold
        // minutes and seconds for 125, but hours and minutes for 3725.
        CalendarUtils.TimeStampToShortFormatCharArray(125, ref chars, [0, 1, 3, 4]);
        Assert.Equal("02:05", new string(chars));
        CalendarUtils.TimeStampToShortFormatCharArray(3725, ref chars, [0, 1, 3, 4]);
        Assert.Equal("01:02", new string(chars));
    }

    [Fact]
    public void An_empty_translated_initial_falls_back_to_the_units_letter()
    {
        // Empty for days and null for hours must both give the built-in letter. Any other key
        // returns "Min", so minutes and seconds both show that a real translation is kept.
        var initials = CalendarUtils.LoadInitials(key => key.Contains("Day", StringComparison.Ordinal) ? string.Empty : key.Contains("Hour", StringComparison.Ordinal) ? null : "Min");
        Assert.Equal(("d", "h", "Min", "Min"), initials);
    }

    private static void Write(string form, int seconds, ref char[] chars, int[] indexes)
    {
        switch (form)
        {
            case "short": CalendarUtils.TimeStampToShortFormatCharArray(seconds, ref chars, indexes); break;
            case "long": CalendarUtils.TimeStampToLongFormatCharArray(seconds, ref chars, indexes); break;
            case "short localized": CalendarUtils.TimeStampToShortFormatLocalizedCharArray(seconds, ref chars, indexes); break;
            case "long localized": CalendarUtils.TimeStampToLongFormatLocalizedCharArray(seconds, ref chars, indexes); break;
            // The unpadded form is the default branch, so a misspelt form name in the test data
            // would end up here without an error.
            default: CalendarUtils.TimeStampToShortFormatUnpaddedLocalizedCharArray(seconds, ref chars, indexes); break;
        }
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor body, so it stores the old culture before
        /// the new one is set; Dispose then puts it back.
        /// </summary>
        private readonly CultureInfo previous = CultureInfo.CurrentCulture;

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }
}
