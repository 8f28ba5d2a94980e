/*
 * Reads one JSON value in a single forward pass by recursive descent, giving dictionaries, lists,
 * strings, longs, doubles, bools or null. NextToken skips blanks and classifies what follows,
 * ParseByToken picks the method that reads it, and ParseObject and ParseArray go back through
 * ParseValue for their contents. The methods share one cursor, position, which only moves forward
 * and is not reset, so an instance serves one parse. NextToken consumes commas, closers and words
 * but leaves openers, quotes, colons and numbers in place; whoever handles such a token must step
 * past it.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// The forgiving parser behind <see cref="Json"/> and <see cref="JsonStepwise"/>: what it cannot read
/// becomes null. Two kinds of damage cannot be papered over that way and raise
/// <see cref="FormatException"/>: a broken \u escape and nesting deeper than <see cref="MaxDepth"/>;
/// in strict-number mode (the stepwise twin) so does a number that does not parse.
/// </summary>
internal sealed class LooseJsonParser
{
    /// <summary>
    /// Containers are read by recursion, so this limit also bounds the stack that hostile or
    /// damaged text can use up.
    /// </summary>
    public const int MaxDepth = 128;

    private enum TOKEN
    {
        /// <summary>
        /// Covers both the end of the text and a word that is not a literal.
        /// </summary>
        NONE = 0,
        CURLY_OPEN = 1,
        CURLY_CLOSE = 2,
        SQUARED_OPEN = 3,
        SQUARED_CLOSE = 4,
        COLON = 5,
        COMMA = 6,
        STRING = 7,
        NUMBER = 8,
        TRUE = 9,
        FALSE = 10,
        NULL = 11,
    }

    private readonly string json;
    private readonly bool strictNumbers;
    private int position;
    /// <summary>
    /// Created by the first string with an escape and then reused. One buffer is enough because
    /// strings do not nest and ToString copies the result out.
    /// </summary>
    private StringBuilder? scratch;

    public LooseJsonParser(string json, bool strictNumbers)
    {
        this.json = json;
        this.strictNumbers = strictNumbers;
    }

    /// <summary>Whether the parse was given up for nesting deeper than <see cref="MaxDepth"/>.</summary>
    public bool NestingTooDeep { get; private set; }

    /// <summary>One value from the start of the text; what follows it is ignored.</summary>
    public object? ParseValue() => ParseValue(0);

    private object? ParseValue(int depth) => ParseByToken(NextToken(), depth);

    private object? ParseByToken(TOKEN token, int depth) => token switch
    {
        TOKEN.CURLY_OPEN => ParseObject(depth),
        TOKEN.SQUARED_OPEN => ParseArray(depth),
        TOKEN.STRING => ParseString(),
        TOKEN.NUMBER => ParseNumber(),
        TOKEN.TRUE => true,
        TOKEN.FALSE => false,
        _ => null,
    };

    private Dictionary<string, object?>? ParseObject(int depth)
    {
        CheckDepth(depth);
        position++; // the opening brace
        var table = new Dictionary<string, object?>();
        while (true)
        {
            switch (NextToken())
            {
                case TOKEN.NONE:
                    return null;
                case TOKEN.COMMA:
                    // Commas are skipped rather than demanded, so {"a":1 "b":2} and {,"a":1,} both
                    // read in full.
                    continue;
                case TOKEN.CURLY_CLOSE:
                    return table;
                default:
                    var name = ParseString();
                    if (name is null || NextToken() != TOKEN.COLON)
                    {
                        return null;
                    }

                    position++; // the colon
                    // The indexer lets a repeated name overwrite the earlier value, where Add
                    // would throw. An unknown word costs only its own member: {"a":foo,"b":1}
                    // gives a as null and b as 1.
                    table[name] = ParseValue(depth + 1);
                    break;
            }
        }
    }

    private List<object?>? ParseArray(int depth)
    {
        CheckDepth(depth);
        position++; // the opening bracket
        var array = new List<object?>();
        while (true)
        {
            var token = NextToken();
            switch (token)
            {
                case TOKEN.NONE:
                    // An unknown word ends up here too, so [1,foo] is null as a whole, not a list
                    // with a null element.
                    return null;
                case TOKEN.SQUARED_CLOSE:
                    return array;
                case TOKEN.COMMA:
                    continue;
                case TOKEN.TRUE or TOKEN.FALSE or TOKEN.NULL:
                    // NextToken has already consumed the word, so the value must come from the
                    // token; ParseValue would read the element after it instead.
                    array.Add(ParseByToken(token, depth));
                    break;
                case TOKEN.COLON:
                    // Nothing would ever consume it; an array with a colon is not an array.
                    return null;
                default:
                    // Openers, quotes and numbers are still unread, so ParseValue classifies them
                    // again and gets the same token.
                    array.Add(ParseValue(depth + 1));
                    break;
            }
        }
    }

    /// <summary>Drops the unit at the position (the opening quote) and reads up to the closing quote.</summary>
    private string? ParseString()
    {
        if (position < json.Length)
        {
            position++;
        }

        var start = position;
        // Without a backslash before the closing quote the value is a single slice. For "ab" at
        // index 0, start is 1, quote is 2 and the cursor ends at 4.
        var quote = json.AsSpan(start).IndexOfAny('"', '\\');
        if (quote < 0)
        {
            // Unterminated string: from the end of the text NextToken can only return NONE, so the
            // enclosing containers become null as well.
            position = json.Length;
            return null;
        }

        if (json[start + quote] == '"')
        {
            position = start + quote + 1;
            return json.Substring(start, quote);
        }

        var text = scratch ??= new StringBuilder();
        text.Clear().Append(json, start, quote);
        // Stops on the backslash itself, so the loop decodes the first escape like any later one.
        position = start + quote;
        while (position < json.Length)
        {
            var c = json[position++];
            if (c == '"')
            {
                return text.ToString();
            }

            if (c != '\\')
            {
                text.Append(c);
                continue;
            }

            if (position >= json.Length)
            {
                return null;
            }

            var escaped = json[position++];
            switch (escaped)
            {
                case '"' or '/' or '\\': text.Append(escaped); break;
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u': text.Append(ReadHexUnit()); break;
                default: break; // an unknown escape is dropped with its backslash
            }
        }

        return null;
    }

    /// <summary>
    /// Entered with the cursor just after the u. The result is one UTF-16 unit, so a character
    /// beyond U+FFFF takes two escapes, whose units end up side by side in the text.
    /// </summary>
    private char ReadHexUnit()
    {
        if (position + 4 > json.Length
            || !int.TryParse(json.AsSpan(position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
        {
            // Two back from the cursor is the backslash, which is the index reported.
            throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                $"Invalid \\u escape at index {position - 2}"));
        }

        position += 4;
        return (char)code;
    }

    private object? ParseNumber()
    {
        var word = NextWord();
        // Only loose mode takes an exponent as the mark of a real: 1e5 becomes the double 100000
        // there, while strict mode hands it to long.Parse, which throws.
        var real = strictNumbers ? word.Contains('.') : word.IndexOfAny('.', 'e', 'E') >= 0;
        if (strictNumbers)
        {
            // The cast keeps a whole number boxed as a long; without it the conditional would
            // convert both branches to double.
            return real
                ? double.Parse(word, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture)
                : (object)long.Parse(word, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        if (real)
        {
            return double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
        }

        // A whole number outside the range of long becomes null, not a rounded double.
        return long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null;
    }

    private TOKEN NextToken()
    {
        while (position < json.Length && json[position] is ' ' or '\t' or '\n' or '\r')
        {
            position++;
        }

        if (position >= json.Length)
        {
            return TOKEN.NONE;
        }

        switch (json[position])
        {
            case '{': return TOKEN.CURLY_OPEN;
            case '[': return TOKEN.SQUARED_OPEN;
            case '"': return TOKEN.STRING;
            case ':': return TOKEN.COLON;
            case '}': position++; return TOKEN.CURLY_CLOSE;
            case ']': position++; return TOKEN.SQUARED_CLOSE;
            case ',': position++; return TOKEN.COMMA;
            // Only the first character decides; ParseNumber judges the rest, so 12abc is a NUMBER
            // that loose mode turns into null.
            case '-' or (>= '0' and <= '9'): return TOKEN.NUMBER;
        }

        // The current character is no word break here, so the word has at least one character and
        // the cursor advances even when the word is unknown.
        var word = NextWord();
        return word switch
        {
            "false" => TOKEN.FALSE,
            "true" => TOKEN.TRUE,
            "null" => TOKEN.NULL,
            _ => TOKEN.NONE,
        };
    }

    /// <summary>
    /// Leaves the break character unread: 12} yields 12 and the brace becomes the next token.
    /// </summary>
    private ReadOnlySpan<char> NextWord()
    {
        var start = position;
        while (position < json.Length && !IsWordBreak(json[position]))
        {
            position++;
        }

        return json.AsSpan(start, position - start);
    }

    private static bool IsWordBreak(char c) => c is ' ' or '\t' or '\n' or '\r' or '{' or '}' or '[' or ']' or ',' or ':' or '"';

    private void CheckDepth(int depth)
    {
        // The outermost container has depth 0, so 128 nested ones pass and the 129th throws.
        // Scalars are not counted.
        if (depth >= MaxDepth)
        {
            // Set before the throw, so a caller can tell this FormatException from the others.
            NestingTooDeep = true;
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"Nesting deeper than {MaxDepth} levels"));
        }
    }
}
