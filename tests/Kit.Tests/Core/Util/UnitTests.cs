/*
 * Checks that Unit has one value: instances from default and from new() agree under the comparison
 * operators, hash to 0 and print as "()".
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class UnitTests
{
    [Fact]
    public void All_units_are_the_same_value()
    {
        Unit a = default, b = new();
        Assert.True(a == b && a <= b && a >= b);
        Assert.False(a != b || a < b || a > b);
        Assert.Equal(0, a.CompareTo(b));
        Assert.Equal(0, a.GetHashCode());
        Assert.Equal("()", a.ToString());
        Assert.True(a.Equals((object)b));
        Assert.False(a.Equals((object?)null));
    }

    [Fact]
    public void Ordering_against_objects()
    {
        // Through IComparable, null sorts before a Unit, hence 1, while a boxed int is refused
        // with an ArgumentException naming "other".
        IComparable unit = new Unit();
        Assert.Equal(1, unit.CompareTo(null));
        Assert.Equal(0, unit.CompareTo(new Unit()));
        var error = Assert.Throws<ArgumentException>(() => unit.CompareTo(3));
        Assert.Equal("other", error.ParamName);
        Assert.StartsWith("Argument other must be a Unit", error.Message);
    }
}
