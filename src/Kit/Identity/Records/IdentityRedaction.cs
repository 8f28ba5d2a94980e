using System.Text;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;

namespace Quorvel.Drak.Services.Identity;

/// <summary>
/// Hides secret values in the text forms of the identity records and errors. The JSON is copied as it
/// stands except for the value of every secret member, at any depth, which becomes "[Redacted]"; a text
/// that is not one strict JSON value is replaced whole, since nothing in it can be told apart.
/// </summary>
internal static class IdentityRedaction
{
    // The service client's marker, so every text form hides secrets alike.
    internal const string Marker = LoggableText.Redacted;

    private const string QuotedMarker = "\"" + Marker + "\"";
    private const int MaxDepth = JsonReader.MaxDepth;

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
        return scanner.TryRedact(out string? redacted) ? redacted : Marker;
    }

    /// <summary>A strict one-pass JSON scanner that copies the text and swaps secret values as it goes.</summary>
    private ref struct Scanner
    {
        private readonly string text;
        private readonly StringBuilder output;
        private int position;
        private int copiedUpTo;

        // Inside a value that is replaced whole, nothing within it is replaced on its own.
        private int insideSecret;

        internal Scanner(string text)
        {
            this.text = text;
            output = new StringBuilder(text.Length);
            position = 0;
            copiedUpTo = 0;
            insideSecret = 0;
        }

        internal bool TryRedact(out string? redacted)
        {
            redacted = null;
            SkipWhitespace();
            if (!Value(0))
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

        private bool Value(int depth)
        {
            if (position >= text.Length || depth > MaxDepth)
            {
                return false;
            }
            switch (text[position])
            {
                case '{':
                    return Object(depth);
                case '[':
                    return Array(depth);
                case '"':
                    return String(out _, out _);
                case 't':
                    return Word("true");
                case 'f':
                    return Word("false");
                case 'n':
                    return Word("null");
                default:
                    return Number();
            }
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
                if (Peek() != '"' || !String(out int keyStart, out int keyLength))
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
                int valueStart = position;
                bool secret = IsSecretKey(new JsonString(text, keyStart, keyLength).ToString());
                insideSecret += secret ? 1 : 0;
                bool read = Value(depth + 1);
                insideSecret -= secret ? 1 : 0;
                if (!read)
                {
                    return false;
                }
                if (secret && insideSecret == 0 && !IsNull(valueStart))
                {
                    output.Append(text, copiedUpTo, valueStart - copiedUpTo).Append(QuotedMarker);
                    copiedUpTo = position;
                }
                SkipWhitespace();
                char next = Peek();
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

        private bool Array(int depth)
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
                if (!Value(depth + 1))
                {
                    return false;
                }
                SkipWhitespace();
                char next = Peek();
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
            int i = start;
            while (i < text.Length)
            {
                char c = text[i];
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
                    char e = text[i + 1];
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
            int i = position;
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
            int start = i;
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

        private readonly bool IsNull(int at) => string.CompareOrdinal(text, at, "null", 0, 4) == 0;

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
