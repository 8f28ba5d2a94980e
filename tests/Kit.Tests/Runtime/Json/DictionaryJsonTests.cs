/*
 * Pins down the forgiving reader and the writer behind `JsonText`, which work on plain
 * dictionaries, lists and scalars. The reader answers null for text it cannot make sense of and
 * throws only for a broken unicode escape. The writer turns unknown types into quoted text, ends a
 * failing sequence early instead of failing as a whole, and refuses values nested too deep. Both
 * sides share the limit `MaxDepth`, which also stops values that contain themselves.
 */
using System.Collections;
using Quorvel.Core.JsonUtil;
using JsonText = Quorvel.Core.JsonUtil.Json;

namespace Kit.Tests.Runtime.Json;

public class DictionaryJsonTests
{
    /// <summary>
    /// Covers absent and blank text, an object or array cut off before its end, a missing colon, an
    /// unknown word, and strings that end without a quote or right after a backslash.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \t\n ")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\" 1}")]
    [InlineData("[1, 2")]
    [InlineData("[1, oops]")]
    [InlineData("\"abc")]
    [InlineData("\"abc\\")]
    public void Unreadable_text_reads_as_none(string? text)
    {
        Assert.Null(JsonText.Deserialize(text));
    }

    [Fact]
    public void Numbers_are_longs_unless_they_have_a_point_or_exponent()
    {
        var value = (Dictionary<string, object?>)JsonText.Deserialize("{\"a\":42,\"b\":4.5,\"c\":1e3,\"d\":-7}")!;
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 42L, ["b"] = 4.5, ["c"] = 1000.0, ["d"] = -7L }, value);
    }

    /// <summary>
    /// A number is taken as a whole token and then parsed. The first is beyond a long and `12abc`
    /// is no number, so both become null, and reading goes on to `ok`.
    /// </summary>
    [Fact]
    public void Numbers_that_do_not_parse_are_null_inside_a_complete_dictionary()
    {
        var value = JsonText.Deserialize("{\"big\":99999999999999999999,\"bad\":12abc,\"ok\":1}");
        Assert.Equal(new Dictionary<string, object?> { ["big"] = null, ["bad"] = null, ["ok"] = 1L }, value);
    }

    /// <summary>
    /// Commas are passed over like blanks: missing, doubled, leading and trailing ones all give the
    /// same value.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1 \"b\":[true false null]}")]
    [InlineData("{,\"a\":1,,\"b\":[true,false,null],}")]
    public void Commas_are_optional(string text)
    {
        var expected = new Dictionary<string, object?> { ["a"] = 1L, ["b"] = new List<object?> { true, false, null } };
        Assert.Equal(expected, JsonText.Deserialize(text));
    }

    /// <summary>
    /// An unknown escape vanishes together with its letter, so `a\qb` becomes `ab`. Reading stops
    /// after the first value, and what follows it is ignored.
    /// </summary>
    [Theory]
    [InlineData("\"\\u00e9\\/\"", "é/")]
    [InlineData("\"a\\qb\"", "ab")]
    [InlineData("\"\\\"\\\\\\b\\f\\n\\r\\t\"", "\"\\\b\f\n\r\t")]
    [InlineData("\"plain\" trailing text", "plain")]
    public void Reads_strings(string text, string expected)
    {
        Assert.Equal(expected, JsonText.Deserialize(text));
    }

    [Theory]
    [InlineData("[1:2]")]
    [InlineData("[:")]
    [InlineData("{\"a\":[\"b\":1]}")]
    public void A_colon_inside_an_array_ends_it_as_unreadable(string text)
    {
        var value = JsonText.Deserialize(text);
        // An array that slipped through would be a list and match neither pattern. The dictionary
        // pattern is there for the third text, whose outer object may survive with its one key.
        Assert.True(value is null or Dictionary<string, object?> { Count: 1 });
    }

    /// <summary>
    /// This is the one kind of damage that throws instead of giving null, and the string and
    /// `TextReader` overloads must agree on it.
    /// </summary>
    [Theory]
    [InlineData("\"\\u12G4\"")]
    [InlineData("{\"a\":\"\\u12\"}")]
    [InlineData("[\"\\u")]
    public void A_broken_unicode_escape_raises_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => JsonText.Deserialize(text));
        Assert.Throws<FormatException>(() => JsonText.Deserialize(new StringReader(text)));
    }

    [Fact]
    public void Nesting_beyond_the_limit_reads_as_none()
    {
        // Unlimited recursion at this depth would overflow the stack, which .NET cannot catch and
        // which ends the process. The closed texts below show that the limit itself decides:
        // `MaxDepth` levels are read and one more is not.
        Assert.Null(JsonText.Deserialize(new string('[', 100_000)));
        Assert.Null(JsonText.Deserialize(string.Concat(Enumerable.Repeat("{\"a\":", 100_000))));
        Assert.Null(JsonText.Deserialize(new string('[', JsonText.MaxDepth + 1) + new string(']', JsonText.MaxDepth + 1)));
        Assert.NotNull(JsonText.Deserialize(new string('[', JsonText.MaxDepth) + new string(']', JsonText.MaxDepth)));
    }

    [Fact]
    public void Reads_from_a_text_reader()
    {
        Assert.Equal(new List<object?> { 1L }, JsonText.Deserialize(new StringReader("[1]")));
        // The cast picks the `TextReader` overload, as a bare null would fit both.
        Assert.Null(JsonText.Deserialize((TextReader?)null));
    }

    /// <summary>
    /// Builds a new value on each call. The `List&lt;bool&gt;` checks lists that do not hold plain
    /// objects, and the empty inner dictionary has its own pretty-printed form: a blank line
    /// between its braces.
    /// </summary>
    private static Dictionary<string, object?> Sample() => new()
    {
        ["s"] = "x\ny",
        ["i"] = 1,
        ["l"] = new List<bool> { true, false },
        ["d"] = new Dictionary<string, object?> { ["k"] = "v", ["e"] = new Dictionary<string, object?>() },
    };

    [Fact]
    public void Serializes_compact()
    {
        Assert.Equal("{\"s\":\"x\\ny\",\"i\":1,\"l\":[true,false],\"d\":{\"k\":\"v\",\"e\":{}}}", JsonText.Serialize(Sample()));
    }

    [Fact]
    public void Serializes_human_readable_with_lists_on_one_line()
    {
        Assert.Equal(
            "{\n\t\"s\" : \"x\\ny\",\n\t\"i\" : 1,\n\t\"l\" : [true,false],\n\t\"d\" : {\n\t\t\"k\" : \"v\",\n\t\t\"e\" : {\n\n\t\t}\n\t}\n}",
            JsonText.SerializeHumanReadable(Sample()));
        Assert.Equal(JsonText.SerializeHumanReadable(Sample()), new JsonToStringWrapper(Sample()).ToString());
    }

    /// <summary>
    /// Stands for a type the writer has no form for, so its `ToString` text is written in quotes.
    /// </summary>
    private sealed class PlayerId(long value)
    {
        public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Characters outside printable ASCII become escapes, a surrogate pair as two of them.
    /// Floating-point values are shortened, so 0.1 + 0.2, really 0.30000000000000004, comes out as
    /// 0.3. NaN has no JSON form and becomes null, and keys that are not strings are written as
    /// text.
    /// </summary>
    public static TheoryData<object?, string> Scalars => new()
    {
        { null, "null" },
        { "é\t\u007f\"\\", "\"\\u00e9\\t\\u007f\\\"\\\\\"" },
        { "\uD83D\uDE00", "\"\\ud83d\\ude00\"" },
        { 'c', "\"c\"" },
        { true, "true" },
        { DayOfWeek.Friday, "\"Friday\"" },
        { 0.1, "0.1" },
        { 1f / 3, "0.3333333" },
        { 0.1 + 0.2, "0.3" },
        { double.NaN, "null" },
        { -5, "-5" },
        { (byte)200, "200" },
        { ulong.MaxValue, "18446744073709551615" },
        { 1.25m, "1.25" },
        { new PlayerId(123), "\"123\"" },
        { new[] { 1, 2 }, "[1,2]" },
        { new Hashtable { [1] = "one" }, "{\"1\":\"one\"}" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Serializes_values(object? value, string expected)
    {
        Assert.Equal(expected, JsonText.Serialize(value));
    }

    /// <summary>
    /// An iterator runs lazily, so the exception comes while the writer is already inside the array
    /// and has written 1 and 2.
    /// </summary>
    private static IEnumerable<object> FailsAfterTwo()
    {
        yield return 1;
        yield return 2;
        throw new InvalidOperationException("enumeration broke");
    }

    [Fact]
    public void A_list_that_fails_part_way_is_closed_and_writing_goes_on()
    {
        var value = new Dictionary<string, object?> { ["a"] = FailsAfterTwo(), ["b"] = 3 };
        Assert.Equal("{\"a\":[1,2],\"b\":3}", JsonText.Serialize(value));
    }

    private sealed class Unprintable
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    /// <summary>
    /// The broken element has already put out its `x` member when `y` throws. The writer must go
    /// back to before that element, its comma included, and close the array; 3 is lost too, since
    /// the sequence ends there.
    /// </summary>
    [Fact]
    public void An_element_that_fails_half_written_is_left_out_whole()
    {
        var broken = new Dictionary<string, object?> { ["x"] = 1, ["y"] = new Unprintable() };
        var value = new Dictionary<string, object?> { ["a"] = new List<object?> { 1, broken, 3 }, ["b"] = 4 };

        Assert.Equal("{\"a\":[1],\"b\":4}", JsonText.Serialize(value));
        Assert.Equal("{\n\t\"a\" : [1],\n\t\"b\" : 4\n}", JsonText.SerializeHumanReadable(value));
    }

    [Fact]
    public void A_value_that_contains_itself_is_refused_and_the_refusal_reaches_the_caller()
    {
        // Inside lists too: the array writer's catch of failing sequences does not swallow the refusal,
        // so a list holding itself twice ends at once rather than after 2^128 steps.
        var list = new List<object?>();
        list.Add(list);
        var twice = new List<object?>();
        twice.Add(twice);
        twice.Add(twice);
        var dictionary = new Dictionary<string, object?>();
        dictionary["self"] = dictionary;
        var mixed = new List<object?> { 1, new Dictionary<string, object?> { ["l"] = list } };

        foreach (var value in new object[] { list, twice, dictionary, mixed })
        {
            // The refusal is an `InvalidOperationException`, the same base type that
            // `FailsAfterTwo` throws and the array writer swallows, so the writer has to tell the
            // two apart.
            Assert.Equal("Nesting deeper than 128 levels",
                Assert.ThrowsAny<InvalidOperationException>(() => JsonText.Serialize(value)).Message);
            Assert.ThrowsAny<InvalidOperationException>(() => JsonText.SerializeHumanReadable(value));
        }
    }

    [Fact]
    public void Nesting_up_to_the_limit_is_written()
    {
        // Wraps the number in `MaxDepth` lists. The expected text spells out 128, so changing the
        // limit without changing this test fails here.
        object value = 1;
        for (var i = 0; i < JsonText.MaxDepth; i++)
        {
            value = new List<object?> { value };
        }

        Assert.Equal(new string('[', 128) + "1" + new string(']', 128), JsonText.Serialize(value));
        Assert.ThrowsAny<InvalidOperationException>(() => JsonText.Serialize(new List<object?> { value }));
    }

    /// <summary>
    /// The texts are already in the writer's compact form, with ASCII escapes and no blanks, so
    /// reading and writing must give them back unchanged, down to the smallest long.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":[1.5,\"x\",null,true,{\"c\":-2}],\"d\":{}}")]
    [InlineData("[\"\\u00e9\\n\",[],[[]],0,-9223372036854775808]")]
    [InlineData("\"text\"")]
    public void Text_round_trips(string text)
    {
        Assert.Equal(text, JsonText.Serialize(JsonText.Deserialize(text)));
    }
}
