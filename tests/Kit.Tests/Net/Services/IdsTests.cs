/*
 * Checks the identifier value types. Yelmid and Pid hold a positive number, or 0 for an invalid
 * id, whether made from a number or from a text; Snuid holds a text, or null when that text is
 * empty or reserved. Comparison, hashing, conversion and printing are covered too.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.Services;

public class IdsTests
{
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(-5L, 0L)]
    [InlineData(1L, 1L)]
    [InlineData(long.MaxValue, long.MaxValue)]
    public void Numbers_that_are_not_positive_give_the_invalid_id(long input, long expected)
    {
        Assert.Equal(expected, new Yelmid(input).Value);
        Assert.Equal(expected, new Pid(input).Value);
    }

    /// <summary>
    /// Text that cannot be used gives 0 instead of an exception. The last row has twenty digits and
    /// exceeds the range of long.
    /// </summary>
    [Theory]
    [InlineData("42", 42L)]
    [InlineData("abc", 0L)]
    [InlineData("", 0L)]
    [InlineData(null, 0L)]
    [InlineData("0", 0L)]
    [InlineData("-7", 0L)]
    [InlineData("4.5", 0L)]
    [InlineData("99999999999999999999", 0L)]
    public void Texts_parse_as_invariant_decimals(string? text, long expected)
    {
        Assert.Equal(expected, new Yelmid(text).Value);
        Assert.Equal(expected, new Pid(text).Value);
    }

    [Fact]
    public void Ids_print_as_invariant_decimals_whatever_the_culture()
    {
        // Number formatting follows the current culture unless told otherwise, so the test
        // switches to another one first.
        using var culture = new Kit.Tests.Core.CultureScope("ar-SA");
        Assert.Equal("1234567", new Yelmid(1234567).ToString());
        Assert.Equal("1234567", new Pid("1234567").ToString());
        Assert.Equal("0", default(Pid).ToString());
    }

    [Fact]
    public void Ids_compare_by_value()
    {
        Assert.True(new Yelmid(3) == new Yelmid("3"));
        Assert.True(new Yelmid(2) < new Yelmid(3));
        Assert.True(new Pid(5) >= new Pid(5));
        Assert.NotEqual(new Pid(5), new Pid(6));
        Assert.Equal(new Pid(5).GetHashCode(), new Pid("5").GetHashCode());
        Assert.Equal(-1, new Pid(1).CompareTo(new Pid(2)));
    }

    [Fact]
    public void Player_and_account_ids_convert_keeping_the_number()
    {
        Assert.Equal(new Yelmid(77), new Pid(77).ToYelmid());
        Assert.Equal(new Pid(77), Pid.FromYelmid(new Yelmid(77)));
        Assert.Equal(default, default(Pid).ToYelmid());
    }

    /// <summary>
    /// Just the exact texts "0" and "1" are reserved. "01" is kept with its zero, so the check
    /// compares text and not numbers.
    /// </summary>
    [Theory]
    [InlineData(null, null, "not set")]
    [InlineData("", null, "not set")]
    [InlineData("0", null, "not set")]
    [InlineData("1", null, "not set")]
    [InlineData("10", "10", "10")]
    [InlineData("01", "01", "01")]
    public void Snuid_refuses_empty_and_the_reserved_texts(string? text, string? value, string printed)
    {
        var snuid = new Snuid(text);
        Assert.Equal(value, snuid.Value);
        Assert.Equal(printed, snuid.ToString());
    }

    [Fact]
    public void Snuids_compare_by_ordinal_text()
    {
        Assert.Equal(new Snuid("abc"), new Snuid("abc"));
        Assert.NotEqual(new Snuid("abc"), new Snuid("ABC"));
        // Ordinal order goes by character code: B is 66 and a is 97. A linguistic comparison would
        // put a first.
        Assert.True(new Snuid("B") < new Snuid("a"));
        Assert.Equal(new Snuid("0"), default);
    }

    [Fact]
    public void Info_records_name_the_network_and_the_id()
    {
        Assert.Equal("snid = YelmisGameAccount, pid = 12", new PidInfo(Snid.YelmisGameAccount, new Pid(12)).ToString());
        Assert.Equal("snid = Anonymous, yelmid = 9", new YelmidInfo(Snid.Anonymous, new Yelmid(9)).ToString());
    }
}
