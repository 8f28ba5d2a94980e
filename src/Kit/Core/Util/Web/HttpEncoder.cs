/*
 * Escapes text and bytes for URLs, HTML, script strings and header fields, in one pass over the
 * input and with no state kept between calls. The two form encoders share IsUrlSafe and HexDigits:
 * UrlEncode takes bytes the caller has already put in some encoding, UrlEncodeUnicode takes UTF-16
 * characters. The URL and HTML encoders throw on null, so HttpUtility answers null before calling
 * them, while the script and header encoders accept it.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.Core.Util;

/// <summary>The web encodings themselves; <see cref="HttpUtility"/> is the everyday entry point.</summary>
public static class HttpEncoder
{
    /// <summary>
    /// Indexed by a four-bit value, so the order of the digits matters.
    /// </summary>
    private const string HexDigits = "0123456789abcdef";

    /// <summary>Form encoding: unreserved bytes stay, a space becomes "+", every other byte "%xx".</summary>
    public static byte[] UrlEncode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Three bytes per input byte is the worst case, "%xx" for each, so the list never has to
        // grow.
        var encoded = new List<byte>(bytes.Length * 3);
        foreach (var b in bytes)
        {
            // The cast keeps the number, and bytes from 0x80 up then fail the ASCII test in
            // IsUrlSafe. "é" in UTF-8 is C3 A9 and gives "%c3%a9"; the output is pure ASCII, which
            // HttpUtility relies on when it turns it into a string.
            var c = (char)b;
            if (IsUrlSafe(c))
            {
                encoded.Add(b);
            }
            else if (c == ' ')
            {
                encoded.Add((byte)'+');
            }
            else
            {
                encoded.Add((byte)'%');
                encoded.Add((byte)HexDigits[b >> 4]);
                encoded.Add((byte)HexDigits[b & 0xf]);
            }
        }

        return encoded.ToArray();
    }

    /// <summary>Like the form encoding, but a character above 255 becomes "%uxxxx" instead of its UTF-8 bytes.</summary>
    public static string UrlEncodeUnicode(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var encoded = new StringBuilder(value.Length * 3);
        foreach (var c in value)
        {
            if (IsUrlSafe(c))
            {
                encoded.Append(c);
            }
            else if (c == ' ')
            {
                encoded.Append('+');
            }
            else if (c > 255)
            {
                // Four digits hold any UTF-16 unit: "€" gives "%u20ac", and a surrogate pair gives
                // two such groups.
                encoded.Append("%u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                // The character is at most 255 here, so both halves fit HexDigits; "é" (U+00E9)
                // gives "%e9".
                encoded.Append('%').Append(HexDigits[c >> 4]).Append(HexDigits[c & 0xf]);
            }
        }

        return encoded.ToString();
    }

    public static string HtmlEncode(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var encoded = new StringBuilder(value.Length + 16);
        foreach (var c in value)
        {
            // Each input character is looked at once, so the "&" of an appended reference is not
            // escaped again.
            switch (c)
            {
                case '<': encoded.Append("&lt;"); break;
                case '>': encoded.Append("&gt;"); break;
                case '"': encoded.Append("&quot;"); break;
                case '&': encoded.Append("&amp;"); break;
                case '\'': encoded.Append("&#39;"); break;
                // Full-width angle brackets are read as tags by some browsers.
                case '\uff1c': encoded.Append("&#65308;"); break;
                case '\uff1e': encoded.Append("&#65310;"); break;
                default:
                    // This range goes out as decimal references, "é" as "&#233;"; characters above
                    // it, save the two brackets, pass unchanged.
                    if (c >= 160 && c <= 255)
                    {
                        encoded.Append("&#").Append(((int)c).ToString(CultureInfo.InvariantCulture)).Append(';');
                    }
                    else
                    {
                        encoded.Append(c);
                    }

                    break;
            }
        }

        return encoded.ToString();
    }

    /// <summary>
    /// Null counts as empty text, so the result is never null: two quotes with addDoubleQuotes,
    /// otherwise an empty string.
    /// </summary>
    public static string JavaScriptStringEncode(string? value, bool addDoubleQuotes)
    {
        var encoded = new StringBuilder((value?.Length ?? 0) + 2);
        if (addDoubleQuotes)
        {
            encoded.Append('"');
        }

        foreach (var c in value ?? "")
        {
            switch (c)
            {
                case '"': encoded.Append("\\\""); break;
                case '\\': encoded.Append("\\\\"); break;
                case '\b': encoded.Append("\\b"); break;
                case '\f': encoded.Append("\\f"); break;
                case '\n': encoded.Append("\\n"); break;
                case '\r': encoded.Append("\\r"); break;
                case '\t': encoded.Append("\\t"); break;
                default:
                    if (c < ' ')
                    {
                        encoded.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        encoded.Append(c);
                    }

                    break;
            }
        }

        if (addDoubleQuotes)
        {
            encoded.Append('"');
        }

        return encoded.ToString();
    }

    /// <summary>Control characters (other than tab) and DEL cannot travel in a header; they become "%xx".</summary>
    public static void HeaderNameValueEncode(string? headerName, string? headerValue, out string? encodedHeaderName, out string? encodedHeaderValue)
    {
        encodedHeaderName = HeaderEncode(headerName);
        encodedHeaderValue = HeaderEncode(headerValue);
    }

    /// <summary>
    /// Null and empty come back as they are. CR and LF become "%0d" and "%0a", which keeps a value
    /// on one header line.
    /// </summary>
    private static string? HeaderEncode(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return value;
        }

        var encoded = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            if ((c < ' ' && c != '\t') || c == '\x7f')
            {
                encoded.Append('%').Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            }
            else
            {
                encoded.Append(c);
            }
        }

        return encoded.ToString();
    }

    /// <summary>
    /// "+" is not in the set and becomes "%2b", which keeps it apart from the "+" written for a
    /// space.
    /// </summary>
    private static bool IsUrlSafe(char c) =>
        char.IsAsciiLetterOrDigit(c) || c is '!' or '(' or ')' or '*' or '-' or '.' or '_';
}
