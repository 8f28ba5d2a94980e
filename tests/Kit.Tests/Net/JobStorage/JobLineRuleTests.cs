/*
 * Pins down the two checks on a serialized job line: Validate, which returns false with the text
 * of the first failed check, and LineBreakError, which returns null or names the break. They are
 * separate, as Validate lets a newline pass.
 */
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

public sealed class JobLineRuleTests
{
    [Theory]
    [InlineData(null, "Serialized string is null or empty")]
    [InlineData("", "Serialized string is null or empty")]
    [InlineData("a,", "Serialized string is too short")]
    [InlineData("a\u0001,b", "Serialized string contains wrong char with code 1 at position 1")]
    [InlineData("\u0002\u0003abc,d", "Serialized string contains wrong char with code 3 at position 1")]
    [InlineData("abc", "Serialized string does not contain 'comma' as separator")]
    [InlineData("\u0001b", "Serialized string is too short")]
    [InlineData("\u007fbc", "Serialized string contains wrong char with code 127 at position 0")]
    [InlineData("0123456789012345678901234567890\u0001,x", "Serialized string contains wrong char with code 1 at position 31")]
    [InlineData("ab,c\u0001", "Serialized string contains wrong char with code 1 at position 4")]
    [InlineData("abc,", "Serialized string ends with 'comma'")]
    [InlineData("a,b,", "Serialized string ends with 'comma'")]
    public void The_first_failed_check_names_the_fault(string? line, string expected)
    {
        Assert.False(JobLineRule.Validate(line, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Control characters are refused up to position 31 and pass from 32 on. Three characters are
    /// enough, and the part before the comma may be empty.
    /// </summary>
    [Theory]
    [InlineData("a,b")]
    [InlineData("a\tb,c")]
    [InlineData("a\nb,c")]
    [InlineData("0123456789012345678901234567890123456789\u0001,x")]
    [InlineData("01234567890123456789012345678901\u0001,x")]
    [InlineData(",ab")]
    public void Valid_lines_pass_with_no_error(string line)
    {
        Assert.True(JobLineRule.Validate(line, out var error));
        Assert.Null(error);
    }

    /// <summary>
    /// Positions count from zero, so the newline in "ab,c\n" is at 4.
    /// </summary>
    [Theory]
    [InlineData("a\rb,c", 13, 1)]
    [InlineData("ab,c\n", 10, 4)]
    [InlineData("a,\u0085", 133, 2)]
    [InlineData("a,b\u2028", 8232, 3)]
    [InlineData("\u2029a,b", 8233, 0)]
    public void Every_line_break_is_found(string line, int code, int position)
    {
        Assert.Equal($"Serialized string contains a line break with code {code} at position {position}", JobLineRule.LineBreakError(line));
    }

    [Fact]
    public void A_line_without_a_break_has_no_line_break_error() => Assert.Null(JobLineRule.LineBreakError("a,b\tc"));
}
