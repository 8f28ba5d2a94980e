/*
 * Counting, emptiness and array copying first look for a collection interface and enumerate when
 * there is none. SameContents and SequenceEqual leave the equality of values to DefaultEquality.
 * No state is kept between calls, but a lazy sequence is run again by each call that enumerates
 * it, so IsEmpty followed by CountElements starts it twice.
 */
using System.Collections.ObjectModel;

namespace Quorvel.Core.Util;

// Sequence helpers that avoid the query library on the kit's hot paths.
public static partial class CollectionsUtil
{
    /// <summary>A read-only view: later changes of the map show through.</summary>
    public static IReadOnlyDictionary<TKey, TValue> AsReadOnly<TKey, TValue>(IDictionary<TKey, TValue> dictionary)
        where TKey : notnull =>
        new ReadOnlyDictionary<TKey, TValue>(dictionary);

    public static IEnumerable<T> Yield<T>(T value) => [value];

    /// <summary>
    /// Null counts as empty. A sequence without a Count is walked to its end, so it must be finite.
    /// </summary>
    public static int CountElements<T>(IEnumerable<T>? enumerable)
    {
        switch (enumerable)
        {
            case null:
                return 0;
            case ICollection<T> collection:
                return collection.Count;
            case IReadOnlyCollection<T> readOnly:
                return readOnly.Count;
        }

        var count = 0;
        using var enumerator = enumerable.GetEnumerator();
        while (enumerator.MoveNext())
        {
            count++;
        }

        return count;
    }

    public static bool IsEmpty<T>(IEnumerable<T>? enumerable)
    {
        switch (enumerable)
        {
            case null:
                return true;
            case ICollection<T> collection:
                return collection.Count == 0;
            case IReadOnlyCollection<T> readOnly:
                return readOnly.Count == 0;
        }

        // One step is enough, so an endless sequence is fine here, though that step does run the
        // source's code up to its first element.
        using var enumerator = enumerable.GetEnumerator();
        return !enumerator.MoveNext();
    }

    public static T[] ToArrayNoLinq<T>(IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // A collection knows its size, so one exact allocation and CopyTo are enough; other
        // sequences are gathered in a growing list first.
        if (source is ICollection<T> collection)
        {
            var array = new T[collection.Count];
            collection.CopyTo(array, 0);
            return array;
        }

        return new List<T>(source).ToArray();
    }

    /// <summary>
    /// The source's comparer is not carried over; null means the default one. If comparer treats
    /// two source keys as equal, such as a and A when case is ignored, Add throws.
    /// </summary>
    public static Dictionary<TKey, TOut> MapValues<TKey, TIn, TOut>(
        IDictionary<TKey, TIn> source, Func<TIn, TOut> lambda, IEqualityComparer<TKey>? comparer = null)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(lambda);
        var mapped = new Dictionary<TKey, TOut>(source.Count, comparer);
        foreach (var (key, value) in source)
        {
            mapped.Add(key, lambda(value));
        }

        return mapped;
    }

    /// <summary>The first smallest element: a later one replaces it only when strictly smaller.</summary>
    public static Option<T> MinNoLinq<T>(IEnumerable<T> source, Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(comparison);
        using var enumerator = source.GetEnumerator();
        if (!enumerator.MoveNext())
        {
            return Option<T>.None();
        }

        var minimum = enumerator.Current;
        while (enumerator.MoveNext())
        {
            if (comparison(enumerator.Current, minimum) < 0)
            {
                minimum = enumerator.Current;
            }
        }

        return Option<T>.Some(minimum);
    }

    /// <summary>
    /// A list's own sub-list (its range errors included); for any other sequence the elements at the
    /// positions that exist, after one full walk.
    /// </summary>
    public static List<T> GetRange<T>(IEnumerable<T> enumerable, int index, int count)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        switch (enumerable)
        {
            case List<T> list:
                return list.GetRange(index, count);
            case IList<T> other:
                // IList<T> has no GetRange of its own, so the whole list is copied first, even for
                // a short range.
                return new List<T>(other).GetRange(index, count);
        }

        var range = new List<T>();
        // Summed as long so that a large count cannot wrap: index 5 and count 2147483647 give
        // 2147483652. For index 1 and count 2, end is 3 and the elements at positions 1 and 2 are
        // kept.
        var end = (long)index + count;
        long position = 0;
        foreach (var element in enumerable)
        {
            if (position >= index && position < end)
            {
                range.Add(element);
            }

            position++;
        }

        return range;
    }

    /// <summary>
    /// Two nulls are equal, but null and an empty map are not. Keys are looked up with dict2's
    /// comparer, so swapping the arguments can change the answer when the comparers differ.
    /// </summary>
    public static bool SameContents<TKey, TValue>(IDictionary<TKey, TValue>? dict1, IDictionary<TKey, TValue>? dict2)
    {
        if (dict1 is null || dict2 is null)
        {
            return dict1 is null && dict2 is null;
        }

        // With equal counts a one-way check will do: once the keys of dict1 are all found in
        // dict2, there is no room for extra ones.
        if (dict1.Count != dict2.Count)
        {
            return false;
        }

        foreach (var (key, value) in dict1)
        {
            if (!dict2.TryGetValue(key, out var other) || !DefaultEquality.AreEqual(value, other))
            {
                return false;
            }
        }

        return true;
    }

    public static bool SequenceEqual<T>(IEnumerable<T> seq1, IEnumerable<T> seq2)
    {
        ArgumentNullException.ThrowIfNull(seq1);
        ArgumentNullException.ThrowIfNull(seq2);
        using var first = seq1.GetEnumerator();
        using var second = seq2.GetEnumerator();
        while (true)
        {
            var firstMoved = first.MoveNext();
            // Both enumerators advance on each turn, so a difference in length shows here: for 1,
            // 2 against 1, 2, 3 the third turn compares false with true and returns false.
            if (firstMoved != second.MoveNext())
            {
                return false;
            }

            if (!firstMoved)
            {
                return true;
            }

            if (!DefaultEquality.AreEqual(first.Current, second.Current))
            {
                return false;
            }
        }
    }
}
