/*
 * Checks JSON text while copying it into mWriter, in one loop that is inside a number, inside a
 * string or between tokens. Progress is held in last, the latest significant character, which
 * tells whether a value has just ended, and in run, the start of accepted text not yet copied.
 * Groups go on the stack the writer's own calls use, so a text may close a group the writer opened
 * or leave one open for later calls. BeforeValue has to run first, as it writes the pending comma;
 * the returned character tells AfterSerialized whether another is due.
 */
using System.Globalization;

namespace Quorvel.Core.JsonUtil;

// The one-pass validator of already serialised text. It copies runs of accepted characters,
// drops blanks outside strings and re-indents at the same points as the writer's own output.
public sealed partial class JsonWriter
{
    /// <summary>Returns the last character written outside blanks, a blank when nothing was.</summary>
    private char ValidateAndWriteString(ReadOnlySpan<char> text, string? whole)
    {
        var last = ' ';
        var inString = false;
        var escape = false;
        var inNumber = false;
        var seenDecimal = false;
        var seenExponent = false;
        var run = 0;

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inNumber)
            {
                if (IsBlank(c))
                {
                    inNumber = false;
                    // The blank ends the number but last keeps its final character, so in "1 2"
                    // the 2 is refused as a value straight after a value.
                    Flush(text, ref run, i, i + 1);
                    continue;
                }

                if (char.IsAsciiDigit(c))
                {
                    last = c;
                    continue;
                }

                switch (c)
                {
                    case '+' or '-':
                        // A leading minus is taken by the structure switch below, so a sign met
                        // here is valid only directly after the exponent letter: 1e-5 passes, 1-5
                        // fails.
                        if (last is not ('e' or 'E'))
                        {
                            Fail(text, run, i, whole, "Serialized json string has {0} not at beginning or immediately after exponent at index {1}.  String: {2}", c, i);
                        }

                        last = c;
                        continue;
                    case '.':
                        // An exponent takes whole digits only, so 1e2.5 fails just as 1.2.3 does.
                        if (seenDecimal || seenExponent)
                        {
                            Fail(text, run, i, whole, "Serialized json string has an unexpected decimal at index {0}.  String: {1}", i);
                        }

                        seenDecimal = true;
                        last = c;
                        continue;
                    case 'e' or 'E':
                        if (seenExponent)
                        {
                            Fail(text, run, i, whole, "Serialized JSON string has a number with multiple exponents at index {0}.  String: {1}", i);
                        }

                        seenExponent = true;
                        last = c;
                        continue;
                    case ',' or ']' or '}':
                        inNumber = false;
                        break; // handled as structure below
                    default:
                        Fail(text, run, i, whole, "Unexpected character {0} in serialized JSON string at index {1}.  String: {2}", c, i);
                        break;
                }
            }
            else if (inString)
            {
                if (escape)
                {
                    if (c is not ('"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't' or 'u'))
                    {
                        Fail(text, run, i, whole, "Unexpected escape sequence \\{0} in JSON string at index {1}.  String: {2}", c, i - 1);
                    }

                    if (c == 'u')
                    {
                        if (i + 5 >= text.Length)
                        {
                            Fail(text, run, i, whole, "Unexpected end of string where hex digit is expected in serialized JSON string at index {0}.  String: {1}", i);
                        }

                        // Looks ahead without moving i; the digits then pass through the loop as
                        // ordinary string characters.
                        for (var h = i + 1; h <= i + 4; h++)
                        {
                            if (!char.IsAsciiHexDigit(text[h]))
                            {
                                Fail(text, run, h, whole, "Unexpected character {0} where hex digit expected in serialized JSON string at index {1}.  String: {2}", text[h], h);
                            }
                        }
                    }

                    escape = false;
                }
                else if (c == '"')
                {
                    inString = false;
                }
                else if (c == '\\')
                {
                    escape = true;
                }
                else if (c < ' ')
                {
                    Fail(text, run, i, whole, "Unescaped control character {0} found in JSON string at index {1}.  String: {2}", (int)c, i);
                }

                last = c;
                continue;
            }

            // The letters e and l end true, false and null, and a quote here can only be a closing
            // one, since an open string never reaches this line.
            var afterValue = last is ']' or '}' or 'e' or 'l' or '"' || char.IsAsciiDigit(last);
            switch (c)
            {
                case ' ' or '\t' or '\n' or '\r':
                    // Copies what stands before the blank and starts the next run after it; in a
                    // row of blanks there is nothing more to copy.
                    Flush(text, ref run, i, i + 1);
                    break;
                case '"':
                    if (afterValue)
                    {
                        Fail(text, run, i, whole, "Unexpected string start in serialized json string at index {0}.  String: {1}", i);
                    }

                    inString = true;
                    last = c;
                    break;
                case ',':
                    if (!afterValue)
                    {
                        Fail(text, run, i, whole, "Unexpected comma in serialized JSON string at index {0}.  String: {1}", i);
                    }

                    last = c;
                    BreakAfter(text, ref run, i);
                    break;
                case '-' or (>= '0' and <= '9'):
                    if (afterValue)
                    {
                        Fail(text, run, i, whole, "Unexpected number start {0} in serialized json string at index {1}.  String: {2}", c, i);
                    }

                    inNumber = true;
                    // Cleared for each number, or the point in the second value of 1.5,2.5 would
                    // be refused.
                    seenDecimal = false;
                    seenExponent = false;
                    last = c;
                    break;
                case ':':
                    // At depth 0 a colon is accepted after a string, so the text can be bare
                    // members such as "a":1; inside a group, the innermost one must be an object.
                    if (last != '"' || (depth > 0 && groups[depth - 1] != GroupType.Object))
                    {
                        Fail(text, run, i, whole, "Unexpected colon not after a string terminator for an object key at index {0}.  String: {1}", i);
                    }

                    last = c;
                    break;
                case '[' or '{':
                    if (afterValue)
                    {
                        Fail(text, run, i, whole, c == '['
                            ? "Unexpected array start in serialized JSON string at index {0}.  String: {1}"
                            : "Unexpected object start in serialized JSON string at index {0}.  String: {1}", i);
                    }

                    // Pushed before the break so that the first member is indented one level
                    // deeper.
                    Push(c == '[' ? GroupType.Array : GroupType.Object);
                    last = c;
                    BreakAfter(text, ref run, i);
                    break;
                case ']' or '}':
                {
                    var type = c == ']' ? GroupType.Array : GroupType.Object;
                    var popped = depth > 0;
                    // Depth is tested first, as --depth at 0 would index below the array. The
                    // entry popped may come from the writer's own ArrayBegin or ObjectBegin.
                    var matches = popped && groups[--depth] == type;
                    if (!matches || last is ':' or ',')
                    {
                        Fail(text, run, i, whole, c == ']'
                            ? "Serialized JSON string will unexpectedly terminate an array at index {0}.  String: {1}"
                            : "Serialized JSON string will unexpectedly terminate an object at index {0}.  String: {1}", i);
                    }

                    if (PrettyPrint)
                    {
                        // Ends the run before the bracket and starts the next one with it, so the
                        // line break falls between them: [1] comes out on three lines.
                        Flush(text, ref run, i, i);
                        LineBreak(depth);
                    }

                    last = c;
                    break;
                }
                case 't' or 'f' or 'n':
                {
                    var word = c == 't' ? "true" : c == 'f' ? "false" : "null";
                    if (!text[i..].StartsWith(word, StringComparison.Ordinal))
                    {
                        Fail(text, run, i, whole, "Unexpected token in serialized JSON string at index {0}.  String: {1}", i);
                    }

                    // The loop's own i++ moves past the last letter: for true at 0, i becomes 3
                    // and the next character read is at 4. The final e or l is what afterValue
                    // looks for.
                    i += word.Length - 1;
                    last = word[^1];
                    break;
                }
                default:
                    Fail(text, run, i, whole, "Unexpected character '{0}' in serialized JSON string at index {1}.  String: {2}", c, i);
                    break;
            }
        }

        // Done before the two end checks, so the builder holds all accepted text even when they
        // throw.
        Flush(text, ref run, text.Length, text.Length);
        if (inString)
        {
            throw Invalid(whole, text, "String unterminated in serialized JSON string.  String: {0}");
        }

        // Groups still open are not an error here; a later ArrayEnd or ObjectEnd can close them.
        if (last == ',')
        {
            throw Invalid(whole, text, "Ending comma in serialized JSON string.  String: {0}");
        }

        return last;
    }

    private static bool IsBlank(char c) => c is ' ' or '\t' or '\n' or '\r';

    /// <summary>Writes the accepted run up to <paramref name="end"/> and starts the next run at <paramref name="next"/>.</summary>
    private void Flush(ReadOnlySpan<char> text, ref int run, int end, int next)
    {
        if (end > run)
        {
            mWriter.Append(text[run..end]);
        }

        run = next;
    }

    private void BreakAfter(ReadOnlySpan<char> text, ref int run, int i)
    {
        if (PrettyPrint)
        {
            // Takes in the character at i, so the break comes after it. Without PrettyPrint the
            // run simply goes on.
            Flush(text, ref run, i + 1, i + 1);
            LineBreak(depth);
        }
    }

    /// <summary>Keeps what was accepted before the bad character, then throws.</summary>
    private void Fail(ReadOnlySpan<char> text, int run, int at, string? whole, string format, params object[] args)
    {
        Flush(text, ref run, at, at);
        // The source text goes last, so its placeholder number equals the count of the other
        // arguments. When whole is null, the string is built from the span only once a failure
        // needs it.
        object[] withText = [.. args, whole ?? text.ToString()];
        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, format, withText));
    }

    private static ArgumentException Invalid(string? whole, ReadOnlySpan<char> text, string format) =>
        new(string.Format(CultureInfo.InvariantCulture, format, whole ?? text.ToString()));
}
