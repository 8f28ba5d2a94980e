using System.Globalization;

namespace Kit.Tests.Core;

public class CultureScopeTests
{
    // The invariance tests mean nothing unless the scope really switches to a comma decimal culture.
    [Fact]
    public void Scope_switches_to_a_comma_decimal_culture()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
    }
}
