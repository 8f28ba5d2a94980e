using System.Globalization;
using System.Text;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// Number text shared by every JSON writer of the kit: invariant culture, G7 for float, G15 for double.
/// JSON has no form for NaN or infinities, so those are written as null to keep the text parseable.
/// </summary>
internal static class JsonNumberText
{
    private const string Null = "null";

    public static void Append(StringBuilder sb, int value)
    {
        Span<char> buffer = stackalloc char[11];
        value.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        sb.Append(buffer[..written]);
    }

    public static void Append(StringBuilder sb, long value)
    {
        Span<char> buffer = stackalloc char[20];
        value.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        sb.Append(buffer[..written]);
    }

    public static void Append(StringBuilder sb, float value)
    {
        if (!float.IsFinite(value))
        {
            sb.Append(Null);
            return;
        }

        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out var written, "G7", CultureInfo.InvariantCulture);
        sb.Append(buffer[..written]);
    }

    public static void Append(StringBuilder sb, double value)
    {
        if (!double.IsFinite(value))
        {
            sb.Append(Null);
            return;
        }

        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out var written, "G15", CultureInfo.InvariantCulture);
        sb.Append(buffer[..written]);
    }

    /// <summary>Integral and decimal values written unquoted; false for any other value.</summary>
    public static bool TryAppendOther(StringBuilder sb, object value)
    {
        switch (value)
        {
            case int i: Append(sb, i); return true;
            case long l: Append(sb, l); return true;
            case double d: Append(sb, d); return true;
            case float f: Append(sb, f); return true;
            case sbyte or byte or short or ushort or uint or ulong or decimal:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                return true;
            default:
                return false;
        }
    }
}
