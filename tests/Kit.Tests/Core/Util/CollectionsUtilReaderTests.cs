/*
 * Checks the readers that fetch a value from a string-keyed map and turn it into the wanted type.
 * Most tests read from Record, whose entries cover text, numbers, null, nested maps and lists. The
 * common rule is that a missing or unconvertible value gives the caller's default instead of an
 * exception. Typed maps, GetOrDefault and the typed map copies follow stricter rules, which have
 * cases of their own.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class CollectionsUtilReaderTests
{
    /// <summary>
    /// Builds a new map on each call, so tests that check for the same instance keep one record in
    /// a local.
    /// </summary>
    private static Dictionary<string, object?> Record() => new()
    {
        ["text42"] = "42",
        ["int"] = 42,
        ["fraction"] = 42.7,
        ["word"] = "forty",
        ["null"] = null,
        ["flag"] = "True",
        ["long"] = 9000000000L,
        ["nested"] = new Dictionary<string, object?> { ["x"] = 1 },
        ["list"] = new List<object?> { 1, "2", "x", null },
        ["guid"] = new Guid("0F8FAD5B-D9CB-469F-A165-70867728950E"),
    };

    /// <summary>
    /// 42.7 rounds to 43 and is not cut to 42. 9000000000 is above the int maximum of 2147483647,
    /// so it falls back like text, null, a nested map or a null key.
    /// </summary>
    [Theory]
    [InlineData("text42", 42)]
    [InlineData("int", 42)]
    [InlineData("fraction", 43)]
    [InlineData("word", -1)]
    [InlineData("null", -1)]
    [InlineData("missing", -1)]
    [InlineData("long", -1)]
    [InlineData("nested", -1)]
    [InlineData(null, -1)]
    public void Get_int_converts_or_falls_back(string? key, int expected)
    {
        Assert.Equal(expected, CollectionsUtil.GetInt(Record(), key, -1));
    }

    [Fact]
    public void Default_readers_of_every_kind()
    {
        // In German format the point separates groups, so reading and writing 42.7 correctly shows
        // that the culture has no influence.
        using var _ = new CultureScope("de-DE");
        var record = Record();
        Assert.Equal(0, CollectionsUtil.GetInt(record, "missing"));
        Assert.Equal(9000000000L, CollectionsUtil.GetLong(record, "long"));
        Assert.Equal(42.7, CollectionsUtil.GetDouble(record, "fraction"));
        Assert.Equal(42.7f, CollectionsUtil.GetFloat(record, "fraction"));
        Assert.True(CollectionsUtil.GetBool(record, "flag"));
        Assert.False(CollectionsUtil.GetBool(record, "word"));
        Assert.Equal(42m, CollectionsUtil.GetDecimal(record, "text42"));
        Assert.Equal(42, CollectionsUtil.GetNullableInt(record, "text42"));
        Assert.Null(CollectionsUtil.GetNullableInt(record, "word"));
        // In an object map a stored null counts as missing, so the default 7 is returned.
        Assert.Equal(7, CollectionsUtil.GetNullableInt(record, "null", 7));
        Assert.Null(CollectionsUtil.GetNullableLong(record, "missing"));
        Assert.True(CollectionsUtil.GetNullableBool(record, "flag"));
        Assert.Equal("42.7", CollectionsUtil.GetString(record, "fraction"));
        // The guid was given in upper case but is written in the lower-case form with hyphens.
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", CollectionsUtil.GetString(record, "guid"));
        Assert.Null(CollectionsUtil.GetString(record, "null"));
        Assert.Equal("d", CollectionsUtil.GetString(record, "missing", "d"));
        Assert.Equal("42", CollectionsUtil.GetObject(record, "text42"));
        Assert.Equal("42", CollectionsUtil.GetOrDefault<string>(record, "text42"));
        // GetOrDefault checks the type without converting: the text "42" is no int, so -1 comes
        // back, where GetInt would give 42.
        Assert.Equal(-1, CollectionsUtil.GetOrDefault(record, "text42", -1));
    }

    [Fact]
    public void Typed_maps_hand_back_what_they_store()
    {
        var ints = new Dictionary<string, int> { ["a"] = 3 };
        var optional = new Dictionary<string, int?> { ["n"] = null };
        var texts = new Dictionary<string, string> { ["t"] = "v" };

        Assert.Equal(3, CollectionsUtil.GetInt(ints, "a", 9));
        Assert.Equal(9, CollectionsUtil.GetInt(ints, "b", 9));
        Assert.Equal(9, CollectionsUtil.GetInt(ints, null, 9));
        // In a map of int? a stored null is a real value and is returned as it is. The default 5
        // applies just to the absent key "x".
        Assert.Null(CollectionsUtil.GetNullableInt(optional, "n", 5));
        Assert.Equal(5, CollectionsUtil.GetNullableInt(optional, "x", 5));
        Assert.Equal(2.5, CollectionsUtil.GetDouble(new Dictionary<string, double> { ["d"] = 2.5 }, "d"));
        Assert.Equal("v", CollectionsUtil.GetOrDefault(texts, "t", "x"));
        Assert.Equal("3", CollectionsUtil.GetString(ints, "a"));
    }

    [Fact]
    public void Nested_maps_and_their_typed_copies()
    {
        var record = Record();
        // Without a type argument the nested map itself is returned, so changes to it reach the
        // record.
        Assert.Same(record["nested"], CollectionsUtil.GetDictionary(record, "nested"));
        Assert.Null(CollectionsUtil.GetDictionary(record, "int"));
        // The OrDefault form answers a missing key with an empty map, where GetDictionary gives
        // null for an unusable entry.
        Assert.Empty(CollectionsUtil.GetDictionaryOrDefault(record, "missing"));

        var typed = CollectionsUtil.GetDictionaryOrDefault<int>(record, "nested");
        Assert.Equal(1, typed["x"]);
        Assert.Empty(CollectionsUtil.GetDictionaryOrDefault<int>(record, "int"));

        var mixed = new Dictionary<string, object?> { ["m"] = new Dictionary<string, object?> { ["s"] = "text", ["n"] = null } };
        var strings = CollectionsUtil.GetDictionaryOrDefault<string?>(mixed, "m");
        Assert.Null(strings["n"]);
        // A typed copy does not fall back per entry: "text" cannot become an int, so the whole
        // call throws.
        Assert.Throws<InvalidCastException>(() => CollectionsUtil.GetDictionaryOrDefault<int>(mixed, "m"));
    }

    [Fact]
    public void Lists_convert_elements_and_leave_out_failures()
    {
        var record = Record();
        // The list is 1, "2", "x", null. "2" is parsed, "x" is left out, and null becomes 0, so
        // three elements remain.
        Assert.Equal([1, 2, 0], CollectionsUtil.GetList<int>(record, "list"));
        // For strings every element converts, and null becomes an empty string.
        Assert.Equal(["1", "2", "x", string.Empty], CollectionsUtil.GetList<string>(record, "list"));
        Assert.Equal(new object?[] { 1, "2", "x", null }, CollectionsUtil.GetList<object?>(record, "list"));
        // None of the four elements yields a map, not even the null. The result is an empty list
        // and not null, because the entry is a list.
        Assert.Empty(CollectionsUtil.GetList<Dictionary<string, object?>>(record, "list")!);
        Assert.Same(record["list"], CollectionsUtil.GetList(record, "list"));
        // An entry that is no list gives null here; GetListOrDefault below gives an empty list for
        // a missing key.
        Assert.Null(CollectionsUtil.GetList<int>(record, "int"));
        Assert.Empty(CollectionsUtil.GetListOrDefault<int>(record, "missing"));

        var typed = new Dictionary<string, List<int>> { ["l"] = [4] };
        Assert.Same(typed["l"], CollectionsUtil.GetList(typed, "l"));
        Assert.Empty(CollectionsUtil.GetListOrDefault(typed, "x"));
    }

    [Fact]
    public void Missing_map_is_a_caller_error()
    {
        // A null map throws, unlike a null key, which returns the default.
        Assert.Throws<ArgumentNullException>(() => CollectionsUtil.GetInt((IDictionary<string, object?>)null!, "k"));
    }
}
