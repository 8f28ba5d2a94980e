/*
 * Reads JSON values on demand from one string, moving two shared indexes forward. Each read calls
 * Next, where TrySkipToToken passes white space and names the token by its first unit; a Parse
 * method then takes the rest of a word, number or string. Objects are read with ReadObjectStart,
 * then ReadKey and one value in turn until ReadKey gives none. Arrays use ReadArrayStart,
 * ReadArrayInitial once, then ReadArrayNext after each element. ReadObject and IgnoreObject run
 * the same steps recursively for values of unknown shape, counting depth, and errors leave through
 * Fail.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// Pull reader over a JSON text: the caller asks for an object, a key, a value, and skips what it
/// does not know. It never copies the text; strings come back as <see cref="JsonString"/> slices.
/// Syntax errors raise <see cref="ParseException"/>. Text of any size or nesting reads on a thread with a
/// 1 MB stack: a number rewritten for the platform's parser is copied onto the stack only up to 256
/// characters (else into a pooled buffer), and trees deeper than <see cref="MaxDepth"/> are an error.
/// </summary>
public partial class JsonReader
{
    /// <summary>Deeper trees are refused rather than risk the stack.</summary>
    public const int MaxDepth = 128;

    private readonly string mString;
    /// <summary>
    /// Index of the next unread unit. Right after Next it is one past the token's first unit, so
    /// only marks such as '{' or ',' are fully read by then.
    /// </summary>
    private int mPosition;
    /// <summary>
    /// Index where the last found token starts. Numbers, bools and null are parsed from here,
    /// strings from mPosition, and error text begins here.
    /// </summary>
    private int mTokenPosition;

    public JsonReader(string jsonString) : this(jsonString, 0)
    {
    }

    public JsonReader(string jsonString, int offset)
    {
        ArgumentNullException.ThrowIfNull(jsonString);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        // An offset equal to the length is allowed; such a reader fails at its first token.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offset, jsonString.Length);
        mString = jsonString;
        mPosition = offset;
        mTokenPosition = offset;
    }

    /// <summary>A second reader at the same place, for looking ahead.</summary>
    public JsonReader(JsonReader reader)
    {
        // The text is shared but the indexes are separate, so reading with one does not move the
        // other.
        ArgumentNullException.ThrowIfNull(reader);
        mString = reader.mString;
        mPosition = reader.mPosition;
        mTokenPosition = reader.mTokenPosition;
    }

    /// <summary>
    /// Takes only the first unit of a string, number or word, leaving the typed reads to start
    /// inside it. Use Peek to choose a typed read.
    /// </summary>
    public JsonToken Next()
    {
        if (!TrySkipToToken(out var token))
        {
            Fail("Cannot get token");
        }

        return token;
    }

    /// <summary>
    /// Puts mPosition back, white space included, so the next read finds the same token.
    /// mTokenPosition stays on the peeked token.
    /// </summary>
    public JsonToken Peek()
    {
        var position = mPosition;
        if (!TrySkipToToken(out var token))
        {
            Fail("Cannot peek token");
        }

        mPosition = position;
        return token;
    }

    /// <summary>
    /// Tokens are tested as bit flags, so expected can join several kinds, such as ArrayEnd |
    /// Comma.
    /// </summary>
    public void Expect(JsonToken actual, JsonToken expected)
    {
        if ((actual & expected) == 0)
        {
            ThrowUnexpected(actual, expected);
        }
    }

    /// <summary>
    /// False means a null was read in place of the object; there are then no members, and ReadKey
    /// must not be called for it.
    /// </summary>
    public bool ReadObjectStart() => ReadGroupStart(JsonToken.ObjectBegin);

    public bool ReadArrayStart() => ReadGroupStart(JsonToken.ArrayBegin);

    /// <summary>The next member name, or none at the end of the object. A comma before it is optional.</summary>
    public JsonString? ReadKey()
    {
        var token = Next();
        if (token == JsonToken.ObjectEnd)
        {
            return null;
        }

        // The comma must lead to another name: {"a":1,} fails because '}' is not Text.
        if (token == JsonToken.Comma)
        {
            token = Next();
        }

        Expect(token, JsonToken.Text);
        var key = ParseJsonString();
        // The colon is taken as well, so the caller must read or skip exactly one value before
        // asking for the next key.
        Expect(Next(), JsonToken.Colon);
        return key;
    }

    /// <summary>
    /// Call once, after ReadArrayStart returned true. It takes the ']' of an empty array; otherwise
    /// the first element is left unread.
    /// </summary>
    public bool ReadArrayInitial()
    {
        if (Peek() == JsonToken.ArrayEnd)
        {
            Next();
            return false;
        }

        return true;
    }

    /// <summary>
    /// Call after each element. In [1,] the comma gives true, and reading the missing element then
    /// fails on ']'.
    /// </summary>
    public bool ReadArrayNext()
    {
        var token = Next();
        Expect(token, JsonToken.ArrayEnd | JsonToken.Comma);
        return token == JsonToken.Comma;
    }

    public void ReadNull()
    {
        Expect(Next(), JsonToken.Null);
        ParseNull();
    }

    /// <summary>
    /// ReadNullOr has already taken a null completely; otherwise it leaves mTokenPosition on the
    /// value, where the parse method starts. The other typed reads work the same way.
    /// </summary>
    public int? ReadInt() => ReadNullOr(JsonToken.Number) ? null : ParseInt();

    public long? ReadLong() => ReadNullOr(JsonToken.Number) ? null : ParseLong();

    public float? ReadFloat() => ReadNullOr(JsonToken.Number) ? null : (float)ParseNumber();

    public double? ReadDouble() => ReadNullOr(JsonToken.Number) ? null : ParseNumber();

    public bool? ReadBool() => ReadNullOr(JsonToken.True | JsonToken.False) ? null : ParseBool();

    public JsonString? ReadString() => ReadNullOr(JsonToken.Text) ? null : ParseJsonString();

    /// <summary>Any value: null, bool, string, double, <c>Dictionary&lt;string, object&gt;</c> or <c>List&lt;object&gt;</c>.</summary>
    public object? ReadObject() => ReadValue(0);

    public Dictionary<string, object?>? ReadDictionary() => ReadDictionary(0);

    public List<object?>? ReadList() => ReadList(0);

    /// <summary>Skips one value of any kind, nesting included.</summary>
    public void IgnoreObject() => IgnoreValue(0);

    private object? ReadValue(int depth)
    {
        // Kept so that the reader can step back before an opening mark: ReadDictionary and
        // ReadList read that mark themselves and would otherwise look for a second one.
        var position = mPosition;
        var tokenPosition = mTokenPosition;
        var token = Next();
        switch (token)
        {
            case JsonToken.Null:
                ParseNull();
                return null;
            case JsonToken.True or JsonToken.False:
                return ParseBool();
            case JsonToken.Text:
                return ParseJsonString().ToString();
            case JsonToken.Number:
                return ParseNumber();
            case JsonToken.ObjectBegin:
                mPosition = position;
                mTokenPosition = tokenPosition;
                return ReadDictionary(depth);
            case JsonToken.ArrayBegin:
                mPosition = position;
                mTokenPosition = tokenPosition;
                return ReadList(depth);
            default:
                Fail("Unexpected token: " + JsonTokenNames.Of(token));
                return null;
        }
    }

    private Dictionary<string, object?>? ReadDictionary(int depth)
    {
        if (!ReadObjectStart())
        {
            return null;
        }

        // Runs before any member is read, so an empty object at the limit is refused too.
        CheckDepth(depth);
        var dictionary = new Dictionary<string, object?>();
        while (ReadKey() is { } key)
        {
            // The indexer lets a repeated name replace the earlier value: {"a":1,"a":2} gives 2.
            dictionary[key.ToString()] = ReadValue(depth + 1);
        }

        return dictionary;
    }

    private List<object?>? ReadList(int depth)
    {
        if (!ReadArrayStart())
        {
            return null;
        }

        CheckDepth(depth);
        var list = new List<object?>();
        if (ReadArrayInitial())
        {
            do
            {
                list.Add(ReadValue(depth + 1));
            }
            while (ReadArrayNext());
        }

        return list;
    }

    /// <summary>
    /// Skipped values still pass through the parse methods, so a malformed number or an open string
    /// fails here as well. The opening mark is already taken, so the loops start directly, with no
    /// step back.
    /// </summary>
    private void IgnoreValue(int depth)
    {
        var token = Next();
        switch (token)
        {
            case JsonToken.Null:
                ParseNull();
                break;
            case JsonToken.True or JsonToken.False:
                ParseBool();
                break;
            case JsonToken.Text:
                ParseJsonString();
                break;
            case JsonToken.Number:
                ParseNumber();
                break;
            case JsonToken.ObjectBegin:
                CheckDepth(depth);
                while (ReadKey() is not null)
                {
                    IgnoreValue(depth + 1);
                }

                break;
            case JsonToken.ArrayBegin:
                CheckDepth(depth);
                if (ReadArrayInitial())
                {
                    do
                    {
                        IgnoreValue(depth + 1);
                    }
                    while (ReadArrayNext());
                }

                break;
            default:
                Fail("Unexpected token: " + JsonTokenNames.Of(token));
                break;
        }
    }

    private void CheckDepth(int depth)
    {
        // The outermost container has depth 0, so 128 nested levels (0 to 127) pass and the 129th
        // fails. Plain values inside the last level are not counted.
        if (depth >= MaxDepth)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"Nesting deeper than {MaxDepth} levels"));
        }
    }

    private bool ReadGroupStart(JsonToken begin)
    {
        var token = Next();
        Expect(token, JsonToken.Null | begin);
        if (token == JsonToken.Null)
        {
            ParseNull();
            return false;
        }

        return true;
    }

    /// <summary>Reads the next token, accepting null or <paramref name="kinds"/>; true when it was null.</summary>
    private bool ReadNullOr(JsonToken kinds)
    {
        var token = Next();
        Expect(token, JsonToken.Null | kinds);
        if (token == JsonToken.Null)
        {
            ParseNull();
            return true;
        }

        return false;
    }

    private bool TrySkipToToken(out JsonToken token)
    {
        var text = mString;
        var i = mPosition;
        while (i < text.Length)
        {
            var c = text[i];
            // Units from 256 up have no table entry and are Undefined, which also means that white
            // space beyond that range is not skipped.
            token = c < 256 ? sTokenLookup[c] : JsonToken.Undefined;
            if (token != JsonToken.Whitespace)
            {
                mTokenPosition = i;
                mPosition = i + 1;
                return true;
            }

            i++;
        }

        // Nothing but white space was left. mTokenPosition keeps its old place, so the error text
        // runs from the last token to the end.
        mPosition = i;
        token = JsonToken.Undefined;
        return false;
    }

    private JsonString ParseJsonString()
    {
        // Next has stepped over the opening quote, so the content starts here.
        var start = mPosition;
        if (start >= mString.Length)
        {
            Fail("Dummy input string");
        }

        var i = start;
        while (true)
        {
            var found = mString.AsSpan(i).IndexOfAny('"', '\\');
            if (found < 0)
            {
                mPosition = mString.Length;
                Fail("Unbalanced input string");
            }

            i += found;
            if (mString[i] == '"')
            {
                break;
            }
            // A backslash escapes the unit after it, also another backslash.
            i += 2;
            // A backslash as the last unit puts i one past the length, where AsSpan would throw
            // its own exception instead of the parse error.
            if (i >= mString.Length)
            {
                mPosition = mString.Length;
                Fail("Unbalanced input string");
            }
        }

        mPosition = i + 1;
        // The slice leaves out both quotes: for "ab" at index 0, start is 1, i is 3 and the length
        // 2, and reading goes on at 4. Escapes are only stepped over, not checked or decoded here.
        return new JsonString(mString, start, i - start);
    }

    private void ParseNull()
    {
        if (!mString.AsSpan(mTokenPosition).StartsWith("null", StringComparison.Ordinal))
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"Unexpected string when null expected at '{mTokenPosition}'"));
        }

        // What follows the word is not examined; in "nullx" the next read meets the 'x' and finds
        // an Undefined token.
        mPosition = mTokenPosition + 4;
    }

    /// <summary>
    /// The token's first letter was enough to get here, so the whole word is compared now, in exact
    /// lower case.
    /// </summary>
    private bool ParseBool()
    {
        var rest = mString.AsSpan(mTokenPosition);
        if (rest.StartsWith("true", StringComparison.Ordinal))
        {
            mPosition = mTokenPosition + 4;
            return true;
        }

        if (rest.StartsWith("false", StringComparison.Ordinal))
        {
            mPosition = mTokenPosition + 5;
            return false;
        }

        Fail(string.Create(CultureInfo.InvariantCulture, $"Unexpected string when bool expected at '{mTokenPosition}'"));
        return false;
    }

    [DoesNotReturn]
    private void ThrowUnexpected(JsonToken actual, JsonToken expected) =>
        Fail(string.Format(CultureInfo.InvariantCulture, "Unexpected token '{0}' expected '{1}'",
            JsonTokenNames.Of(actual), JsonTokenNames.Of(expected)));

    /// <summary>Raises the parse error at the current position, with the last token's text.</summary>
    protected virtual void ThrowError(string message) => throw CreateError(message);

    // Every failure goes through the overridable hook; the reader never goes on past an error.
    [DoesNotReturn]
    private void Fail(string message)
    {
        ThrowError(message);
        // Reached when an override of ThrowError returns; callers count on Fail not coming back.
        throw CreateError(message);
    }

    private ParseException CreateError(string message)
    {
        // Both ends are bounded so that the slice is valid. After a Peek, mPosition can lie before
        // mTokenPosition, and the error text is then empty.
        var from = Math.Min(mTokenPosition, mString.Length);
        var to = Math.Clamp(mPosition, from, mString.Length);
        return new ParseException(message, TextLocation.Create(mString, 0, mPosition, 32), mString[from..to]);
    }
}
