using System.Buffers;
using System.Globalization;
using System.Text;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// Scalar text of <see cref="Json"/> and <see cref="JsonStepwise"/>. Unlike the typed writer these
/// escape everything outside printable ASCII, in lower-case hex, so the text is pure ASCII.
/// </summary>
internal static class LooseJsonText
{
    private const string HexLower = "0123456789abcdef";

    // Printable ASCII except the quote and the backslash is copied as it is.
    private static readonly SearchValues<char> sPlain = SearchValues.Create(
        " !#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    public static void AppendString(StringBuilder sb, string str)
    {
        sb.Append('"');
        var rest = str.AsSpan();
        int next;
        while ((next = rest.IndexOfAnyExcept(sPlain)) >= 0)
        {
            sb.Append(rest[..next]);
            AppendEscape(sb, rest[next]);
            rest = rest[(next + 1)..];
        }

        sb.Append(rest).Append('"');
    }

    public static void AppendKey(StringBuilder sb, object? key) =>
        AppendString(sb, Convert.ToString(key, CultureInfo.InvariantCulture) ?? string.Empty);

    /// <summary>Numbers unquoted; any other value as the JSON string of its invariant text (an enum as its name).</summary>
    public static void AppendOther(StringBuilder sb, object value)
    {
        if (!JsonNumberText.TryAppendOther(sb, value))
        {
            AppendString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
        }
    }

    private static void AppendEscape(StringBuilder sb, char c)
    {
        switch (c)
        {
            case '"': sb.Append("\\\""); break;
            case '\\': sb.Append("\\\\"); break;
            case '\b': sb.Append("\\b"); break;
            case '\t': sb.Append("\\t"); break;
            case '\n': sb.Append("\\n"); break;
            case '\f': sb.Append("\\f"); break;
            case '\r': sb.Append("\\r"); break;
            default:
                sb.Append("\\u").Append(HexLower[(c >> 12) & 0xF]).Append(HexLower[(c >> 8) & 0xF])
                    .Append(HexLower[(c >> 4) & 0xF]).Append(HexLower[c & 0xF]);
                break;
        }
    }
}
