/*
 * Lookups pass through GetNonNullOrThrow, which checks the map, the key, the entry and its value
 * in that order. For maps of loose objects GetObjectOrThrow adds a type test; number, bool and
 * string readers ask it for object, which any non-null value satisfies, and leave conversion to
 * ConvertInvariant. A null key takes its own route: when Preconditions.NotNull answers false
 * instead of throwing, no lookup is made and a default value flows back to the caller.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

// Readers for values a record cannot do without: a missing key, a null or a wrong kind raise an error naming the key.
public static partial class CollectionsUtil
{
    /// <summary>
    /// Nothing is converted here: a boxed long read with T as int throws, while GetIntOrThrow hands
    /// the same value to ConvertInvariant.
    /// </summary>
    public static T GetObjectOrThrow<T>(IDictionary<string, object?> dict, string? key)
    {
        var value = GetNonNullOrThrow(dict, key, out var keyGiven);
        // Has to come before the type test: the value is null when no key was given, and the error
        // text below calls GetType on it.
        if (!keyGiven)
        {
            return default!;
        }

        if (value is not T typed)
        {
            throw new InvalidOperationException(
                "The value for " + key + " is not of type " + typeof(T).FullName + ": "
                + ConvertInvariant.ToString(value) + ", actual type: " + value!.GetType().FullName);
        }

        return typed;
    }

    public static T GetObjectOrThrow<T>(IDictionary<string, T> dict, string? key)
    {
        var value = GetNonNullOrThrow(dict, key, out _);
        return value!;
    }

    public static int GetIntOrThrow(IDictionary<string, object?> dict, string? key) =>
        ConvertInvariant.ToInt32(GetObjectOrThrow<object>(dict, key));

    public static long GetLongOrThrow(IDictionary<string, object?> dict, string? key) =>
        ConvertInvariant.ToInt64(GetObjectOrThrow<object>(dict, key));

    public static double GetDoubleOrThrow(IDictionary<string, object?> dict, string? key) =>
        ConvertInvariant.ToDouble(GetObjectOrThrow<object>(dict, key));

    /// <summary>
    /// A finite double beyond the float range, such as 1e300, becomes infinity without an error.
    /// </summary>
    public static float GetFloatOrThrow(IDictionary<string, object?> dict, string? key) =>
        (float)GetDoubleOrThrow(dict, key);

    public static bool GetBoolOrThrow(IDictionary<string, object?> dict, string? key) =>
        ConvertInvariant.ToBoolean(GetObjectOrThrow<object>(dict, key));

    public static decimal GetDecimalOrThrow(IDictionary<string, object?> dict, string? key) =>
        ConvertInvariant.ToDecimal(GetObjectOrThrow<object>(dict, key));

    public static string GetStringOrThrow(IDictionary<string, object?> dict, string? key) =>
        ConvertInvariant.ToString(GetObjectOrThrow<object>(dict, key));

    /// <summary>
    /// An int cannot be null, so the null check does not fire and a stored 0 is returned like any
    /// other value.
    /// </summary>
    public static int GetIntOrThrow(IDictionary<string, int> dict, string? key) => GetObjectOrThrow(dict, key);

    public static long GetLongOrThrow(IDictionary<string, long> dict, string? key) => GetObjectOrThrow(dict, key);

    public static double GetDoubleOrThrow(IDictionary<string, double> dict, string? key) => GetObjectOrThrow(dict, key);

    public static float GetFloatOrThrow(IDictionary<string, float> dict, string? key) => GetObjectOrThrow(dict, key);

    public static bool GetBoolOrThrow(IDictionary<string, bool> dict, string? key) => GetObjectOrThrow(dict, key);

    public static decimal GetDecimalOrThrow(IDictionary<string, decimal> dict, string? key) => GetObjectOrThrow(dict, key);

    public static string GetStringOrThrow(IDictionary<string, string> dict, string? key) =>
        ConvertInvariant.ToString(GetObjectOrThrow(dict, key));

    public static IDictionary<string, object?> GetDictionaryOrThrow(IDictionary<string, object?> dict, string? key) =>
        GetObjectOrThrow<IDictionary<string, object?>>(dict, key);

    /// <summary>Every element converted, conversion errors raised; elements of a foreign kind are left out.</summary>
    public static List<T> GetListOrThrow<T>(IDictionary<string, object?> dict, string? key)
    {
        var list = GetObjectOrThrow<IList<object?>>(dict, key);
        // The list is null here when the key was refused; a missing entry, a null or a value that
        // is not a list has already thrown.
        return list is null ? [] : ConvertElements<T>(list, throwErrors: true);
    }

    /// <summary>
    /// Returns the map's own list, not a copy as the converting overload does; the empty list
    /// covers a refused key.
    /// </summary>
    public static List<T> GetListOrThrow<T>(IDictionary<string, List<T>> dict, string? key) =>
        GetObjectOrThrow(dict, key) ?? [];

    /// <summary>
    /// keyGiven lets a caller tell a refused key from a found value, since the returned default,
    /// such as 0 in a map of int, could be either.
    /// </summary>
    private static TValue GetNonNullOrThrow<TValue>(IDictionary<string, TValue> dict, string? key, out bool keyGiven)
    {
        ArgumentNullException.ThrowIfNull(dict);
        keyGiven = Preconditions.NotNull(key, "key");
        if (!keyGiven)
        {
            return default!;
        }

        if (!dict.TryGetValue(key!, out var value))
        {
            throw new KeyNotFoundException("The given dictionary does not have an entry for " + key);
        }

        if (value is null)
        {
            throw new InvalidOperationException("The value for " + key + " in the dictionary was null.");
        }

        return value;
    }
}
