using System.Text;
using System.Text.RegularExpressions;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;

namespace Quorvel.Drak.Services.Identity;

/// <summary>
/// Hides secret values in the text forms of the identity records and errors. The JSON is copied as it
/// stands except for the scalar values under secret keys, at any depth, which become "[Redacted]"; an object
/// under a secret key is shown with its own secret members hidden (a token's times, an e-mail-password state
/// stay readable), and an array under one has its scalars hidden. A text that is not one strict JSON value
/// (a request line, a reply cut short) is shown with the values after secret names hidden, however they are
/// written: quoted or bare, after a colon or an equals sign; a secret header's value (authorization, cookie,
/// set-cookie) to the end of its line, any other to the next ',', ';', '&amp;', '}' or ']' or the line's end.
/// </summary>
internal static class IdentityRedaction
{
    // The service client's marker, so every text form hides secrets alike.
    internal const string Marker = LoggableText.Redacted;

    private const string QuotedMarker = "\"" + Marker + "\"";

    private const int MaxDepth = JsonReader.MaxDepth;

    // Declared before the patterns that use it: static fields start in the order they are written.
    private static readonly string[] HeaderNames = ["authorization", "cookie", "set-cookie"];

    // A header that names a secret (authorization, cookie, set-cookie), quoted or not, a colon or equals sign:
    // its value is everything to the end of the line ("Bearer abc", "a=1; b=2").
    private static readonly Regex SecretHeaderInText = new(
        "(?<![\\w-])(?<key>[\"']?(?:" + string.Join('|', HeaderNames.Select(Regex.Escape)) + ")[\"']?)(?![\\w-])(?<sep>[ \t]*[:=][ \t]*)[^\r\n]*",
        RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture | RegexOptions.IgnoreCase,
        TimeSpan.FromSeconds(1));

    // Any other secret name, quoted or not, a colon or equals sign, then its value: a string in either quote (to
    // the end when cut short) or a run, blanks included, to the next ',', ';', '&', '}' or ']' or the line's end.
    // The alternatives cannot overlap, so it runs in linear time.
    private static readonly Regex SecretValueInText = new(
        "(?<![\\w-])(?<key>[\"']?(?:" + string.Join('|', SecretKeys.Names.Except(HeaderNames).Select(Regex.Escape)) + ")[\"']?)(?![\\w-])(?<sep>\\s*[:=]\\s*)"
            + "(?:\"(?:[^\"\\\\]|\\\\.)*\"?|'(?:[^'\\\\]|\\\\.)*'?|[^,;&}\\]\r\n]+)",
        RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture | RegexOptions.IgnoreCase,
        TimeSpan.FromSeconds(1));

    // The kit's one list, so a key hidden in a service reply is hidden in the identity records too.
    internal static bool IsSecretKey(string key) => SecretKeys.IsSecret(key);

    /// <summary>The text with secret values hidden; null stays null.</summary>
    internal static string? Redact(string? json)
    {
        if (json is null)
        {
            return null;
        }

        var scanner = new Scanner(json);
        return scanner.TryRedact(out var redacted) ? redacted : RedactLoose(json);
    }

    private static string RedactLoose(string text)
    {
        try
        {
            var headersHidden = SecretHeaderInText.Replace(text, "${key}${sep}" + QuotedMarker);
            return SecretValueInText.Replace(headersHidden, "${key}${sep}" + QuotedMarker);
        }
        catch (RegexMatchTimeoutException)
        {
            // Better to print nothing of a pathological text than to print it whole.
            return Marker;
        }
    }

    /// <summary>A strict one-pass JSON scanner that copies the text and swaps secret values as it goes.</summary>
    private ref struct Scanner
    {
        private readonly string text;
        private readonly StringBuilder output;
        private int position;
        private int copiedUpTo;

        internal Scanner(string text)
        {
            this.text = text;
            output = new StringBuilder(text.Length);
            position = 0;
            copiedUpTo = 0;
        }

        internal bool TryRedact(out string? redacted)
        {
            redacted = null;
            SkipWhitespace();
            if (!Value(0, false))
            {
                return false;
            }

            SkipWhitespace();
            if (position != text.Length)
            {
                return false;
            }

            output.Append(text, copiedUpTo, text.Length - copiedUpTo);
            redacted = output.ToString();
            return true;
        }

        /// <summary>One value; a scalar under a secret key (<paramref name="secret"/>) is replaced, null stays.</summary>
        private bool Value(int depth, bool secret)
        {
            if (position >= text.Length || depth > MaxDepth)
            {
                return false;
            }

            var start = position;
            bool read;
            switch (text[position])
            {
                case '{':
                    return Object(depth);
                case '[':
                    return Array(depth, secret);
                case 'n':
                    return Word("null");
                case '"':
                    read = String(out _, out _);
                    break;
                case 't':
                    read = Word("true");
                    break;
                case 'f':
                    read = Word("false");
                    break;
                default:
                    read = Number();
                    break;
            }

            if (read && secret)
            {
                output.Append(text, copiedUpTo, start - copiedUpTo).Append(QuotedMarker);
                copiedUpTo = position;
            }

            return read;
        }

        private bool Object(int depth)
        {
            position++;
            SkipWhitespace();
            if (Peek() == '}')
            {
                position++;
                return true;
            }

            while (true)
            {
                SkipWhitespace();
                if (Peek() != '"' || !String(out var keyStart, out var keyLength))
                {
                    return false;
                }

                SkipWhitespace();
                if (Peek() != ':')
                {
                    return false;
                }

                position++;
                SkipWhitespace();
                var secret = IsSecretKey(new JsonString(text, keyStart, keyLength).ToString());
                if (!Value(depth + 1, secret))
                {
                    return false;
                }

                SkipWhitespace();
                var next = Peek();
                position++;
                if (next == '}')
                {
                    return true;
                }

                if (next != ',')
                {
                    return false;
                }
            }
        }

        /// <summary>An array; under a secret key its scalars are hidden, its objects judged member by member.</summary>
        private bool Array(int depth, bool secret)
        {
            position++;
            SkipWhitespace();
            if (Peek() == ']')
            {
                position++;
                return true;
            }

            while (true)
            {
                SkipWhitespace();
                if (!Value(depth + 1, secret))
                {
                    return false;
                }

                SkipWhitespace();
                var next = Peek();
                position++;
                if (next == ']')
                {
                    return true;
                }

                if (next != ',')
                {
                    return false;
                }
            }
        }

        /// <summary>A string at the position; gives the escaped content's start and length.</summary>
        private bool String(out int start, out int length)
        {
            start = position + 1;
            length = 0;
            var i = start;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '"')
                {
                    length = i - start;
                    position = i + 1;
                    return true;
                }

                if (c < ' ')
                {
                    return false;
                }

                if (c == '\\')
                {
                    if (i + 1 >= text.Length)
                    {
                        return false;
                    }

                    var e = text[i + 1];
                    if (e == 'u')
                    {
                        if (i + 5 >= text.Length || !IsHex(text[i + 2]) || !IsHex(text[i + 3]) || !IsHex(text[i + 4]) || !IsHex(text[i + 5]))
                        {
                            return false;
                        }

                        i += 6;
                        continue;
                    }

                    if (e is not ('"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't'))
                    {
                        return false;
                    }

                    i += 2;
                    continue;
                }

                i++;
            }

            return false;
        }

        private bool Number()
        {
            var i = position;
            if (i < text.Length && text[i] == '-')
            {
                i++;
            }

            if (i >= text.Length || !char.IsAsciiDigit(text[i]))
            {
                return false;
            }

            if (text[i] == '0')
            {
                i++;
            }
            else
            {
                while (i < text.Length && char.IsAsciiDigit(text[i]))
                {
                    i++;
                }
            }

            if (i < text.Length && text[i] == '.')
            {
                i++;
                if (!Digits(ref i))
                {
                    return false;
                }
            }

            if (i < text.Length && (text[i] == 'e' || text[i] == 'E'))
            {
                i++;
                if (i < text.Length && (text[i] == '+' || text[i] == '-'))
                {
                    i++;
                }

                if (!Digits(ref i))
                {
                    return false;
                }
            }

            position = i;
            return true;
        }

        private readonly bool Digits(ref int i)
        {
            var start = i;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                i++;
            }

            return i > start;
        }

        private bool Word(string word)
        {
            if (string.CompareOrdinal(text, position, word, 0, word.Length) != 0)
            {
                return false;
            }

            position += word.Length;
            return true;
        }

        private readonly char Peek() => position < text.Length ? text[position] : '\0';

        private void SkipWhitespace()
        {
            while (position < text.Length && text[position] is ' ' or '\t' or '\n' or '\r')
            {
                position++;
            }
        }

        private static bool IsHex(char c) => char.IsAsciiHexDigit(c);
    }
}
