/*
 * Passes each call to Convert with the invariant culture, so a decimal point stays a point on any
 * device. The object overloads convert by the value's runtime type, so a boxed string is parsed as
 * text while a boxed number is converted by value. The string overloads parse, and the ToString
 * overloads format.
 */
using System.Globalization;

namespace Quorvel.Core.Util;

/// <summary>
/// Conversions that never depend on the device's language: everything the kit reads from or writes to
/// servers and storage goes through here. Null converts to zero (or empty text); bad text raises a format
/// error, an out-of-range number an overflow error, a value without a conversion an invalid-cast error.
/// </summary>
public static class ConvertInvariant
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// A boxed number is true unless it is zero.
    /// </summary>
    public static bool ToBoolean(object? value) => Convert.ToBoolean(value, Invariant);

    /// <summary>
    /// Accepts only "True" and "False", in any letter case; "1" is a format error, though a boxed 1
    /// converts to true.
    /// </summary>
    public static bool ToBoolean(string? value) => Convert.ToBoolean(value, Invariant);

    /// <summary>
    /// A fraction is rounded, then checked against the range: 255.4 gives 255, while 256 overflows.
    /// </summary>
    public static byte ToByte(object? value) => Convert.ToByte(value, Invariant);

    public static byte ToByte(string? value) => Convert.ToByte(value, Invariant);

    /// <summary>
    /// A null object gives the character with code zero, where the string overload throws.
    /// </summary>
    public static char ToChar(object? value) => Convert.ToChar(value, Invariant);

    /// <summary>A text of exactly one character; unlike every other target, a null text is an argument error.</summary>
    public static char ToChar(string? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Convert.ToChar(value, Invariant);
    }

    public static DateTime ToDateTime(object? value) => Convert.ToDateTime(value, Invariant);

    /// <summary>
    /// Month comes first in the invariant culture, so 03/04 is the fourth of March. Null gives
    /// DateTime.MinValue.
    /// </summary>
    public static DateTime ToDateTime(string? value) => Convert.ToDateTime(value, Invariant);

    public static decimal ToDecimal(object? value) => Convert.ToDecimal(value, Invariant);

    /// <summary>
    /// A comma is a group separator, not a decimal sign: "1,234.5" gives 1234.5, and "1,5" gives
    /// 15.
    /// </summary>
    public static decimal ToDecimal(string? value) => Convert.ToDecimal(value, Invariant);

    public static double ToDouble(object? value) => Convert.ToDouble(value, Invariant);

    public static double ToDouble(string? value) => Convert.ToDouble(value, Invariant);

    public static short ToInt16(object? value) => Convert.ToInt16(value, Invariant);

    public static short ToInt16(string? value) => Convert.ToInt16(value, Invariant);

    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The other integer targets
    /// round boxed fractions likewise.
    /// </summary>
    public static int ToInt32(object? value) => Convert.ToInt32(value, Invariant);

    /// <summary>
    /// Text is not rounded: "2.5" is a format error, though a boxed 2.5 converts.
    /// </summary>
    public static int ToInt32(string? value) => Convert.ToInt32(value, Invariant);

    public static long ToInt64(object? value) => Convert.ToInt64(value, Invariant);

    public static long ToInt64(string? value) => Convert.ToInt64(value, Invariant);

    public static sbyte ToSByte(object? value) => Convert.ToSByte(value, Invariant);

    /// <summary>
    /// Convert.ToSByte throws on a null string, unlike its siblings, so null is turned into zero
    /// here first.
    /// </summary>
    public static sbyte ToSByte(string? value) => value is null ? (sbyte)0 : Convert.ToSByte(value, Invariant);

    public static float ToSingle(object? value) => Convert.ToSingle(value, Invariant);

    public static float ToSingle(string? value) => Convert.ToSingle(value, Invariant);

    public static ushort ToUInt16(object? value) => Convert.ToUInt16(value, Invariant);

    public static ushort ToUInt16(string? value) => Convert.ToUInt16(value, Invariant);

    public static uint ToUInt32(object? value) => Convert.ToUInt32(value, Invariant);

    public static uint ToUInt32(string? value) => Convert.ToUInt32(value, Invariant);

    /// <summary>
    /// A boxed negative number such as -1 overflows instead of wrapping round.
    /// </summary>
    public static ulong ToUInt64(object? value) => Convert.ToUInt64(value, Invariant);

    public static ulong ToUInt64(string? value) => Convert.ToUInt64(value, Invariant);

    /// <summary>
    /// The fallback covers an object whose own ToString returns null.
    /// </summary>
    public static string ToString(object? value) => Convert.ToString(value, Invariant) ?? string.Empty;

    public static string ToString(decimal value) => Convert.ToString(value, Invariant);

    public static string ToString(double value) => Convert.ToString(value, Invariant);

    public static string ToString(short value) => Convert.ToString(value, Invariant);

    public static string ToString(int value) => Convert.ToString(value, Invariant);

    public static string ToString(long value) => Convert.ToString(value, Invariant);

    public static string ToString(sbyte value) => Convert.ToString(value, Invariant);

    public static string ToString(float value) => Convert.ToString(value, Invariant);

    public static string ToString(ushort value) => Convert.ToString(value, Invariant);

    public static string ToString(uint value) => Convert.ToString(value, Invariant);

    public static string ToString(ulong value) => Convert.ToString(value, Invariant);

    /// <summary>
    /// Writes whole seconds and no time zone, so fractions of a second and the Kind are lost when
    /// the text is read back.
    /// </summary>
    public static string ToString(DateTime value) => Convert.ToString(value, Invariant);

    public static string ToString(char value) => Convert.ToString(value, Invariant);

    public static string ToString(byte value) => Convert.ToString(value, Invariant);

    /// <summary>
    /// Gives "True" or "False", which ToBoolean reads back.
    /// </summary>
    public static string ToString(bool value) => Convert.ToString(value, Invariant);
}
