/*
 * Checks the conversion between text and values in the invariant culture. The Parse methods return
 * a caller's default for text they cannot read, while TryParseInvariant returns false and sets its
 * output to zero. Several tests switch to German culture, where comma and point swap roles, so a
 * conversion that followed the current culture would give a different result.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class StringUtilTests
{
    /// <summary>
    /// Surrounding spaces are allowed. The expected 5 is the default passed below: it comes back
    /// for missing text, for a fraction and for 99999999999, which exceeds the int maximum of
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("", 5)]
    [InlineData(null, 5)]
    [InlineData("4.2", 5)]
    [InlineData("99999999999", 5)]
    public void Parse_int_falls_back_to_the_default(string? text, int expected)
    {
        Assert.Equal(expected, StringUtil.ParseInt(text, 5));
    }

    /// <summary>
    /// "1" appears with both defaults and returns each in turn, which shows that it is not read as
    /// true but falls back.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData(" false ", true, false)]
    [InlineData("1", true, true)]
    [InlineData("1", false, false)]
    [InlineData(null, true, true)]
    public void Parse_bool_accepts_only_the_flag_words(string? text, bool defaultValue, bool expected)
    {
        Assert.Equal(expected, StringUtil.ParseBool(text, defaultValue));
    }

    /// <summary>
    /// Parentheses or a trailing minus make a number negative, and the invariant currency sign is
    /// skipped. A comma is only a group separator and its position is not checked, so "1,5" becomes
    /// 15, not 1.5.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("(2.5)", -2.5f)]
    [InlineData("2.5-", -2.5f)]
    [InlineData("¤3", 3f)]
    [InlineData("1e2", 100f)]
    [InlineData("1,5", 15f)]
    [InlineData("abc", -1f)]
    [InlineData(null, -1f)]
    public void Parse_float_allows_every_invariant_number_style(string? text, float expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, StringUtil.ParseFloat(text, -1f));
    }

    [Fact]
    public void Try_parse_invariant_reports_failure_with_zero()
    {
        // The type of the out variable selects the overload: 200 is beyond the sbyte maximum of
        // 127, while -200 below fits a short.
        Assert.False(StringUtil.TryParseInvariant("200", out sbyte small));
        Assert.Equal(0, small);
        Assert.True(StringUtil.TryParseInvariant(" -200 ", out short shortValue));
        Assert.Equal(-200, shortValue);
        Assert.False(StringUtil.TryParseInvariant("-1", out uint unsigned));
        Assert.Equal(0u, unsigned);
        Assert.True(StringUtil.TryParseInvariant("9223372036854775807", out long big));
        Assert.Equal(long.MaxValue, big);
        Assert.False(StringUtil.TryParseInvariant(null, out int none));
        Assert.Equal(0, none);
        // Integer overloads refuse a fraction outright; they do not round or cut it.
        Assert.False(StringUtil.TryParseInvariant("1.5", out int fractional));
        Assert.Equal(0, fractional);
    }

    [Fact]
    public void Try_parse_invariant_of_fractions_ignores_the_device_culture()
    {
        using var _ = new CultureScope("de-DE");
        // The comma groups digits and the exponent multiplies by ten, so 1234.5 becomes 12345.
        Assert.True(StringUtil.TryParseInvariant("1,234.5e1", out double d));
        Assert.Equal(12345, d);
        Assert.True(StringUtil.TryParseInvariant("0.5", out float f));
        Assert.Equal(0.5f, f);
        Assert.True(StringUtil.TryParseInvariant("12.5-", out decimal m));
        Assert.Equal(-12.5m, m);
        // Unlike the double overload above, the decimal one does not accept an exponent, though it
        // does allow a trailing minus.
        Assert.False(StringUtil.TryParseInvariant("1e5", out decimal noExponent));
        Assert.Equal(0m, noExponent);
        // This and the next two use the largest value of each unsigned type, so a parse through a
        // narrower type would fail.
        Assert.True(StringUtil.TryParseInvariant("255", out byte b));
        Assert.Equal(255, b);
        Assert.True(StringUtil.TryParseInvariant("65535", out ushort us));
        Assert.Equal(65535, us);
        Assert.True(StringUtil.TryParseInvariant("18446744073709551615", out ulong ul));
        Assert.Equal(ulong.MaxValue, ul);
    }

    [Fact]
    public void To_string_invariant_gives_wire_texts()
    {
        using var _ = new CultureScope("de-DE");
        var guid = new Guid("0F8FAD5B-D9CB-469F-A165-70867728950E");
        // Guids come out in lower case with hyphens, whatever the case of the input.
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", StringUtil.ToStringInvariant(guid));
        Assert.Equal("2.5", StringUtil.ToStringInvariant(2.5));
        Assert.Equal("NotFound", StringUtil.ToStringInvariant(TestError.NotFound));
        // The format adds grouping and two decimals; German culture would give "1.234,50".
        Assert.Equal("1,234.50", StringUtil.ToStringInvariant(1234.5, "N2"));
    }
}
