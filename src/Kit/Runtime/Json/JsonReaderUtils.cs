/*
 * Turns a JSON array or object into a collection by letting the reader walk the structure while
 * the caller's parser reads one value per step; null means the reader reported no start, whereas
 * an empty group gives an empty collection.
 */
namespace Quorvel.Core.JsonUtil;

/// <summary>Lists and dictionaries whose elements the caller reads with its own function.</summary>
public static class JsonReaderUtils
{
    public static List<T>? ParseList<T>(JsonReader reader, Func<JsonReader, T> parser)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(parser);
        if (!reader.ReadArrayStart())
        {
            return null;
        }

        var list = new List<T>();
        if (reader.ReadArrayInitial())
        {
            do
            {
                list.Add(parser(reader));
            }
            while (reader.ReadArrayNext());
        }

        return list;
    }

    public static Dictionary<string, T>? ParseDictionary<T>(JsonReader reader, Func<JsonReader, T> parser)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(parser);
        if (!reader.ReadObjectStart())
        {
            return null;
        }

        var dictionary = new Dictionary<string, T>();
        while (reader.ReadKey() is { } key)
        {
            // Assigning by index lets a repeated key overwrite the earlier value, where Add would
            // throw: "a":1 then "a":2 leaves 2.
            dictionary[key.ToString()] = parser(reader);
        }

        return dictionary;
    }
}
