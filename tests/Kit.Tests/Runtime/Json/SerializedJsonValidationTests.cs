/*
 * Covers JSON text that arrives already serialized and is put into a JsonFragment by
 * WriteSerialized, PutSerialized or the text constructor. The text is checked token by token and
 * copied without the blanks between tokens, or laid out afresh in pretty mode. Checking goes on
 * from the fragment's current state, so a piece may start inside an open object or leave one open
 * for later calls. Bad text raises ArgumentException with a message that quotes the whole input,
 * and what was accepted before the fault stays in the fragment.
 */
using System.Text;
using Quorvel.Core.JsonUtil;

namespace Kit.Tests.Runtime.Json;

public class SerializedJsonValidationTests
{
    [Theory]
    [InlineData(" { \"a\" : [1, 2] ,\n \"b\":\"x y\" , \"c\" : true, \"d\":null } ", "{\"a\":[1,2],\"b\":\"x y\",\"c\":true,\"d\":null}")]
    [InlineData("[-1.5e+3 , 0.25E-2,1e5 ]", "[-1.5e+3,0.25E-2,1e5]")]
    [InlineData("\"a\\\\\\\"b\"", "\"a\\\\\\\"b\"")]
    [InlineData("\"\\u00e9\\/\\n\"", "\"\\u00e9\\/\\n\"")]
    [InlineData("", "")]
    public void Copies_valid_text_without_blanks_between_tokens(string text, string expected)
    {
        var json = new JsonFragment(false);
        json.WriteSerialized(text);
        Assert.Equal(expected, json.ToString());
    }

    [Fact]
    public void Pretty_print_reindents_serialized_text_like_own_output()
    {
        var json = new JsonFragment(true);
        json.WriteSerialized("{ \"a\":[1, 2], \"b\":\"x y\" }");
        Assert.Equal("{\n\t\"a\":[\n\t\t1,\n\t\t2\n\t],\n\t\"b\":\"x y\"\n}", json.ToString());
    }

    /// <summary>
    /// An unclosed object is no error at the end of the text. The fragment remembers that it is
    /// inside an object after a member, so the next Put writes its comma first and ObjectEnd is
    /// allowed.
    /// </summary>
    [Fact]
    public void Serialized_text_may_leave_an_object_open_for_later_members()
    {
        var json = new JsonFragment(false);
        json.WriteSerialized("{\"a\":1");
        json.Put("b", 2);
        json.ObjectEnd();
        Assert.Equal("{\"a\":1,\"b\":2}", json.ToString());
    }

    [Fact]
    public void Serialized_members_go_straight_into_an_open_object()
    {
        var json = new JsonFragment(false);
        json.ObjectBegin(0);
        // On its own this is no complete JSON value. It passes because the fragment is inside an
        // object and expects a key, so the string may be followed by a colon.
        json.WriteSerialized("\"a\":1");
        json.PutSerialized("b", "[true]");
        json.ObjectEnd();
        Assert.Equal("{\"a\":1,\"b\":[true]}", json.ToString());
    }

    /// <summary>
    /// With validation the blanks go and each piece shrinks from six characters to four, giving 801
    /// in total. Without it the 1201 characters are copied as they stand, blanks included. Tokens
    /// may also fall across the builder's chunk borders.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_builder_is_validated_or_copied_as_asked(bool validate)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < 200; i++)
        {
            sb.Append(" [1] ,"); // many chunks once it grows
        }

        // Closes the list with a value, because validated text must not end in a comma.
        sb.Append("2");
        var json = new JsonFragment(false);
        json.WriteSerialized(sb, validate);
        var expected = validate ? string.Concat(Enumerable.Repeat("[1],", 200)) + "2" : sb.ToString();
        Assert.Equal(expected, json.ToString());
    }

    [Theory]
    [InlineData("[1,]", "Serialized JSON string will unexpectedly terminate an array at index 3.  String: [1,]")]
    [InlineData("{\"a\":}", "Serialized JSON string will unexpectedly terminate an object at index 5.  String: {\"a\":}")]
    [InlineData("}", "Serialized JSON string will unexpectedly terminate an object at index 0.  String: }")]
    [InlineData("[}", "Serialized JSON string will unexpectedly terminate an object at index 1.  String: [}")]
    [InlineData("\"abc", "String unterminated in serialized JSON string.  String: \"abc")]
    [InlineData("1,", "Ending comma in serialized JSON string.  String: 1,")]
    [InlineData("\"a\\xb\"", "Unexpected escape sequence \\x in JSON string at index 2.  String: \"a\\xb\"")]
    [InlineData("\"\\u12\"", "Unexpected end of string where hex digit is expected in serialized JSON string at index 2.  String: \"\\u12\"")]
    [InlineData("\"\\u12G4\"", "Unexpected character G where hex digit expected in serialized JSON string at index 5.  String: \"\\u12G4\"")]
    [InlineData("\"a\u0001\"", "Unescaped control character 1 found in JSON string at index 2.  String: \"a\u0001\"")]
    [InlineData("1.2.3", "Serialized json string has an unexpected decimal at index 3.  String: 1.2.3")]
    [InlineData("1e5.1", "Serialized json string has an unexpected decimal at index 3.  String: 1e5.1")]
    [InlineData("1e5e", "Serialized JSON string has a number with multiple exponents at index 3.  String: 1e5e")]
    [InlineData("1-2", "Serialized json string has - not at beginning or immediately after exponent at index 1.  String: 1-2")]
    [InlineData("1x", "Unexpected character x in serialized JSON string at index 1.  String: 1x")]
    [InlineData("\"a\"\"b\"", "Unexpected string start in serialized json string at index 3.  String: \"a\"\"b\"")]
    [InlineData(",1", "Unexpected comma in serialized JSON string at index 0.  String: ,1")]
    [InlineData("true 1", "Unexpected number start 1 in serialized json string at index 5.  String: true 1")]
    [InlineData("[:", "Unexpected colon not after a string terminator for an object key at index 1.  String: [:")]
    [InlineData("[\"a\":1]", "Unexpected colon not after a string terminator for an object key at index 4.  String: [\"a\":1]")]
    [InlineData("\"a\"[", "Unexpected array start in serialized JSON string at index 3.  String: \"a\"[")]
    [InlineData("1[", "Unexpected character [ in serialized JSON string at index 1.  String: 1[")]
    [InlineData("null{", "Unexpected object start in serialized JSON string at index 4.  String: null{")]
    [InlineData("tru", "Unexpected token in serialized JSON string at index 0.  String: tru")]
    [InlineData("[nul]", "Unexpected token in serialized JSON string at index 1.  String: [nul]")]
    [InlineData("x", "Unexpected character 'x' in serialized JSON string at index 0.  String: x")]
    public void Refuses_invalid_text_with_its_message(string text, string message)
    {
        var json = new JsonFragment(false);
        var error = Assert.Throws<ArgumentException>(() => json.WriteSerialized(text));
        Assert.Equal(message, error.Message);
        // The constructor runs the same checks and must fail with the same message.
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => new JsonFragment(text)).Message);
    }

    /// <summary>
    /// Nothing is rolled back. The tokens before x, including the comma that leads up to it, are
    /// already written when x is refused, so a caller that catches the error holds a partial array.
    /// </summary>
    [Fact]
    public void A_failure_keeps_the_text_accepted_before_it()
    {
        var json = new JsonFragment(false);
        Assert.Throws<ArgumentException>(() => json.WriteSerialized("[1, 2, x]"));
        Assert.Equal("[1,2,", json.ToString());
    }
}
