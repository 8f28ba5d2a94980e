/*
 * Pins down the exact text that JsonFragment writes, both compact and pretty, and the calls it
 * refuses. Most tests build a fragment through its writing methods and compare ToString with a
 * literal, so a change in number format, escaping, commas or indentation shows up here. The theory
 * tables hold delegates that are run against a fresh fragment, and MemberObject supplies one
 * nested structure for the layout and equality tests. Begin and end calls must pair up by kind,
 * and inside an object a key must come before its value.
 */
using System.Globalization;
using Quorvel.Core.JsonUtil;

namespace Kit.Tests.Runtime.Json;

public class JsonWriterTests
{
    public static TheoryData<Action<JsonFragment>, string> Scalars => new()
    {
        { j => j.WriteNull(), "null" },
        { j => j.Write(true), "true" },
        { j => j.Write(false), "false" },
        { j => j.Write(-42), "-42" },
        { j => j.Write(int.MinValue), "-2147483648" },
        { j => j.Write(long.MinValue), "-9223372036854775808" },
        { j => j.Write(0.1f), "0.1" },
        { j => j.Write(0.00001f), "1E-05" },
        { j => j.Write(1000000f), "1000000" },
        { j => j.Write(12345678f), "1.234568E+07" },
        { j => j.Write(1f / 3), "0.3333333" },
        { j => j.Write(0.1 + 0.2), "0.3" },
        { j => j.Write(123456789012345.0), "123456789012345" },
        { j => j.Write(1e15), "1E+15" },
        { j => j.Write(0.0001), "0.0001" },
        { j => j.Write(double.NaN), "null" },
        { j => j.Write(float.PositiveInfinity), "null" },
        { j => j.Write((string?)null), "null" },
        { j => j.Write("x\ny"), "\"x\\ny\"" },
        { j => j.Write("\"\\\b\t\n\f\r"), "\"\\\"\\\\\\b\\t\\n\\f\\r\"" },
        { j => j.Write("\u000B\u007F\u0085\u009F"), "\"\\u000B\\u007F\\u0085\\u009F\"" },
        { j => j.Write("/é\u00A0\uD800"), "\"/é\u00A0\uD800\"" },
        { j => { j.Write(1); j.Write("a"); }, "1,\"a\"" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Writes_scalars(Action<JsonFragment> write, string expected)
    {
        var json = new JsonFragment(false);
        write(json);
        Assert.Equal(expected, json.ToString());
    }

    [Fact]
    public void Numbers_ignore_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // This culture writes a comma for the decimal point and a non-ASCII minus.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            var json = new JsonFragment(false);
            // The double, int and float overloads are each tried with a negative number, since
            // both the sign and the decimal point depend on the culture.
            json.Write(-1.5);
            json.Write(-2);
            json.Write(-2.5f);
            Assert.Equal("-1.5,-2,-2.5", json.ToString());
        }
        finally
        {
            // Restored even when the assertion fails, or later code running under this culture
            // would format numbers the Swedish way.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The number given to ObjectBegin does not limit the members: it is 2 here, yet five follow.
    /// Each nested group is opened right after ObjectKey and closed before the next key.
    /// </summary>
    private static void MemberObject(JsonFragment json)
    {
        json.ObjectBegin(2);
        json.Put("a", 1);
        json.Put("b", "x\ny");
        json.ObjectKey("c");
        json.ArrayBegin(2);
        json.Write(1);
        json.Write(2.5);
        json.ArrayEnd();
        json.PutNull("d");
        json.ObjectKey("e");
        json.ObjectBegin(0);
        json.ObjectEnd();
        json.ObjectEnd();
    }

    /// <summary>
    /// In pretty mode the opening brace already starts a new indented line, and the closing brace
    /// starts another. The empty object under "e" therefore holds a line made of two tabs and
    /// nothing else.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"a\":1,\"b\":\"x\\ny\",\"c\":[1,2.5],\"d\":null,\"e\":{}}")]
    [InlineData(true, "{\n\t\"a\":1,\n\t\"b\":\"x\\ny\",\n\t\"c\":[\n\t\t1,\n\t\t2.5\n\t],\n\t\"d\":null,\n\t\"e\":{\n\t\t\n\t}\n}")]
    public void Writes_structures_compact_and_pretty(bool pretty, string expected)
    {
        var json = new JsonFragment(pretty);
        MemberObject(json);
        Assert.Equal(expected, json.ToString());
    }

    [Theory]
    [InlineData(false, "{}")]
    [InlineData(true, "{\n\t\n}")]
    public void Writes_an_empty_object(bool pretty, string expected)
    {
        var json = new JsonFragment(pretty);
        json.ObjectBegin(0);
        json.ObjectEnd();
        Assert.Equal(expected, json.ToString());
    }

    /// <summary>
    /// The third column is the text left after the refused call. In the first row the opening brace
    /// was accepted and the value was not, so "{" stays and the value leaves no trace.
    /// </summary>
    public static TheoryData<Action<JsonFragment>, string, string> Misuses => new()
    {
        { j => { j.ObjectBegin(0); j.Write(1); }, "Attempted to write a value when an object key was expected.", "{" },
        { j => j.ArrayEnd(), "Attempted to end an array while not in an array.", "" },
        { j => { j.ObjectBegin(0); j.ArrayEnd(); }, "Attempted to end an array while inside an object.", "{" },
        { j => j.ObjectEnd(), "Attempted to end an object while not in an object.", "" },
        { j => { j.ArrayBegin(0); j.ObjectEnd(); }, "Attempted to end an object while inside an array.", "[" },
        // The key before a group belongs to the group, not to the group's first member.
        { j => { j.ObjectBegin(0); j.ObjectKey("a"); j.ObjectBegin(0); j.Write(1); }, "Attempted to write a value when an object key was expected.", "{\"a\":{" },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Refuses_misuse_and_keeps_what_was_written(Action<JsonFragment> write, string message, string kept)
    {
        var json = new JsonFragment(false);
        var error = Assert.Throws<InvalidOperationException>(() => write(json));
        Assert.Equal(message, error.Message);
        Assert.Equal(kept, json.ToString());
    }

    /// <summary>
    /// Put checks no context, so a key lands inside an array and the result is not valid JSON.
    /// WriteSerialized, by contrast, refuses a key inside an array.
    /// </summary>
    [Fact]
    public void Keys_are_written_where_asked_even_outside_objects()
    {
        var json = new JsonFragment(false);
        json.ArrayBegin(0);
        json.Put("k", 1);
        json.ArrayEnd();
        Assert.Equal("[\"k\":1]", json.ToString());
    }

    [Fact]
    public void Embeds_a_fragment_verbatim_without_validation()
    {
        var open = new JsonFragment(false);
        open.ObjectBegin(0);
        var json = new JsonFragment(false);
        json.ObjectBegin(0);
        // The embedded fragment is just "{", and the next member follows straight after it as if
        // it had been opened here. The result has two open objects and no closing brace.
        json.Put("k", open);
        json.Put("n", 1);
        // Copied as it stands; no comma is due after its opening brace.
        Assert.Equal("{\"k\":{\"n\":1", json.ToString());
        // A fragment cannot be written into itself.
        Assert.Throws<ArgumentException>(() => json.Write(json));
    }

    [Fact]
    public void Fragments_equal_by_text_and_pretty_flag()
    {
        JsonFragment Make(bool pretty)
        {
            var json = new JsonFragment(pretty);
            MemberObject(json);
            return json;
        }

        Assert.Equal(Make(false), Make(false));
        Assert.Equal(Make(false).GetHashCode(), Make(false).GetHashCode());
        Assert.Equal(Make(true), Make(true));
        Assert.NotEqual(Make(false), Make(true));
        Assert.False(Make(false).Equals(null));
        // A fragment never equals a plain string here, even one holding the very same text.
        Assert.False(Make(false).Equals((object)Make(false).ToString()));
    }

    /// <summary>
    /// Equal fragments must hash alike, so the hash may depend on the characters but not on how the
    /// appends split them up. The 500 numbers make the text long enough to grow the buffer on the
    /// way.
    /// </summary>
    [Fact]
    public void Equal_texts_hash_alike_whatever_the_buffer_shape()
    {
        // One text grown in many small appends, the other written in one go.
        var grown = new JsonFragment(false);
        grown.ArrayBegin(0);
        for (var i = 0; i < 500; i++)
        {
            grown.Write(i);
        }

        grown.ArrayEnd();
        var whole = new JsonFragment(grown.ToString());
        Assert.Equal(grown, whole);
        Assert.Equal(grown.GetHashCode(), whole.GetHashCode());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_fragment_from_no_text_is_empty(string? text)
    {
        Assert.Equal("", new JsonFragment(text).ToString());
    }

    /// <summary>
    /// The builder starts with "x=", which must survive: the text is added after the existing
    /// content and does not replace it.
    /// </summary>
    [Fact]
    public void WriteTo_appends_the_text()
    {
        var json = new JsonFragment("[1,2]");
        var sb = new System.Text.StringBuilder("x=");
        json.WriteTo(sb);
        Assert.Equal("x=[1,2]", sb.ToString());
    }

    [Fact]
    public void Pretty_array_elements_indent_by_one_tab()
    {
        var json = new JsonFragment(true);
        json.ArrayBegin(0);
        json.Write(1);
        json.ArrayEnd();
        Assert.Equal("[\n\t1\n]", json.ToString());
    }
}
