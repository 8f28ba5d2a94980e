/*
 * Turns the digits of a JSON number into an int, a long or a double, and builds the tables that
 * the token scan and the number checks index. The parse methods run once a Number token was found:
 * they start at mTokenPosition, where ParseSign takes the optional minus, and leave mPosition just
 * past the number. Integers go through ParseInteger, which checks the range digit by digit. Reals
 * go through ParseNumber, which computes short values itself and hands the rest to
 * double.TryParse. Bad text ends in Fail, whose error carries the text from mTokenPosition to
 * mPosition.
 */
using System.Buffers;
using System.Globalization;

namespace Quorvel.Core.JsonUtil;

// Numbers and the character tables behind the reader's token scan.
public partial class JsonReader
{
    private static readonly JsonToken[] sTokenLookup = BuildTokenLookup();
    /// <summary>
    /// Units that may stand right after a number. The quote is among them, so {"a":1"b":2} passes,
    /// in line with ReadKey's optional comma.
    /// </summary>
    private static readonly bool[] sWordBreakLookup = BuildBreakLookup("{}[],:\"");
    /// <summary>
    /// Units that may follow a lone 0.
    /// </summary>
    private static readonly bool[] sNumberBreakLookup = BuildBreakLookup("}],");

    // Every power here is exact in a double, so one multiply or divide rounds correctly.
    private static readonly double[] sExactPowers =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>
    /// Whole numbers up to 2^53 convert to double without rounding, which the single multiply or
    /// divide in ParseNumber relies on.
    /// </summary>
    private const long MaxExactMantissa = 1L << 53;
    /// <summary>
    /// Keeps the running exponent inside an int: the largest step is 100,000 * 10 + 9 = 1,000,009.
    /// </summary>
    private const int ExponentCap = 100_000;

    // "E", a sign and the capped exponent's digits.
    private const int ExponentTextRoom = 12;
    private const int StackNumberLimit = 256;

    /// <summary>
    /// The cast loses nothing, because ParseInteger refuses values outside the range that min sets.
    /// </summary>
    private int ParseInt() => (int)ParseInteger(int.MinValue, isLong: false);

    private long ParseLong() => ParseInteger(long.MinValue, isLong: true);

    /// <summary>Integers are accumulated as negatives, so the type's minimum fits before the sign is applied.</summary>
    private long ParseInteger(long min, bool isLong)
    {
        var s = mString;
        var i = ParseSign(out var negative,
            isLong ? "ParseLong failed. Invalid char '{0}' immediately after a sign char" : "ParseInt failed. Invalid char '{0}' immediately after a sign char",
            isLong ? "ParseLong failed. Invalid first char '{0}'" : "ParseInt failed. Invalid first char '{0}'");

        // A leading 0 must be the whole number: "0" and "-0" give 0, while "07" fails.
        if (s[i] == '0')
        {
            i++;
            if (i < s.Length && !IsNumberBreak(s[i]))
            {
                mPosition = i;
                Fail(isLong ? "Leading 0 is detected while parsing a long value" : "Leading 0 is detected while parsing an int value");
            }

            mPosition = i;
            return 0;
        }

        // For int these are -214748364 and 8: with v at -214748364, a further 8 still fits, and a
        // 9 is refused before the multiply can leave the range.
        var minDiv10 = min / 10;
        var minLastDigit = -(min % 10);
        long v = 0;
        for (; i < s.Length && char.IsAsciiDigit(s[i]); i++)
        {
            var d = s[i] - '0';
            if (v < minDiv10 || (v == minDiv10 && d > minLastDigit))
            {
                mPosition = i;
                Fail(isLong ? "The number exceeds the range of long type" : "The number exceeds the range of int type");
            }

            v = v * 10 - d;
        }

        mPosition = i;
        // "12.5" and "1e3" fail here, since '.' and 'e' are not breaks; the integer reads take no
        // fraction or exponent.
        if (i < s.Length && !IsWordBreak(s[i]))
        {
            Fail(isLong ? "Unexpected character after long number" : "Unexpected character after int number");
        }

        if (!negative)
        {
            // The minimum has no positive counterpart: an unsigned 2147483648 passes the loop as
            // int.MinValue and must be refused before the sign is turned.
            if (v == min)
            {
                Fail(isLong ? "The number exceeds the range of long type" : "The number exceeds the range of int type");
            }

            v = -v;
        }

        return v;
    }

    /// <summary>
    /// A real number, correctly rounded: short mantissas with small exponents are exact in one
    /// floating operation; anything else goes through the platform's parser on the same text.
    /// </summary>
    private double ParseNumber()
    {
        var s = mString;
        var start = mTokenPosition;
        var i = ParseSign(out var negative, "Invalid char '{0}' immediately after a sign char", "Invalid first char '{0}' in a number");

        // A leading 0 may stand alone or before a point: "0" and "0.5" pass, "01" and "0e5" fail.
        if (s[i] == '0')
        {
            if (i + 1 >= s.Length || IsNumberBreak(s[i + 1]))
            {
                mPosition = i + 1;
                return 0;
            }

            if (s[i + 1] != '.')
            {
                mPosition = i + 1;
                Fail("Leading 0 is detected while parsing a number");
            }
        }

        long mantissa = 0;
        var exact = true;
        for (; i < s.Length && char.IsAsciiDigit(s[i]); i++)
        {
            Accumulate(ref mantissa, ref exact, s[i]);
        }

        // Whole numbers end here. The mantissa may be one digit past 2^53, so the conversion to
        // double can round, but only once.
        if (exact && (i >= s.Length || IsWordBreak(s[i])))
        {
            mPosition = i;
            return negative ? -mantissa : mantissa;
        }

        var fractionDigits = 0;
        // ParseSign has ensured at least one digit, so i - 1 is inside the number. The last unit
        // taken is tracked for the end-of-text check below.
        var lastUnit = s[i - 1];
        if (i < s.Length && s[i] == '.')
        {
            lastUnit = '.';
            for (i++; i < s.Length && char.IsAsciiDigit(s[i]); i++)
            {
                Accumulate(ref mantissa, ref exact, s[i]);
                fractionDigits++;
                lastUnit = s[i];
            }
        }

        var mantissaEnd = i;
        var exponent = 0;
        // Set for an exponent without digits or with "-+"; both need rewriting before
        // double.TryParse can take them.
        var oddExponent = false;
        if (i < s.Length && s[i] is 'e' or 'E')
        {
            lastUnit = s[i++];
            var negativeExponent = false;
            if (i < s.Length && s[i] == '-')
            {
                negativeExponent = true;
                lastUnit = s[i++];
            }

            if (i < s.Length && s[i] == '+')
            {
                oddExponent |= negativeExponent;
                lastUnit = s[i++];
            }

            var digitsStart = i;
            for (; i < s.Length && char.IsAsciiDigit(s[i]); i++)
            {
                exponent = Math.Min(exponent * 10 + (s[i] - '0'), ExponentCap);
                lastUnit = s[i];
            }

            oddExponent |= i == digitsStart;
            if (negativeExponent)
            {
                exponent = -exponent;
            }
        }

        mPosition = i;
        // Before more text, a break is enough, so "1e," reads as 1. At the end of the text the
        // last unit must be a digit, so a final "1e" or "1." fails.
        if (i < s.Length ? !IsWordBreak(s[i]) : !char.IsAsciiDigit(lastUnit))
        {
            Fail("Unexpected character after number");
        }

        // "12.5e3" has mantissa 125, one fraction digit and exponent 3, so the scale is 2 and the
        // result 125 * 100 = 12500.
        var scale = exponent - fractionDigits;
        // The exact flag drops only after the mantissa has passed 2^53, so the mantissa itself is
        // tested too.
        if (exact && mantissa <= MaxExactMantissa && scale >= -22 && scale <= 22)
        {
            // Negative scales divide, because 0.1 and its like have no exact double: "0.3" is 3 /
            // 10, rounded once.
            var value = scale >= 0 ? mantissa * sExactPowers[scale] : mantissa / sExactPowers[-scale];
            return negative ? -value : value;
        }

        // "1e-+30" is rebuilt from "1" and -30. Other forms are parsed from their own text, sign
        // included, so the capped exponent does not reach the result.
        var parsed = oddExponent
            ? TryParseWithExponent(s.AsSpan(start, mantissaEnd - start), exponent, out var result)
            : double.TryParse(s.AsSpan(start, i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
        if (!parsed)
        {
            Fail("Number could not be read");
        }

        return result;
    }

    /// <summary>An optional minus and the first digit; returns the index of that digit.</summary>
    private int ParseSign(out bool negative, string invalidAfterSign, string invalidFirst)
    {
        var s = mString;
        // The token scan stopped on a minus or a digit, so this index lies inside the text.
        var i = mTokenPosition;
        negative = s[i] == '-';
        if (negative)
        {
            i++;
            if (i >= s.Length)
            {
                mPosition = i;
                Fail("Unexpected end of json after the '-' sign");
            }

            if (!char.IsAsciiDigit(s[i]))
            {
                mPosition = i;
                Fail(Format(invalidAfterSign, s[i]));
            }
        }
        else if (!char.IsAsciiDigit(s[i]))
        {
            Fail(Format(invalidFirst, s[i]));
        }

        return i;
    }

    /// <summary>
    /// The limit is tested before the multiply, so the mantissa stays at or below 10 * 2^53 + 9,
    /// well inside a long. Digits after that are dropped and exact turns false, which sends the
    /// number to the platform's parser.
    /// </summary>
    private static void Accumulate(ref long mantissa, ref bool exact, char digit)
    {
        if (mantissa > MaxExactMantissa)
        {
            exact = false;
            return;
        }

        mantissa = mantissa * 10 + (digit - '0');
    }

    /// <summary>
    /// Forms the platform parser does not take ("1e", "1e-+5") are rewritten with a plain exponent.
    /// The copy goes on the stack only while it is short: a reply may hold millions of digits.
    /// </summary>
    private static bool TryParseWithExponent(ReadOnlySpan<char> mantissa, int exponent, out double value)
    {
        var needed = mantissa.Length + ExponentTextRoom;
        var rented = needed > StackNumberLimit ? ArrayPool<char>.Shared.Rent(needed) : null;
        try
        {
            var text = rented ?? stackalloc char[StackNumberLimit];
            mantissa.CopyTo(text);
            var length = mantissa.Length;
            text[length++] = 'E';
            exponent.TryFormat(text[length..], out var written, default, CultureInfo.InvariantCulture);
            length += written;
            // Both kinds of buffer can be longer than the text, so only the filled part is parsed.
            return double.TryParse(text[..length], NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<char>.Shared.Return(rented);
            }
        }
    }

    /// <summary>
    /// The bound keeps the index inside the table; units from 256 up are not breaks.
    /// </summary>
    private static bool IsWordBreak(char c) => c < 256 && sWordBreakLookup[c];

    private static bool IsNumberBreak(char c) => c < 256 && sNumberBreakLookup[c];

    private static string Format(string format, char unit) => string.Format(CultureInfo.InvariantCulture, format, unit);

    // The eight units below 256 that count as white space.
    private static bool IsBlank(int c) => c is >= 0x09 and <= 0x0D or 0x20 or 0x85 or 0xA0;

    /// <summary>
    /// The kind is chosen by the first unit alone: 't' gives True before ParseBool has checked the
    /// word. '+' and '.' stay Undefined, so a number cannot start with them.
    /// </summary>
    private static JsonToken[] BuildTokenLookup()
    {
        var table = new JsonToken[256];
        for (var c = 0; c < table.Length; c++)
        {
            table[c] = c switch
            {
                _ when IsBlank(c) => JsonToken.Whitespace,
                '"' => JsonToken.Text,
                '-' or (>= '0' and <= '9') => JsonToken.Number,
                't' => JsonToken.True,
                'f' => JsonToken.False,
                'n' => JsonToken.Null,
                '{' => JsonToken.ObjectBegin,
                '}' => JsonToken.ObjectEnd,
                '[' => JsonToken.ArrayBegin,
                ']' => JsonToken.ArrayEnd,
                ':' => JsonToken.Colon,
                ',' => JsonToken.Comma,
                _ => JsonToken.Undefined,
            };
        }

        return table;
    }

    /// <summary>
    /// White space is added to the marks, so "5 " ends a number just as "5," does.
    /// </summary>
    private static bool[] BuildBreakLookup(string marks)
    {
        var table = new bool[256];
        for (var c = 0; c < table.Length; c++)
        {
            table[c] = IsBlank(c) || marks.Contains((char)c);
        }

        return table;
    }
}
