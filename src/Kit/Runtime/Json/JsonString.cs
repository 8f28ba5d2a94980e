using System.Globalization;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// A string read by <see cref="JsonReader"/>: a slice of the escaped source text, unescaped only when asked.
/// Comparing with a plain string allocates nothing, so keys can be dispatched cheaply.
/// Length and hash are cached inside the value, so one value belongs to one thread.
/// </summary>
public struct JsonString : IEquatable<JsonString>, IEquatable<string>
{
    // Stored plus one so that default(JsonString) reads as "not computed" like a fresh value.
    private int lengthPlusOne;
    private int hash;

    public JsonString(string s) : this(s, 0, s?.Length ?? 0)
    {
    }

    public JsonString(string s, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offset + length, s.Length, nameof(length));
        BaseString = s;
        Offset = offset;
        EscapedLength = length;
        lengthPlusOne = 0;
        hash = 0;
    }

    public string BaseString { get; }

    public int Offset { get; }

    public int EscapedLength { get; }

    public readonly bool IsEmpty => EscapedLength == 0;

    private readonly ReadOnlySpan<char> Raw => BaseString is null ? default : BaseString.AsSpan(Offset, EscapedLength);

    /// <summary>The unescaped length.</summary>
    public int Length
    {
        get
        {
            if (lengthPlusOne == 0)
            {
                lengthPlusOne = ComputeLength() + 1;
            }

            return lengthPlusOne - 1;
        }
    }

    public override string ToString()
    {
        var length = Length;
        if (length == 0)
        {
            return string.Empty;
        }

        if (length == EscapedLength)
        {
            return Offset == 0 && EscapedLength == BaseString.Length ? BaseString : BaseString.Substring(Offset, EscapedLength);
        }

        return string.Create(length, this, static (span, self) =>
        {
            var at = self.Offset;
            var end = self.Offset + self.EscapedLength;
            var i = 0;
            while (at < end)
            {
                span[i++] = self.ReadCharAt(ref at);
            }
        });
    }

    public bool Equals(string? other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var raw = Raw;
        if (raw.IndexOf('\\') < 0)
        {
            return raw.SequenceEqual(other);
        }

        if (Length != other.Length)
        {
            return false;
        }

        var at = Offset;
        foreach (var c in other)
        {
            if (ReadCharAt(ref at) != c)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Equal only when spelled alike: two spellings of one text are different raw slices.</summary>
    public bool Equals(JsonString other) =>
        GetHashCode() == other.GetHashCode()
        && EscapedLength == other.EscapedLength
        && Raw.SequenceEqual(other.Raw);

    public override readonly bool Equals(object? obj) => obj switch
    {
        string text => Copy().Equals(text),
        JsonString other => Copy().Equals(other),
        _ => false,
    };

    public override int GetHashCode()
    {
        if (hash == 0)
        {
            hash = ComputeHash();
        }

        return hash;
    }

    public static bool operator ==(JsonString left, string right) => left.Equals(right);

    public static bool operator !=(JsonString left, string right) => !left.Equals(right);

    public static bool operator ==(string left, JsonString right) => right.Equals(left);

    public static bool operator !=(string left, JsonString right) => !right.Equals(left);

    public static bool operator ==(JsonString left, JsonString right) => left.Equals(right);

    public static bool operator !=(JsonString left, JsonString right) => !left.Equals(right);

    // Equals(object) may not change the caller's cache, so it works on a copy.
    private readonly JsonString Copy() => this;

    private readonly int ComputeHash()
    {
        var h = 1;
        var at = Offset;
        var end = Offset + EscapedLength;
        while (at < end)
        {
            h = unchecked(h * 33 + ReadCharAt(ref at));
        }

        return h == 0 ? 1 : h;
    }

    private readonly int ComputeLength()
    {
        var raw = Raw;
        if (raw.IndexOf('\\') < 0)
        {
            return raw.Length;
        }

        var count = 0;
        var at = Offset;
        var end = Offset + EscapedLength;
        while (at < end)
        {
            ReadCharAt(ref at);
            count++;
        }

        return count;
    }

    /// <summary>Decodes the unit at <paramref name="at"/> and moves past it and its escape.</summary>
    private readonly char ReadCharAt(ref int at)
    {
        var c = BaseString[at++];
        if (c != '\\')
        {
            return c;
        }

        var end = Offset + EscapedLength;
        if (at >= end)
        {
            throw InvalidEscape(at - 1, '\\', at - 1);
        }

        var escapeStart = at - 1;
        var e = BaseString[at++];
        switch (e)
        {
            case '"': return '"';
            case '/': return '/';
            case '\\': return '\\';
            case 'b': return '\b';
            case 'f': return '\f';
            case 'n': return '\n';
            case 'r': return '\r';
            case 't': return '\t';
            case 'u':
                var code = 0;
                for (var k = 0; k < 4; k++, at++)
                {
                    var digit = at < end ? HexValue(BaseString[at]) : -1;
                    if (digit < 0)
                    {
                        throw Error(string.Create(CultureInfo.InvariantCulture,
                            $"Invalid hex character at position {at}.  String: {BaseString}"), escapeStart, at);
                    }

                    code = code * 16 + digit;
                }

                return (char)code;
            default:
                throw InvalidEscape(at - 1, e, escapeStart);
        }
    }

    private readonly ParseException InvalidEscape(int index, char unit, int escapeStart) =>
        Error(string.Create(CultureInfo.InvariantCulture, $"Invalid escape sequence '{unit}' at pos {index}.  String: {BaseString}"), escapeStart, index + 1);

    /// <summary>
    /// A broken escape is damage in the text like any syntax error, so it raises the reader's parse error
    /// (whenever it is met: unescaping, comparing, hashing); the last token is the escape itself.
    /// </summary>
    private readonly ParseException Error(string message, int escapeStart, int position)
    {
        var end = Math.Min(Math.Max(position, escapeStart), Offset + EscapedLength);
        return new ParseException(message, TextLocation.Create(BaseString, 0, position, 32), BaseString[escapeStart..end]);
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
