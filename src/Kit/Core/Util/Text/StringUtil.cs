/*
 * Converts between text and primitive values without depending on the machine's locale. The Parse
 * methods return the caller's default for null, malformed or out-of-range text, while the
 * TryParseInvariant overloads report failure through their return value and leave zero in the
 * result. The accepted notation differs between the number types, because the methods pass
 * different number styles.
 */
using System.Globalization;

namespace Quorvel.Core.Util;

/// <summary>Invariant texts of values and parse functions that fall back instead of throwing.</summary>
public static class StringUtil
{
    /// <summary>
    /// Group sizes are not checked when thousands separators are allowed, so "1,5" reads as 15 and
    /// not 1.5. An exponent is accepted too: "1e3" is 1000.
    /// </summary>
    private const NumberStyles FloatStyles = NumberStyles.Float | NumberStyles.AllowThousands;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string ToStringInvariant(object? o) => ConvertInvariant.ToString(o);

    public static string ToStringInvariant(IFormattable formattable, string? format) => formattable.ToString(format, Invariant);

    /// <summary>
    /// Surrounding white space and a leading sign pass, but "1,000" and "1.0" yield the default.
    /// </summary>
    public static int ParseInt(string? s, int defaultValue) =>
        int.TryParse(s, NumberStyles.Integer, Invariant, out var value) ? value : defaultValue;

    /// <summary>
    /// Case and surrounding white space are ignored; "1" is not recognised and gives the default.
    /// </summary>
    public static bool ParseBool(string? s, bool defaultValue) => bool.TryParse(s, out var value) ? value : defaultValue;

    /// <summary>
    /// Any also admits parentheses as a minus sign, so "(2.5)" gives -2.5 here but fails in the
    /// float overload of TryParseInvariant.
    /// </summary>
    public static float ParseFloat(string? s, float defaultValue) =>
        float.TryParse(s, NumberStyles.Any, Invariant, out var value) ? value : defaultValue;

    public static bool TryParseInvariant(string? s, out byte result) => byte.TryParse(s, NumberStyles.Integer, Invariant, out result);

    public static bool TryParseInvariant(string? s, out sbyte result) => sbyte.TryParse(s, NumberStyles.Integer, Invariant, out result);

    public static bool TryParseInvariant(string? s, out short result) => short.TryParse(s, NumberStyles.Integer, Invariant, out result);

    public static bool TryParseInvariant(string? s, out ushort result) => ushort.TryParse(s, NumberStyles.Integer, Invariant, out result);

    public static bool TryParseInvariant(string? s, out int result) => int.TryParse(s, NumberStyles.Integer, Invariant, out result);

    public static bool TryParseInvariant(string? s, out uint result) => uint.TryParse(s, NumberStyles.Integer, Invariant, out result);

    public static bool TryParseInvariant(string? s, out long result) => long.TryParse(s, NumberStyles.Integer, Invariant, out result);

    public static bool TryParseInvariant(string? s, out ulong result) => ulong.TryParse(s, NumberStyles.Integer, Invariant, out result);

    public static bool TryParseInvariant(string? s, out float result) => float.TryParse(s, FloatStyles, Invariant, out result);

    public static bool TryParseInvariant(string? s, out double result) => double.TryParse(s, FloatStyles, Invariant, out result);

    /// <summary>
    /// Number has no exponent, so "1e3" fails here although the double overload reads it.
    /// </summary>
    public static bool TryParseInvariant(string? s, out decimal result) => decimal.TryParse(s, NumberStyles.Number, Invariant, out result);
}
