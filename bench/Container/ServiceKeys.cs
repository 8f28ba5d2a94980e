/*
 * Makes type keys by closing one private, empty generic class over ordered pairs from a table of
 * 20 types. Take walks the pairs in a fixed order, so equal counts give equal keys and a smaller
 * count gives the beginning of a larger one.
 */
namespace Bench.Container;

/// <summary>Distinct closed generic types serve as service keys without writing hundreds of classes.</summary>
internal static class ServiceKeys
{
    private sealed class Key<TA, TB>;

    private static readonly Type[] Parts =
    {
        typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong),
        typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(bool), typeof(string), typeof(object),
        typeof(DateTime), typeof(TimeSpan), typeof(Guid), typeof(Uri), typeof(Version),
    };

    public static Type[] Take(int count)
    {
        var keys = new List<Type>(count);
        foreach (var a in Parts)
        {
            foreach (var b in Parts)
            {
                if (keys.Count == count)
                {
                    return keys.ToArray();
                }

                // The second argument changes fastest: the first keys are Key<byte, byte>,
                // Key<byte, sbyte> and Key<byte, short>.
                keys.Add(typeof(Key<,>).MakeGenericType(a, b));
            }
        }

        throw new ArgumentOutOfRangeException(nameof(count), count, $"at most {Parts.Length * Parts.Length} keys");
    }
}
