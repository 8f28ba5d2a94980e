/*
 * Pins what JsonReader accepts, refuses and reports. A reader is a cursor over one text, so calls
 * must follow the order of the tokens: a start method opens a group, ReadKey or ReadArrayNext
 * steps through it, and a value method or IgnoreObject consumes each value. A JSON null comes back
 * as null or, from the start methods, as false. Some tests pin leniency, such as missing commas
 * between members, so a stricter reader would break them.
 */
using System.Globalization;
using Quorvel.Core.JsonUtil;

namespace Kit.Tests.Runtime.Json;

public class JsonReaderTests
{
    /// <summary>
    /// Builds a fresh reader for the call and returns the error, so that callers can check its
    /// location as well as its message.
    /// </summary>
    private static ParseException Fails(string text, Action<JsonReader> read) =>
        Assert.Throws<ParseException>(() => read(new JsonReader(text)));

    [Fact]
    public void Reads_an_object_by_keys_and_skips_unknown_values()
    {
        // No comma stands between the skipped array and "name", so the loop also needs ReadKey to
        // go on without one.
        var reader = new JsonReader("{\"id\": 7 ,\n \"skip\" : [1, {\"x\": null}, \"s\", true]\n \"name\":\"Ann\", \"ok\":false, \"none\":null}");
        Assert.True(reader.ReadObjectStart());
        var seen = new List<string>();
        int? id = null;
        string? name = null;
        bool? ok = null;
        // ReadKey gives null at the closing brace, which ends the loop. Each branch must consume
        // exactly one value, or the next ReadKey would meet a value where it wants a key.
        while (reader.ReadKey() is { } key)
        {
            seen.Add(key.ToString());
            if (key == "id")
            {
                id = reader.ReadInt();
            }
            else if (key == "name")
            {
                name = reader.ReadString()?.ToString();
            }
            else if (key == "ok")
            {
                ok = reader.ReadBool();
            }
            else if (key == "none")
            {
                Assert.Null(reader.ReadLong());
            }
            else
            {
                reader.IgnoreObject();
            }
        }

        Assert.Equal(["id", "skip", "name", "ok", "none"], seen);
        Assert.Equal((7, "Ann", false), (id, name, ok));
    }

    [Fact]
    public void Null_in_place_of_a_group_is_consumed()
    {
        var reader = new JsonReader("[null, null, {}]");
        Assert.True(reader.ReadArrayStart());
        // Tells whether there is a first element and leaves it unread; ReadArrayNext is for the
        // separators after it.
        Assert.True(reader.ReadArrayInitial());
        // False means that a null stood here and has been consumed, so the next call must be
        // ReadArrayNext and not ReadKey.
        Assert.False(reader.ReadObjectStart());
        Assert.True(reader.ReadArrayNext());
        Assert.False(reader.ReadArrayStart());
        Assert.True(reader.ReadArrayNext());
        Assert.True(reader.ReadObjectStart());
        // This null key also takes the closing brace of the empty object, which leaves the reader
        // at the end of the array.
        Assert.Null(reader.ReadKey());
        Assert.False(reader.ReadArrayNext());
    }

    [Fact]
    public void An_empty_array_ends_at_once()
    {
        var reader = new JsonReader(" [ ] ");
        Assert.True(reader.ReadArrayStart());
        Assert.False(reader.ReadArrayInitial());
    }

    [Fact]
    public void The_copy_reads_ahead_without_moving_the_original()
    {
        var reader = new JsonReader("[1, 2]");
        reader.ReadArrayStart();
        // The copy starts where the original stands, just after the bracket, and then moves on its
        // own.
        var ahead = new JsonReader(reader);
        Assert.Equal(1, ahead.ReadInt());
        Assert.Equal(JsonToken.Number, reader.Peek());
        Assert.Equal(1, reader.ReadInt());
    }

    [Fact]
    public void Starts_at_the_given_offset()
    {
        // Offset 2 is the space before 42, so leading whitespace is skipped from there too.
        Assert.Equal(42L, new JsonReader("xx 42", 2).ReadLong());
    }

    /// <summary>
    /// The lowest int has a magnitude of 2147483648, one more than the highest int, so it can't be
    /// read as a positive int and then negated. In the last row the brace ends the number without
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("-0", 0)]
    [InlineData("7", 7)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("12}", 12)]
    public void ReadInt_reads_the_range(string text, int expected)
    {
        Assert.Equal(expected, new JsonReader(text).ReadInt());
    }

    [Theory]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("3000000000", 3000000000L)]
    public void ReadLong_reads_the_range(string text, long expected)
    {
        Assert.Equal(expected, new JsonReader(text).ReadLong());
    }

    /// <summary>
    /// The zero check comes before the check of what follows the number: 0.5 is reported as a
    /// leading zero, while 1.5 gets past it and fails at the point. The first two rows are one step
    /// outside the range.
    /// </summary>
    [Theory]
    [InlineData("2147483648", "The number exceeds the range of int type")]
    [InlineData("-2147483649", "The number exceeds the range of int type")]
    [InlineData("01", "Leading 0 is detected while parsing an int value")]
    [InlineData("0.5", "Leading 0 is detected while parsing an int value")]
    [InlineData("1.5", "Unexpected character after int number")]
    [InlineData("-", "Unexpected end of json after the '-' sign")]
    [InlineData("-a", "ParseInt failed. Invalid char 'a' immediately after a sign char")]
    [InlineData("\"1\"", "Unexpected token 'Text' expected 'Null, Number'")]
    public void ReadInt_errors(string text, string message)
    {
        Assert.Equal(message, Fails(text, r => r.ReadInt()).Message);
    }

    [Theory]
    [InlineData("9223372036854775808", "The number exceeds the range of long type")]
    [InlineData("-01", "Leading 0 is detected while parsing a long value")]
    [InlineData("5x", "Unexpected character after long number")]
    [InlineData("--1", "ParseLong failed. Invalid char '-' immediately after a sign char")]
    public void ReadLong_errors(string text, string message)
    {
        Assert.Equal(message, Fails(text, r => r.ReadLong()).Message);
    }

    [Theory]
    [InlineData("1e3", 1000.0)]
    [InlineData("0.5", 0.5)]
    [InlineData("2.5E-3", 0.0025)]
    [InlineData("0.3", 0.3)]
    [InlineData("-0.1", -0.1)]
    [InlineData("1e-+2", 0.01)]
    [InlineData("3e", 3.0)]
    [InlineData("1.7976931348623157e308", double.MaxValue)]
    [InlineData("1e400", double.PositiveInfinity)]
    public void ReadDouble_reads_numbers(string text, double expected)
    {
        // The added space matters for "3e": an exponent without digits reads as 3 when more text
        // follows, but is an error at the very end, as "1e" in ReadDouble_errors shows. The form
        // 1e-+2 counts as 1e-2, which is 0.01, and 1e400 becomes infinity where the integer
        // readers would raise a range error.
        Assert.Equal(expected, new JsonReader(text + " ").ReadDouble());
    }

    [Theory]
    [InlineData("0.3")]
    [InlineData("0.1")]
    [InlineData("2.2250738585072014e-308")]
    [InlineData("5e-324")]
    [InlineData("9007199254740993")]
    [InlineData("123456789012345678901234567890")]
    [InlineData("0.000000000000000000000000001234567")]
    [InlineData("3.141592653589793238462643383279")]
    [InlineData("-98765.4321e-12")]
    [InlineData("4.35")]
    [InlineData("1e23")]
    public void ReadDouble_is_correctly_rounded(string text)
    {
        // The platform's parser gives the expected value, with the invariant culture so that the
        // point is the decimal sign on any machine. For example, 9007199254740993 is 2^53 + 1,
        // halfway between two doubles, and rounds to the even one, 9007199254740992.
        var expected = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        Assert.Equal(expected, new JsonReader(text).ReadDouble());
        // The float is expected to be the double narrowed, so it is rounded twice and need not
        // equal a direct float parse.
        Assert.Equal((float)expected, new JsonReader(text).ReadFloat());
    }

    /// <summary>
    /// A first zero may be followed by a fraction, as in 0.5, but not by an exponent. The text ".5"
    /// fails before any digits are read, because a point does not start a token.
    /// </summary>
    [Theory]
    [InlineData("0e5", "Leading 0 is detected while parsing a number")]
    [InlineData("1.", "Unexpected character after number")]
    [InlineData("1e", "Unexpected character after number")]
    [InlineData("1E-", "Unexpected character after number")]
    [InlineData("1.5x", "Unexpected character after number")]
    [InlineData("-", "Unexpected end of json after the '-' sign")]
    [InlineData("-x", "Invalid char 'x' immediately after a sign char")]
    [InlineData(".5", "Unexpected token 'Undefined' expected 'Null, Number'")]
    public void ReadDouble_errors(string text, string message)
    {
        Assert.Equal(message, Fails(text, r => r.ReadDouble()).Message);
    }

    [Fact]
    public void A_lone_zero_ends_at_the_comma()
    {
        // The zero has to end right before the comma, or ReadArrayNext would find no separator.
        // ReadArrayInitial can be left out because the array is known to have a first element.
        var reader = new JsonReader("[-0,1]");
        reader.ReadArrayStart();
        Assert.Equal(0.0, reader.ReadDouble());
        Assert.True(reader.ReadArrayNext());
        Assert.Equal(1.0, reader.ReadDouble());
        Assert.False(reader.ReadArrayNext());
    }

    /// <summary>
    /// Positions in the messages count from zero, so the bad word in [tru] is at 1. In the
    /// "Unbalanced" row the last quote is escaped, so the string never closes.
    /// </summary>
    [Theory]
    [InlineData("\"x\"", "ReadObjectStart", "Unexpected token 'Text' expected 'Null, ObjectBegin'")]
    [InlineData("\uFEFF{}", "ReadObjectStart", "Unexpected token 'Undefined' expected 'Null, ObjectBegin'")]
    [InlineData("[1 2]", "ArrayNext", "Unexpected token 'Number' expected 'ArrayEnd, Comma'")]
    [InlineData("{\"a\":1,}", "Keys", "Unexpected token 'ObjectEnd' expected 'Text'")]
    [InlineData("{\"a\" 1}", "Keys", "Unexpected token 'Number' expected 'Colon'")]
    [InlineData("   ", "ReadObject", "Cannot get token")]
    [InlineData("  ", "Peek", "Cannot peek token")]
    [InlineData(":", "ReadObject", "Unexpected token: Colon")]
    [InlineData("]", "Ignore", "Unexpected token: ArrayEnd")]
    [InlineData("nul", "ReadNull", "Unexpected string when null expected at '0'")]
    [InlineData("[tru]", "ReadObject", "Unexpected string when bool expected at '1'")]
    [InlineData("\"", "ReadString", "Dummy input string")]
    [InlineData("\"abc\\\"", "ReadString", "Unbalanced input string")]
    [InlineData("true", "ReadNull", "Unexpected token 'True' expected 'Null'")]
    [InlineData("1", "ReadBool", "Unexpected token 'Number' expected 'Null, True, False'")]
    public void Syntax_errors_have_their_messages(string text, string operation, string message)
    {
        // Each entry makes the calls that lead up to the failure, and the rows may stop at
        // different ones: with "Keys", {"a" 1} fails in the first ReadKey and {"a":1,} in the
        // second.
        Action<JsonReader> read = operation switch
        {
            "ReadObjectStart" => r => r.ReadObjectStart(),
            "ArrayNext" => r => { r.ReadArrayStart(); r.ReadArrayInitial(); r.ReadInt(); r.ReadArrayNext(); }
            ,
            "Keys" => r => { r.ReadObjectStart(); r.ReadKey(); r.ReadInt(); r.ReadKey(); r.ReadInt(); r.ReadKey(); }
            ,
            "ReadObject" => r => r.ReadObject(),
            "Peek" => r => r.Peek(),
            "Ignore" => r => r.IgnoreObject(),
            "ReadNull" => r => r.ReadNull(),
            "ReadString" => r => r.ReadString(),
            "ReadBool" => r => r.ReadBool(),
            _ => throw new ArgumentOutOfRangeException(nameof(operation), operation, null),
        };
        var error = Fails(text, read);
        Assert.Equal(message, error.Message);
        // Same compares references: the location holds the very string that was given to the
        // reader.
        Assert.Same(text, error.Location.Text);
    }

    [Fact]
    public void Members_need_no_comma_but_elements_do()
    {
        // A comma before the first member is passed over too. Array elements are stricter: [1 2]
        // is refused in Syntax_errors_have_their_messages.
        var reader = new JsonReader("{,\"a\":1 \"b\":2}");
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 1.0, ["b"] = 2.0 }, reader.ReadDictionary());
    }

    [Fact]
    public void An_error_reports_line_column_excerpt_and_last_token()
    {
        const string text = "{\n  \"a\": 1,\n  \"b\": x\n}";
        var reader = new JsonReader(text);
        reader.ReadObjectStart();
        reader.ReadKey();
        reader.ReadInt();
        reader.ReadKey();
        var error = Assert.Throws<ParseException>(() => reader.ReadInt());
        Assert.Equal((2, 8, 20), (error.Location.Line, error.Location.Column, error.Location.Position));
        // Line breaks appear as spaces in the excerpt, and the caret marks the position.
        Assert.Equal("{   \"a\": 1,   \"b\": x^ }", error.Location.Context);
        // The column is printed before the line.
        Assert.Equal("(8,2) {   \"a\": 1,   \"b\": x^ }", error.Location.ToString());
        Assert.Equal("x", error.LastToken);
    }

    [Fact]
    public void The_excerpt_reaches_32_units_each_side()
    {
        var text = "[" + string.Join(",", Enumerable.Repeat("1", 40)) + ",x," + string.Join(",", Enumerable.Repeat("2", 40)) + "]";
        var error = Fails(text, r => r.IgnoreObject());
        // The bracket, 79 characters of ones and a comma put x at index 81, so the position is 82.
        // With a single line the column is the same number.
        var at = text.IndexOf('x') + 1;
        Assert.Equal(text.Substring(at - 32, 32) + "^" + text.Substring(at, 32), error.Location.Context);
        Assert.Equal(0, error.Location.Line);
        Assert.Equal(at, error.Location.Column);
    }

    [Fact]
    public void ReadObject_builds_the_free_form_tree()
    {
        // The key "n" comes twice and the last value wins, without an error. Whole numbers become
        // double in this tree.
        var value = new JsonReader("{\"n\":1,\"s\":\"a\\tb\",\"l\":[true,null,-2.5],\"o\":{\"k\":false},\"n\":3}").ReadObject();
        var expected = new Dictionary<string, object?>
        {
            ["n"] = 3.0,
            ["s"] = "a\tb",
            ["l"] = new List<object?> { true, null, -2.5 },
            ["o"] = new Dictionary<string, object?> { ["k"] = false },
        };
        Assert.Equal(expected, value);
        Assert.Null(new JsonReader("null").ReadDictionary());
        Assert.Null(new JsonReader("null").ReadList());
    }

    [Fact]
    public void Utils_read_elements_with_the_callers_function()
    {
        // The function must consume exactly one element each time, since the helper handles only
        // the brackets and separators around it.
        Assert.Equal([1, 2, 3], JsonReaderUtils.ParseList(new JsonReader("[1,2,3]"), r => r.ReadInt()!.Value));
        Assert.Equal(new Dictionary<string, string?> { ["a"] = "x", ["b"] = null },
            JsonReaderUtils.ParseDictionary(new JsonReader("{\"a\":\"x\",\"b\":null}"), r => r.ReadString()?.ToString()));
        // A JSON null gives null and not an empty collection, so callers can tell the two apart.
        Assert.Null(JsonReaderUtils.ParseList(new JsonReader("null"), r => r.ReadInt()));
        Assert.Null(JsonReaderUtils.ParseDictionary(new JsonReader("null"), r => r.ReadInt()));
    }

    [Theory]
    [InlineData("ReadObject")]
    [InlineData("Ignore")]
    public void Nesting_beyond_the_limit_is_a_parse_error_not_a_stack_overflow(string operation)
    {
        // Both operations need the limit, as a stack overflow would end the test process and could
        // not be caught.
        var deep = new string('[', 100_000) + new string(']', 100_000);
        Action<JsonReader> read = operation == "Ignore" ? r => r.IgnoreObject() : r => r.ReadObject();
        Assert.Equal("Nesting deeper than 128 levels", Fails(deep, read).Message);

        // Exactly MaxDepth levels must still pass, which guards the limit against being one too
        // low.
        var limit = new string('[', JsonReader.MaxDepth) + new string(']', JsonReader.MaxDepth);
        read(new JsonReader(limit));
    }
}
