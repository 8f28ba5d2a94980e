using System.Collections;
using System.Text;

namespace Quorvel.Core.YelmLogger;

/// <summary>Texts of log values: sequences and dictionaries spelled out, and never an exception.</summary>
public static class PrintUtil
{
    public const string NullResult = "(null)";
    public const string EmptyDictionary = "[  ]";
    public const string Exception = "(exceptionThrown)";

    public static string ConvertToString(object? obj) => obj switch
    {
        null => NullResult,
        string text => text,
        IDictionary dictionary => CollectionToStringNonGeneric(dictionary),
        IEnumerable sequence => CollectionToStringNonGeneric(sequence),
        _ => SafeToString(obj),
    };

    public static string CollectionToString<T>(IEnumerable<T>? collection) =>
        collection is null ? NullResult : CollectionToStringNonGeneric(collection);

    public static string CollectionToString<TKey, TValue>(IDictionary<TKey, TValue>? dictionary)
    {
        if (dictionary is null)
            return NullResult;
        return DictionaryText(dictionary.Select(entry => (SafeToString(entry.Key), (object?)entry.Value)));
    }

    public static string CollectionToStringNonGeneric(IEnumerable? collection)
    {
        if (collection is null)
            return NullResult;
        if (collection is IDictionary dictionary)
            return DictionaryText(Entries(dictionary));
        var text = new StringBuilder("[ ");
        foreach (var element in collection)
            text.Append("{ ").Append(ConvertToString(element)).Append(" } ");
        return text.Append(']').ToString();
    }

    public static string CollectionToStringNonGeneric(IDictionary? dictionary) =>
        CollectionToStringNonGeneric((IEnumerable?)dictionary);

    private static string DictionaryText(IEnumerable<(string Key, object? Value)> entries)
    {
        var text = new StringBuilder("[ ");
        var first = true;
        foreach (var (key, value) in entries)
        {
            if (!first)
                text.Append(", ");
            first = false;
            text.Append("{ ").Append(key).Append('=').Append(ConvertToString(value)).Append(" }");
        }
        return first ? EmptyDictionary : text.Append(" ]").ToString();
    }

    private static IEnumerable<(string Key, object? Value)> Entries(IDictionary dictionary)
    {
        // The dictionary's own enumerator yields entries; a generic one's default enumerator yields pairs.
        var entries = dictionary.GetEnumerator();
        while (entries.MoveNext())
            yield return (SafeToString(entries.Key), entries.Value);
    }

    private static string SafeToString(object? obj)
    {
        try
        {
            return obj?.ToString() ?? NullResult;
        }
        catch (System.Exception)
        {
            return Exception;
        }
    }
}
