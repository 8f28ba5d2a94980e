/*
 * Compares and hashes nested values by content, whatever concrete list, table or number type holds
 * them. SameTable and Same call each other down through nested tables and lists, and the Hash
 * overloads follow the same path. The two sides must stay in step: whatever Same calls equal has
 * to hash alike, so a new kind of value needs a case in both.
 */
using System.Collections;

namespace Quorvel.Authentication;

/// <summary>
/// Deep equality and hashing of the free-form JSON values kept as account metadata, so an account read
/// back from its stored text equals the one that was written.
/// </summary>
internal static class FreeFormValues
{
    internal static bool SameTable(IReadOnlyDictionary<string, object?>? a, IReadOnlyDictionary<string, object?>? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        // With equal counts, finding each key of one table in the other also proves that the other
        // has no extra keys.
        if (a.Count != b.Count)
        {
            return false;
        }

        foreach (var entry in a)
        {
            if (!b.TryGetValue(entry.Key, out var other) || !Same(entry.Value, other))
            {
                return false;
            }
        }

        return true;
    }

    internal static bool Same(object? a, object? b)
    {
        switch (a)
        {
            case null:
                return b is null;
            case string text:
                return b is string other && string.Equals(text, other, StringComparison.Ordinal);
            // Only the content counts, so an array can equal a List with the same items.
            case IList list:
                return b is IList otherList && SameList(list, otherList);
        }

        if (AsTable(a) is { } table)
        {
            return AsTable(b) is { } otherTable && SameTable(table, otherTable);
        }

        // Both go through double because a number's type may change on its way through JSON: an
        // int 1 equals a long 1 and a double 1.0.
        if (IsNumber(a) && IsNumber(b))
        {
            return Convert.ToDouble(a, System.Globalization.CultureInfo.InvariantCulture)
                .Equals(Convert.ToDouble(b, System.Globalization.CultureInfo.InvariantCulture));
        }

        return a.Equals(b);
    }

    /// <summary>Sorted by key, ordinal, so the table's own order does not count.</summary>
    internal static int Hash(IReadOnlyDictionary<string, object?> table, int hash)
    {
        // Combine depends on order, so without sorting two equal tables filled in different order
        // could hash differently.
        foreach (var entry in table.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            hash = Combine(hash, StringComparer.Ordinal.GetHashCode(entry.Key));
            hash = Combine(hash, Hash(entry.Value));
        }

        return hash;
    }

    /// <summary>
    /// Overflow wraps on purpose. Order matters: Combine(1, 2) is 399, Combine(2, 1) is 795.
    /// </summary>
    internal static int Combine(int hash, int next) => unchecked((hash * 397) ^ next);

    private static int Hash(object? value)
    {
        switch (value)
        {
            case null:
                return 0;
            case string text:
                // String hashes differ between processes, so no result built on them may be
                // stored.
                return StringComparer.Ordinal.GetHashCode(text);
            case IList list:
                // The start values keep an empty list (19), an empty table (17) and null (0)
                // apart.
                var hash = 19;
                foreach (var item in list)
                {
                    hash = Combine(hash, Hash(item));
                }

                return hash;
        }

        if (AsTable(value) is { } table)
        {
            return Hash(table, 17);
        }

        return IsNumber(value)
            ? Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture).GetHashCode()
            : value.GetHashCode();
    }

    private static bool SameList(IList a, IList b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        // Compared by position: [1, 2] does not equal [2, 1].
        for (var i = 0; i < a.Count; i++)
        {
            if (!Same(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A table offering only the writable interface is wrapped without copying; null and other
    /// values give null.
    /// </summary>
    private static IReadOnlyDictionary<string, object?>? AsTable(object? value) => value switch
    {
        IReadOnlyDictionary<string, object?> table => table,
        IDictionary<string, object?> table => new System.Collections.ObjectModel.ReadOnlyDictionary<string, object?>(table),
        _ => null,
    };

    /// <summary>
    /// Booleans are left out, so true never equals 1.
    /// </summary>
    private static bool IsNumber(object? value) =>
        value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;
}
