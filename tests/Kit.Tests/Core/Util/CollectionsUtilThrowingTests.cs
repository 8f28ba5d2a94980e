/*
 * Checks the raising getters of CollectionsUtil against a dictionary of loosely typed values. A
 * missing key, a null value or a wrong type raises an error whose message names the key, while a
 * failed conversion lets its own FormatException through. A null key is a case apart and gives a
 * neutral value without raising. The tests read Record and never change it, so they can share one
 * static instance in any order.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class CollectionsUtilThrowingTests
{
    /// <summary>
    /// "five" and "text" each serve several target types. "list" mixes text, a half and null to
    /// exercise element conversion, and "badList" fails at its second element.
    /// </summary>
    private static readonly Dictionary<string, object?> Record = new()
    {
        ["five"] = 5,
        ["text"] = "12",
        ["word"] = "twelve",
        ["null"] = null,
        ["nested"] = new Dictionary<string, object?>(),
        ["list"] = new List<object?> { "1", 2.5, null },
        ["badList"] = new List<object?> { "1", "x" },
    };

    [Fact]
    public void Missing_key_names_the_key()
    {
        // ThrowsAny accepts every exception type, so the message alone is pinned here.
        var error = Assert.ThrowsAny<Exception>(() => CollectionsUtil.GetIntOrThrow(Record, "absent"));
        Assert.Equal("The given dictionary does not have an entry for absent", error.Message);
    }

    [Fact]
    public void Null_value_names_the_key()
    {
        var error = Assert.ThrowsAny<Exception>(() => CollectionsUtil.GetStringOrThrow(Record, "null"));
        Assert.Equal("The value for null in the dictionary was null.", error.Message);
    }

    [Fact]
    public void Wrong_kind_names_expected_and_actual_types()
    {
        var error = Assert.ThrowsAny<Exception>(() => CollectionsUtil.GetObjectOrThrow<IDictionary<string, object?>>(Record, "five"));
        Assert.Equal(
            "The value for five is not of type " + typeof(IDictionary<string, object?>).FullName + ": 5, actual type: System.Int32",
            error.Message);
    }

    [Fact]
    public void Conversion_errors_propagate()
    {
        // Throws wants exactly FormatException, so wrapping it in an error that names the key
        // would fail here.
        Assert.Throws<FormatException>(() => CollectionsUtil.GetIntOrThrow(Record, "word"));
        Assert.Throws<FormatException>(() => CollectionsUtil.GetListOrThrow<int>(Record, "badList"));
    }

    [Fact]
    public void Present_values_convert()
    {
        // German writes decimals with a comma, so the "2.5" expected below shows that the current
        // culture is ignored.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(12, CollectionsUtil.GetIntOrThrow(Record, "text"));
        Assert.Equal(5L, CollectionsUtil.GetLongOrThrow(Record, "five"));
        Assert.Equal(12.0, CollectionsUtil.GetDoubleOrThrow(Record, "text"));
        Assert.Equal(12f, CollectionsUtil.GetFloatOrThrow(Record, "text"));
        Assert.Equal(5m, CollectionsUtil.GetDecimalOrThrow(Record, "five"));
        Assert.True(CollectionsUtil.GetBoolOrThrow(Record, "five"));
        Assert.Equal("5", CollectionsUtil.GetStringOrThrow(Record, "five"));
        Assert.Same(Record["nested"], CollectionsUtil.GetDictionaryOrThrow(Record, "nested"));
        // "1" parses to 1, 2.5 rounds to the even 2 and null becomes 0. Read as text, null becomes
        // an empty string, so the list keeps its length.
        Assert.Equal([1, 2, 0], CollectionsUtil.GetListOrThrow<int>(Record, "list"));
        Assert.Equal(["1", "2.5", string.Empty], CollectionsUtil.GetListOrThrow<string>(Record, "list"));
    }

    [Fact]
    public void Foreign_elements_are_left_out_even_when_raising()
    {
        var withForeign = new Dictionary<string, object?> { ["l"] = new List<object?> { new Dictionary<string, object?>(), "a", 1 } };
        // The dictionary alone has the element type. "a" and 1 are skipped without an error,
        // unlike "x" in a list of int.
        Assert.Single(CollectionsUtil.GetListOrThrow<Dictionary<string, object?>>(withForeign, "l"));
    }

    [Fact]
    public void Null_key_gives_neutral_values_without_error()
    {
        Assert.Equal(0, CollectionsUtil.GetIntOrThrow(Record, null));
        Assert.False(CollectionsUtil.GetBoolOrThrow(Record, null));
        Assert.Equal(string.Empty, CollectionsUtil.GetStringOrThrow(Record, null));
        Assert.Null(CollectionsUtil.GetObjectOrThrow<string>(Record, null));
    }

    [Fact]
    public void Typed_maps_raise_the_same_messages()
    {
        var ints = new Dictionary<string, int> { ["a"] = 1 };
        var texts = new Dictionary<string, string?> { ["n"] = null };

        Assert.Equal(1, CollectionsUtil.GetIntOrThrow(ints, "a"));
        Assert.Equal("The given dictionary does not have an entry for b",
            Assert.ThrowsAny<Exception>(() => CollectionsUtil.GetIntOrThrow(ints, "b")).Message);
        Assert.Equal("The value for n in the dictionary was null.",
            Assert.ThrowsAny<Exception>(() => CollectionsUtil.GetObjectOrThrow(texts, "n")).Message);
        Assert.Equal([2], CollectionsUtil.GetListOrThrow(new Dictionary<string, List<int>> { ["l"] = [2] }, "l"));
    }
}
