/*
 * Checks that culture lookup hands out one shared read-only instance per code and raises for an
 * unknown one, and that KeyValueList stays a plain ordered list.
 */
using System.Globalization;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class CultureUtilTests
{
    [Fact]
    public void Known_codes_give_shared_read_only_cultures()
    {
        var culture = CultureUtil.GetCultureInfo("en-US");
        Assert.Equal("en-US", culture.Name);
        Assert.True(culture.IsReadOnly);
        Assert.Same(culture, CultureUtil.GetCultureInfo("en-US"));
    }

    [Fact]
    public void Unknown_code_raises_culture_not_found()
    {
        Assert.Throws<CultureNotFoundException>(() => CultureUtil.GetCultureInfo("xx-QQ"));
    }

    [Fact]
    public void Key_value_list_keeps_order_and_repeated_keys()
    {
        var list = new KeyValueList<string, int> { { "a", 1 }, { "b", 2 } };
        list.Add("a", 3);
        // The second "a" is appended and does not replace the first, as a dictionary entry would.
        Assert.Equal([KeyValuePair.Create("a", 1), KeyValuePair.Create("b", 2), KeyValuePair.Create("a", 3)], list);
    }
}
