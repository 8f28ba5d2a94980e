using System.Globalization;

namespace Quorvel.Core.Util;

public static class EnumUtils
{
    /// <summary>
    /// The declared members contained in a flags value, in ascending order of their codes. Without
    /// <paramref name="includeUnions"/> only single-bit (and zero) members are candidates. Evaluated when stepped.
    /// </summary>
    public static IEnumerable<T> GetFlags<T>(T value, bool includeZero = false, bool includeUnions = false)
        where T : struct, Enum
    {
        var bits = Code(value);
        var candidates = includeUnions ? SortedMembers<T>() : GetFlagsIndividual<T>();
        foreach (var (member, code) in candidates)
        {
            if (code == 0 && !includeZero)
            {
                continue;
            }

            if ((code & ~bits) != 0)
            {
                continue;
            }

            yield return member;
        }
    }

    // A member is individual when its code is zero or a single bit; the mask only grows, because codes ascend.
    private static IEnumerable<(T Member, ulong Code)> GetFlagsIndividual<T>()
        where T : struct, Enum
    {
        ulong mask = 1;
        foreach (var (member, code) in SortedMembers<T>())
        {
            if (code == 0)
            {
                yield return (member, code);
                continue;
            }

            while (mask < code && mask != 1UL << 63)
            {
                mask <<= 1;
            }

            if (code == mask)
            {
                yield return (member, code);
            }
        }
    }

    // Negative codes have no unsigned form and raise an overflow error here.
    private static IEnumerable<(T Member, ulong Code)> SortedMembers<T>()
        where T : struct, Enum
    {
        var members = Enum.GetValues<T>();
        var coded = new (T Member, ulong Code)[members.Length];
        for (var i = 0; i < members.Length; i++)
        {
            coded[i] = (members[i], Code(members[i]));
        }

        // A stable sort keeps members that share a code in declaration order.
        return coded.OrderBy(entry => entry.Code);
    }

    private static ulong Code<T>(T value)
        where T : struct, Enum => Convert.ToUInt64(value, CultureInfo.InvariantCulture);
}
