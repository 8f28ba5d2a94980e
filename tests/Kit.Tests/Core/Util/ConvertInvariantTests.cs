/*
 * Pins how ConvertInvariant turns texts, numbers, flags and null into one another. Tests that
 * could be swayed by the device's culture run under a German CultureScope, where comma and point
 * swap roles, and still expect invariant results. Casts to object or string? in the calls choose
 * the overload under test, because null and numbers can take different paths there.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class ConvertInvariantTests
{
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(42.7, 43)]
    public void Floating_to_integer_rounds_halves_to_even(double value, int expected)
    {
        // Halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. The cast selects the
        // object overload, which has to look at the runtime type.
        Assert.Equal(expected, ConvertInvariant.ToInt32((object)value));
    }

    [Fact]
    public void Texts_parse_in_the_invariant_culture_whatever_the_device()
    {
        using var _ = new CultureScope("de-DE");
        // Surrounding spaces, a comma between thousands and a trailing minus sign are all
        // accepted.
        Assert.Equal(-12, ConvertInvariant.ToInt32("  -12 "));
        Assert.Equal(1234.5, ConvertInvariant.ToDouble("1,234.5"));
        Assert.Equal(1.5e3, ConvertInvariant.ToDouble("1.5e3"));
        Assert.Equal(-3.25m, ConvertInvariant.ToDecimal("3.25-"));
        Assert.Equal(0.25f, ConvertInvariant.ToSingle("0.25"));
        Assert.True(ConvertInvariant.ToBoolean(" true "));
        Assert.Equal('x', ConvertInvariant.ToChar("x"));
        // The invariant order is month first, so 03/01 is the first of March and not the third of
        // January.
        Assert.Equal(new DateTime(2024, 3, 1, 13, 5, 0), ConvertInvariant.ToDateTime("03/01/2024 13:05:00"));
    }

    [Fact]
    public void Texts_print_in_the_invariant_culture()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1.5", ConvertInvariant.ToString(1.5));
        Assert.Equal("1.5", ConvertInvariant.ToString((object)1.5));
        Assert.Equal("0.25", ConvertInvariant.ToString(0.25f));
        Assert.Equal("1234567", ConvertInvariant.ToString(1234567));
        Assert.Equal("-3.5", ConvertInvariant.ToString(-3.5m));
        Assert.Equal("True", ConvertInvariant.ToString(true));
        Assert.Equal("False", ConvertInvariant.ToString((object)false));
        Assert.Equal(string.Empty, ConvertInvariant.ToString(null));
        Assert.Equal("Timeout", ConvertInvariant.ToString(TestError.Timeout));
        Assert.Equal("03/01/2024 13:05:00", ConvertInvariant.ToString(new DateTime(2024, 3, 1, 13, 5, 0)));
    }

    [Fact]
    public void Null_gives_zero_except_a_char_from_text()
    {
        Assert.Equal(0, ConvertInvariant.ToInt32((string?)null));
        Assert.Equal(0, ConvertInvariant.ToInt64((object?)null));
        Assert.Equal(0, ConvertInvariant.ToSByte((string?)null));
        Assert.False(ConvertInvariant.ToBoolean((object?)null));
        Assert.Equal(DateTime.MinValue, ConvertInvariant.ToDateTime((object?)null));
        Assert.Equal('\0', ConvertInvariant.ToChar((object?)null));
        // A null string has no character to return and raises, whereas a null object gives '\0'
        // above.
        Assert.Throws<ArgumentNullException>(() => ConvertInvariant.ToChar((string?)null));
    }

    [Fact]
    public void Numbers_and_flags_convert_both_ways()
    {
        Assert.False(ConvertInvariant.ToBoolean((object)0));
        // Anything but zero is true; -0.5 must not be rounded to an integer first, or it would
        // become false.
        Assert.True(ConvertInvariant.ToBoolean((object)-0.5));
        Assert.Equal(1, ConvertInvariant.ToInt32((object)true));
        Assert.Equal('A', ConvertInvariant.ToChar((object)65));
        Assert.Equal(300L, ConvertInvariant.ToInt64((object)"300"));
    }

    /// <summary>
    /// The conversions are wrapped in delegates so that they raise inside the test and not while
    /// the data is built. "300" exceeds the byte maximum of 255 and 3e10 the int maximum of
    /// 2147483647, while a dictionary or list has no conversion at all.
    /// </summary>
    public static TheoryData<Func<object>, Type> Errors => new()
    {
        { () => ConvertInvariant.ToInt32("1.5"), typeof(FormatException) },
        { () => ConvertInvariant.ToInt32("12abc"), typeof(FormatException) },
        { () => ConvertInvariant.ToDouble("1,5e"), typeof(FormatException) },
        { () => ConvertInvariant.ToBoolean("yes"), typeof(FormatException) },
        { () => ConvertInvariant.ToChar("ab"), typeof(FormatException) },
        { () => ConvertInvariant.ToByte("300"), typeof(OverflowException) },
        { () => ConvertInvariant.ToInt32((object)3e10), typeof(OverflowException) },
        { () => ConvertInvariant.ToInt32(new Dictionary<string, object>()), typeof(InvalidCastException) },
        { () => ConvertInvariant.ToDouble(new List<object>()), typeof(InvalidCastException) },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Bad_input_raises_the_matching_error(Func<object> convert, Type expected)
    {
        // The type must match exactly; a subclass of the expected exception would fail.
        Assert.Throws(expected, () => convert());
    }
}
