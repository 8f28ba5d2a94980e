/*
 * Writes through a ConsoleAppender into a StringWriter and checks the text that comes out. One
 * test passes a fixed time and compares the whole line; the other passes a caught exception and no
 * time, so it checks only the end of the first line and the exception lines after it.
 */
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Logging;

public class ConsoleAppenderTests
{
    [Theory]
    [InlineData(LogLevel.Trace, "TRACE")]
    [InlineData(LogLevel.Info, "INFO")]
    [InlineData(LogLevel.Error, "ERROR")]
    public void A_message_is_one_line_with_time_name_and_level(LogLevel level, string text)
    {
        var output = new StringWriter();
        // The time is 05:06:07 at offset +2, so UtcDateTime gives 03:06:07, the hour in the
        // expected text.
        var time = new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(2)).UtcDateTime;

        new ConsoleAppender(output).WriteMessage(level, "Quorvel.Net.Client", "sent 3", null, "ignored trace", time);

        Assert.Equal($"2026-03-04 03:06:07+00:00 [Quorvel.Net.Client] {text}: sent 3" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void An_exception_adds_its_type_message_and_stack_trace_on_further_lines()
    {
        var output = new StringWriter();
        Exception thrown;
        // The exception is really thrown because StackTrace stays null on one that was only
        // constructed, and the third line must name this method.
        try
        {
            throw new InvalidOperationException("queue full");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        new ConsoleAppender(output).WriteMessage(LogLevel.Warn, "Name", "dropped", thrown);

        var lines = output.ToString().Split('\n');
        Assert.EndsWith("+00:00 [Name] WARN: dropped", lines[0]);
        Assert.Equal("  Exception: System.InvalidOperationException: queue full", lines[1]);
        Assert.Contains(nameof(An_exception_adds_its_type_message_and_stack_trace_on_further_lines), lines[2]);
    }
}
