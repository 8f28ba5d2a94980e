/*
 * Checks how a JSON string value compares, hashes, slices and unescapes. Values come either from
 * Read, which parses a quoted literal through JsonReader, or from the JsonString constructor,
 * which takes the raw text between the quotes. Unescaping waits until the text, length, hash or a
 * comparison needs it, so reading a broken escape succeeds and the error comes from the later use.
 */
using Quorvel.Core.JsonUtil;

namespace Kit.Tests.Runtime.Json;

public class JsonStringTests
{
    private static JsonString Read(string json) => new JsonReader(json).ReadString()!.Value;

    /// <summary>
    /// The two false rows with backslashes pass the still escaped spelling as the text. The JSON
    /// a\\b means a\b, so a comparison that skipped unescaping would wrongly report a match there.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc", true)]
    [InlineData("\"abc\"", "abd", false)]
    [InlineData("\"abc\"", "ab", false)]
    [InlineData("\"\"", "", true)]
    [InlineData("\"\\u0041\"", "A", true)]
    [InlineData("\"a\\\"b\\\\c\\u00e9\"", "a\"b\\cé", true)]
    [InlineData("\"a\\/\\b\\f\\n\\r\\t\"", "a/\b\f\n\r\t", true)]
    [InlineData("\"a\\\\b\"", "a\\\\b", false)]
    [InlineData("\"x\\ny\"", "x\\ny", false)]
    public void Compares_the_unescaped_text_with_a_string(string json, string text, bool equal)
    {
        var value = Read(json);
        Assert.Equal(equal, value.Equals(text));
        Assert.Equal(equal, value == text);
        Assert.Equal(equal, text == value);
        Assert.Equal(!equal, value != text);
        Assert.Equal(equal, value.Equals((object)text));
        if (equal)
        {
            Assert.Equal(text, value.ToString());
            Assert.Equal(text.Length, value.Length);
        }
    }

    /// <summary>
    /// Between two JsonString values the spelling counts too: the escaped and the plain A both hash
    /// to 1 * 33 + 65 = 98, yet they differ. Against an ordinary string "A" the escaped value is
    /// equal.
    /// </summary>
    [Fact]
    public void Two_spellings_of_one_text_hash_alike_but_are_unequal()
    {
        var escaped = Read("\"\\u0041\"");
        var plain = Read("\"A\"");
        Assert.Equal(plain.GetHashCode(), escaped.GetHashCode());
        Assert.False(escaped == plain);
        // Cutting off the bracket leaves a separate base string, so this equality cannot rest on
        // both values sharing one.
        Assert.True(plain == Read("[\"A\"]".Substring(1)));
        Assert.True(plain.Equals((object)new JsonString("A")));
        Assert.False(plain.Equals((object?)null));
        Assert.False(plain.Equals((object)65));
    }

    /// <summary>
    /// The hash starts at 1, so "a" gives 1 * 33 + 97 = 130 and "ab" gives 130 * 33 + 98 = 4388.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("a", 130)]
    [InlineData("ab", 4388)]
    public void Hash_is_times_33_plus_each_unit_from_1(string text, int hash)
    {
        Assert.Equal(hash, new JsonString(text).GetHashCode());
    }

    [Fact]
    public void Slices_share_the_base_string_until_escapes_need_unescaping()
    {
        const string text = "{\"key\":\"v\\nw\"}";
        var reader = new JsonReader(text);
        reader.ReadObjectStart();
        var key = reader.ReadKey()!.Value;
        Assert.Same(text, key.BaseString);
        Assert.Equal((2, 3), (key.Offset, key.EscapedLength));
        // The raw slice has four characters, v, backslash, n and w; the escape becomes one line
        // feed, which leaves three.
        var value = reader.ReadString()!.Value;
        Assert.Equal((4, 3), (value.EscapedLength, value.Length));
        var whole = new string('w', 3);
        Assert.Same(whole, new JsonString(whole).ToString());
    }

    [Fact]
    public void Raw_control_characters_are_kept()
    {
        Assert.Equal("a\u0001b", Read("\"a\u0001b\"").ToString());
    }

    /// <summary>
    /// Positions count from zero in the raw text. A missing hex digit is reported one past the end,
    /// a lone final backslash at its own index.
    /// </summary>
    [Theory]
    [InlineData("a\\qb", "Invalid escape sequence 'q' at pos 2.  String: a\\qb", "\\q")]
    [InlineData("\\u00G0", "Invalid hex character at position 4.  String: \\u00G0", "\\u00")]
    [InlineData("\\u00", "Invalid hex character at position 4.  String: \\u00", "\\u00")]
    [InlineData("ab\\", "Invalid escape sequence '\\' at pos 2.  String: ab\\", "\\")]
    public void Bad_escapes_surface_as_the_reader_s_parse_error_when_unescaped(string raw, string message, string lastToken)
    {
        var value = new JsonString(raw);
        var error = Assert.Throws<ParseException>(() => value.ToString());
        Assert.Equal(message, error.Message);
        Assert.Equal(lastToken, error.LastToken);
        Assert.Throws<ParseException>(() => new JsonString(raw).GetHashCode());
        Assert.Throws<ParseException>(() => new JsonString(raw).Length);
        Assert.Throws<ParseException>(() => new JsonString(raw) == "x");
    }

    [Fact]
    public void Comparing_two_read_strings_with_a_broken_escape_raises_the_parse_error()
    {
        // Equality of two read strings needs their hashes, which unescape.
        var reader = new JsonReader("""{"k\u12":1,"k\u12":2}""");
        reader.ReadObjectStart();
        var first = reader.ReadKey()!.Value;
        reader.IgnoreObject();
        var second = reader.ReadKey()!.Value;

        var error = Assert.Throws<ParseException>(() => first == second);
        // The position counts in the whole source, not in the key: the key starts at 2 and holds
        // five raw characters, so the missing third hex digit is due at 7, where the closing quote
        // stands.
        Assert.Equal(7, error.Location.Position);
        Assert.Throws<ParseException>(() => first.Equals((object)second));
    }

    [Fact]
    public void The_default_value_is_the_empty_text()
    {
        JsonString value = default;
        Assert.True(value.IsEmpty);
        Assert.Equal("", value.ToString());
        Assert.True(value == "");
        Assert.Equal(1, value.GetHashCode());
    }
}
