/*
 * Checks how EnumUtils.GetFlags splits a value into the declared members it contains. Two switches
 * add the zero member and members that combine several bits. The small enums below supply the
 * awkward cases: a union, two names for one code, the top bit and a negative code.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class EnumUtilsTests
{
    [Flags]
    public enum Letters
    {
        None = 0,
        A = 1,
        B = 2,
        AB = 3,
        C = 4,
    }

    [Flags]
    public enum Shared : ulong
    {
        High = 1UL << 63,
        First = 8,
        Alias = 8,
    }

    public enum Negative
    {
        Minus = -1,
        One = 1,
    }

    [Theory]
    [InlineData(false, false, new[] { Letters.A, Letters.B })]
    [InlineData(true, false, new[] { Letters.None, Letters.A, Letters.B })]
    [InlineData(false, true, new[] { Letters.A, Letters.B, Letters.AB })]
    [InlineData(true, true, new[] { Letters.None, Letters.A, Letters.B, Letters.AB })]
    public void Flags_of_three_decompose(bool includeZero, bool includeUnions, Letters[] expected)
    {
        // AB is 3, made of A (1) and B (2). It is itself a union, so it is listed only when unions
        // are asked for; C (4) is not contained and never appears.
        Assert.Equal(expected, EnumUtils.GetFlags(Letters.AB, includeZero, includeUnions));
    }

    [Fact]
    public void Zero_yields_nothing_without_include_zero()
    {
        Assert.Empty(EnumUtils.GetFlags(Letters.None, false, false));
        Assert.Equal([Letters.None], EnumUtils.GetFlags(Letters.None, true, true));
        Assert.Equal([Letters.A, Letters.C], EnumUtils.GetFlags(Letters.A | Letters.C, false, false));
    }

    [Fact]
    public void Members_sharing_a_code_and_the_top_bit_are_individual()
    {
        // First and Alias are both 8, so that code comes out twice. High, bit 63, comes last as
        // the largest unsigned code.
        Assert.Equal([Shared.First, Shared.Alias, Shared.High], EnumUtils.GetFlags(Shared.High | Shared.First, false, false));
    }

    [Fact]
    public void Negative_code_overflows_when_stepped()
    {
        // The flags are produced lazily: this call succeeds and the error comes from ToList. The
        // value passed is 1, so the trouble lies in the declared member Minus.
        var flags = EnumUtils.GetFlags(Negative.One, false, false);
        Assert.Throws<OverflowException>(() => flags.ToList());
    }
}
