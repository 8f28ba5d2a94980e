using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>
/// Reading the loosely typed maps and lists that parsed replies and stored records become: typed values
/// with a default or a descriptive error, element-wise list conversion, deep copies, log texts and a few
/// sequence helpers. A value map is text keys to values of any kind (nested value maps, lists of values,
/// numbers, texts, flags or null).
/// </summary>
public static partial class CollectionsUtil
{
    // Absent means a missing key or a null value. A null key fails a check instead of throwing,
    // a missing map is the caller's bug and throws.
    private static bool TryGetPresent<TValue>(IDictionary<string, TValue> dict, string? key, out TValue value)
    {
        ArgumentNullException.ThrowIfNull(dict);
        value = default!;
        if (!Preconditions.NotNull(key, "key"))
        {
            return false;
        }

        return dict.TryGetValue(key!, out value!) && value is not null;
    }

    // Typed maps hand back what they store, a stored null of a nullable kind included.
    private static TValue GetStored<TValue>(IDictionary<string, TValue> dict, string? key, TValue defaultValue)
    {
        ArgumentNullException.ThrowIfNull(dict);
        if (!Preconditions.NotNull(key, "key"))
        {
            return defaultValue;
        }

        return dict.TryGetValue(key!, out var value) ? value : defaultValue;
    }

    private static bool IsConversionError(Exception e) =>
        e is FormatException or InvalidCastException or OverflowException;

    private static T ConvertOrDefault<T>(IDictionary<string, object?> dict, string? key, T defaultValue, Func<object, T> convert)
    {
        if (!TryGetPresent(dict, key, out var value))
        {
            return defaultValue;
        }

        try
        {
            return convert(value!);
        }
        catch (Exception e) when (IsConversionError(e))
        {
            return defaultValue;
        }
    }

    /// <summary>
    /// Converts one element: "any value" passes through, the primitive kinds go through the invariant
    /// conversion (whose errors propagate only when asked), anything else must already be of the kind.
    /// </summary>
    private static bool TryConvertElement<T>(object? value, bool throwErrors, out T result)
    {
        result = default!;
        if (typeof(T) == typeof(object))
        {
            result = (T)value!;
            return true;
        }

        if (IsPrimitiveTarget(typeof(T)))
        {
            try
            {
                result = (T)ConvertPrimitive(value, typeof(T));
                return true;
            }
            catch (Exception e) when (!throwErrors && IsConversionError(e))
            {
                return false;
            }
        }

        if (value is T typed)
        {
            result = typed;
            return true;
        }

        return false;
    }

    private static bool IsPrimitiveTarget(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(bool)
        || type == typeof(double) || type == typeof(float) || type == typeof(string);

    private static object ConvertPrimitive(object? value, Type type)
    {
        if (type == typeof(int))
        {
            return ConvertInvariant.ToInt32(value);
        }

        if (type == typeof(long))
        {
            return ConvertInvariant.ToInt64(value);
        }

        if (type == typeof(bool))
        {
            return ConvertInvariant.ToBoolean(value);
        }

        if (type == typeof(double))
        {
            return ConvertInvariant.ToDouble(value);
        }

        if (type == typeof(float))
        {
            return ConvertInvariant.ToSingle(value);
        }

        return ConvertInvariant.ToString(value);
    }
}
