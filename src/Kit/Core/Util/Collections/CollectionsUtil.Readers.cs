/*
 * Number and bool readers give ConvertOrDefault a ConvertInvariant method, so the stored value
 * need not already have the requested type. GetOrDefault and GetDictionary instead look the value
 * up with TryGetPresent and, in a map of loose objects, test its type without converting it.
 * Defaults are returned, not stored, so a caller that wants to keep a returned empty map must add
 * it itself.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quorvel.Core.Util;

// Readers of value maps that fall back to a default for a missing key, a null value or a value that does not convert.
public static partial class CollectionsUtil
{
    /// <summary>
    /// Converts the value, unlike GetOrDefault&lt;int&gt;, which returns its default for a boxed
    /// long because the type differs.
    /// </summary>
    public static int GetInt(IDictionary<string, object?> dict, string? key, int defaultValue = 0) =>
        ConvertOrDefault(dict, key, defaultValue, ConvertInvariant.ToInt32);

    public static long GetLong(IDictionary<string, object?> dict, string? key, long defaultValue = 0) =>
        ConvertOrDefault(dict, key, defaultValue, ConvertInvariant.ToInt64);

    public static double GetDouble(IDictionary<string, object?> dict, string? key, double defaultValue = 0) =>
        ConvertOrDefault(dict, key, defaultValue, ConvertInvariant.ToDouble);

    /// <summary>
    /// Reads as double and then narrows: digits beyond float precision are rounded, and a finite
    /// value too large for float, such as 1e300, becomes infinity instead of the default.
    /// </summary>
    public static float GetFloat(IDictionary<string, object?> dict, string? key, float defaultValue = 0) =>
        (float)GetDouble(dict, key, defaultValue);

    public static bool GetBool(IDictionary<string, object?> dict, string? key, bool defaultValue = false) =>
        ConvertOrDefault(dict, key, defaultValue, ConvertInvariant.ToBoolean);

    public static decimal GetDecimal(IDictionary<string, object?> dict, string? key, decimal defaultValue = 0) =>
        ConvertOrDefault(dict, key, defaultValue, ConvertInvariant.ToDecimal);

    /// <summary>
    /// The null default lets a caller tell an absent value from a stored 0. The lambda is needed to
    /// lift the int result to int?, which a method group conversion does not do.
    /// </summary>
    public static int? GetNullableInt(IDictionary<string, object?> dict, string? key, int? defaultValue = null) =>
        ConvertOrDefault<int?>(dict, key, defaultValue, v => ConvertInvariant.ToInt32(v));

    public static long? GetNullableLong(IDictionary<string, object?> dict, string? key, long? defaultValue = null) =>
        ConvertOrDefault<long?>(dict, key, defaultValue, v => ConvertInvariant.ToInt64(v));

    public static bool? GetNullableBool(IDictionary<string, object?> dict, string? key, bool? defaultValue = null) =>
        ConvertOrDefault<bool?>(dict, key, defaultValue, v => ConvertInvariant.ToBoolean(v));

    public static TValue GetObject<TValue>(IDictionary<string, TValue> dict, string? key, TValue defaultValue = default!) =>
        TryGetPresent(dict, key, out var value) ? value : defaultValue;

    /// <summary>The value when it is of kind <typeparamref name="T"/>, else the default.</summary>
    public static T GetOrDefault<T>(IDictionary<string, object?> dict, string? key, T defaultValue = default!) =>
        TryGetPresent(dict, key, out var value) && value is T typed ? typed : defaultValue;

    public static T GetOrDefault<T>(IDictionary<string, T> dict, string? key, T defaultValue = default!) =>
        TryGetPresent(dict, key, out var value) ? value : defaultValue;

    /// <summary>The invariant text of the value, for a map of any value kind.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString<T>(IDictionary<string, T> dict, string? key, string? defaultValue = null) =>
        TryGetPresent(dict, key, out var value) ? ConvertInvariant.ToString(value) : defaultValue;

    /// <summary>
    /// Returns the nested map itself, so changes made through it show in the outer map. A map with
    /// another value type, such as Dictionary&lt;string, int&gt;, does not match the interface and
    /// gives the default.
    /// </summary>
    public static IDictionary<string, object?>? GetDictionary(
        IDictionary<string, object?> dict, string? key, IDictionary<string, object?>? defaultValue = null) =>
        TryGetPresent(dict, key, out var value) && value is IDictionary<string, object?> nested ? nested : defaultValue;

    /// <summary>
    /// The fallback is a new map with no link to dict, so writing to it leaves dict unchanged.
    /// </summary>
    public static IDictionary<string, object?> GetDictionaryOrDefault(IDictionary<string, object?> dict, string? key) =>
        GetDictionary(dict, key) ?? new Dictionary<string, object?>();

    /// <summary>A typed copy of the nested map; a value that is not a <typeparamref name="T"/> raises an invalid-cast error.</summary>
    public static IDictionary<string, T> GetDictionaryOrDefault<T>(IDictionary<string, object?> dict, string? key)
    {
        var typed = new Dictionary<string, T>();
        var nested = GetDictionary(dict, key);
        if (nested is null)
        {
            return typed;
        }

        foreach (var (entryKey, entryValue) in nested)
        {
            // The cast unboxes and does not convert: with T as int, null becomes 0 and a boxed int
            // 2 stays 2, but a boxed long 2 throws.
            typed[entryKey] = entryValue is null ? default! : (T)entryValue;
        }

        return typed;
    }
}
