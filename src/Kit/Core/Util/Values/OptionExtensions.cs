/*
 * Bridges sequences and options: one method takes a sequence's head, the others drop unset entries
 * lazily while keeping the order.
 */
namespace Quorvel.Core.Util;

public static class OptionExtensions
{
    /// <summary>The first element as an option; reads no further than that element.</summary>
    public static Option<T> FirstOption<T>(this IEnumerable<T>? collection)
    {
        // A null sequence counts as an empty one.
        if (collection is null)
        {
            return Option<T>.None();
        }

        using var enumerator = collection.GetEnumerator();
        // Create turns a null first element into an empty option, so [null, "a"] gives none and
        // not "a".
        return enumerator.MoveNext() ? Option<T>.Create(enumerator.Current) : Option<T>.None();
    }

    public static IEnumerable<T> Flatten<T>(this IEnumerable<Option<T>> options)
    {
        foreach (var option in options)
        {
            // Only the flag is tested, so a set option holding null still yields that null.
            if (option.IsSet)
            {
                yield return option.Value;
            }
        }
    }

    public static IEnumerable<KeyValuePair<T, TU>> FlattenValues<T, TU>(this IEnumerable<KeyValuePair<T, Option<TU>>> data)
    {
        foreach (var pair in data)
        {
            if (pair.Value.IsSet)
            {
                yield return new KeyValuePair<T, TU>(pair.Key, pair.Value.Value);
            }
        }
    }
}
