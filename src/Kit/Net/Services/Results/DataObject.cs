namespace Quorvel.Drak.Services.Common;

/// <summary>Base of the services' value records, with the equality helpers their Equals and hash codes use.</summary>
public abstract class DataObject
{
    public static bool DictionaryEqual<TKey, TValue>(IDictionary<TKey, TValue>? a, IDictionary<TKey, TValue>? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a is null || b is null || a.Count != b.Count)
        {
            return false;
        }

        var comparer = EqualityComparer<TValue>.Default;
        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || !comparer.Equals(value, other))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Pairwise equality of two sequences of the same length. Each sequence is enumerated once:
    /// iterator and query enumerators cannot be reset, so they are never asked to.
    /// </summary>
    public static bool SequenceEqual<T>(IEnumerable<T>? a, IEnumerable<T>? b, Func<T, T, bool>? compare = null)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a is null || b is null)
        {
            return false;
        }

        var left = a as IReadOnlyList<T> ?? a.ToList();
        var right = b as IReadOnlyList<T> ?? b.ToList();
        if (left.Count != right.Count)
        {
            return false;
        }

        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < left.Count; i++)
        {
            var equal = compare is null ? comparer.Equals(left[i], right[i]) : compare(left[i], right[i]);
            if (!equal)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The 32 bits of <paramref name="value"/> rotated left by <paramref name="count"/> modulo 32.</summary>
    public static int RotateBits(int value, int count) =>
        (int)System.Numerics.BitOperations.RotateLeft((uint)value, count & 31);
}
