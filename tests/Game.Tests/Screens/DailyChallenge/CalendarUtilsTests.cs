using Tavrin.UI.DailyChallenge.Calendar;

namespace Game.Tests.Screens.DailyChallenge;

public sealed class CalendarUtilsTests
{
    [Theory]
    [InlineData(125, "x02:05")]
    [InlineData(-30, "x00:00")]
    [InlineData(7320, "x02:02")]
    public void The_short_clock_writes_only_the_four_listed_places(int seconds, string expected)
    {
        var chars = "x??:??".ToCharArray();
        var kept = chars;
        CalendarUtils.TimeStampToShortFormatCharArray(seconds, ref chars, [1, 2, 4, 5]);
        Assert.Same(kept, chars);
        Assert.Equal(expected, new string(chars));
    }

    [Fact]
    public void An_index_list_of_another_length_replaces_the_buffer_by_the_long_padded_text()
    {
        var chars = "  :  ".ToCharArray();
        CalendarUtils.TimeStampToShortFormatCharArray(3725, ref chars, [0, 1, 3]);
        Assert.Equal("01h 02m 05s", new string(chars));
    }
}
