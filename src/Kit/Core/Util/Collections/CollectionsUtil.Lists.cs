/*
 * Containers of loose objects have each element tried by TryConvertElement, while the overloads
 * for typed containers hand over the stored values without conversion. The converting GetList
 * finds its entry with TryGetPresent and runs ConvertElements in its lenient mode. The SafeForEach
 * overloads throw for a null container, but return without iterating when Preconditions.NotNull
 * answers false for the callback.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

// Lists held in maps, converted element by element, and iteration that skips what does not fit.
public static partial class CollectionsUtil
{
    /// <summary>
    /// Hands back the stored list itself, not a copy, so edits reach the map.
    /// </summary>
    public static IList<object?>? GetList(IDictionary<string, object?> dict, string? key, IList<object?>? defaultValue = null) =>
        TryGetPresent(dict, key, out var value) && value is IList<object?> list ? list : defaultValue;

    /// <summary>A new list of the elements that convert to <typeparamref name="T"/>; the others are left out.</summary>
    public static List<T>? GetList<T>(IDictionary<string, object?> dict, string? key, List<T>? defaultValue = null) =>
        TryGetPresent(dict, key, out var value) && value is IList<object?> list
            ? ConvertElements<T>(list, throwErrors: false)
            : defaultValue;

    public static List<T>? GetList<T>(IDictionary<string, List<T>> dict, string? key, List<T>? defaultValue = null) =>
        TryGetPresent(dict, key, out var value) ? value : defaultValue;

    /// <summary>
    /// The result is a new list whether or not the entry was found, so adding to it does not change
    /// the map.
    /// </summary>
    public static List<T> GetListOrDefault<T>(IDictionary<string, object?> dict, string? key) => GetList<T>(dict, key) ?? [];

    /// <summary>
    /// A found list is the map's own, but the fallback is a fresh list that is not put into the
    /// map.
    /// </summary>
    public static List<T> GetListOrDefault<T>(IDictionary<string, List<T>> dict, string? key) => GetList(dict, key) ?? [];

    /// <summary>
    /// The callback runs during live enumeration, so if it adds entries to an ordinary Dictionary,
    /// the next step throws.
    /// </summary>
    public static void SafeForEach<T>(IDictionary<string, object?> dict, Action<string, T> predicate)
    {
        ArgumentNullException.ThrowIfNull(dict);
        if (!Preconditions.NotNull(predicate, "predicate"))
        {
            return;
        }

        foreach (var (key, value) in dict)
        {
            if (value is not null && TryConvertElement<T>(value, throwErrors: false, out var converted))
            {
                predicate(key, converted);
            }
        }
    }

    public static void SafeForEach<T>(IDictionary<string, T> dict, Action<string, T> predicate)
    {
        ArgumentNullException.ThrowIfNull(dict);
        if (!Preconditions.NotNull(predicate, "predicate"))
        {
            return;
        }

        foreach (var (key, value) in dict)
        {
            if (value is not null)
            {
                predicate(key, value);
            }
        }
    }

    public static void SafeForEach<T>(IList<object?> list, Action<T> predicate)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!Preconditions.NotNull(predicate, "predicate"))
        {
            return;
        }

        foreach (var element in list)
        {
            if (element is not null && TryConvertElement<T>(element, throwErrors: false, out var converted))
            {
                predicate(converted);
            }
        }
    }

    public static void SafeForEach<T>(IList<T> list, Action<T> predicate)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!Preconditions.NotNull(predicate, "predicate"))
        {
            return;
        }

        foreach (var element in list)
        {
            if (element is not null)
            {
                predicate(element);
            }
        }
    }

    /// <summary>
    /// The result can be shorter than the source, so positions need not match: if the second of
    /// three elements is refused, the third lands at index 1. Null elements are not filtered here,
    /// unlike in SafeForEach; TryConvertElement decides about them.
    /// </summary>
    private static List<T> ConvertElements<T>(IList<object?> list, bool throwErrors)
    {
        var converted = new List<T>(list.Count);
        foreach (var element in list)
        {
            if (TryConvertElement<T>(element, throwErrors, out var value))
            {
                converted.Add(value);
            }
        }

        return converted;
    }
}
