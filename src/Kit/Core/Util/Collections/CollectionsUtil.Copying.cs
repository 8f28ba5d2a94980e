/*
 * Copying runs through CloneValue, which sends nested maps and lists back to CloneDictionary and
 * CloneList and returns other values as they are. Text runs through AppendValue, which likewise
 * calls AppendContents or AppendCollection for nested containers, all writing to one
 * StringBuilder. A map with a = 1 and b = a list of x and null gives "{ a = 1, b = [ x, null ] }".
 */
using System.Collections;
using System.Text;

namespace Quorvel.Core.Util;

// Deep copies of value-map trees and their texts for logs. Both recurse without a limit: parsed records are trees.
public static partial class CollectionsUtil
{
    /// <summary>
    /// The copy uses the default key comparer whatever the source used, so a case-insensitive map
    /// becomes case-sensitive.
    /// </summary>
    public static Dictionary<string, object?> CloneDictionary(IDictionary<string, object?> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var clone = new Dictionary<string, object?>(dict.Count);
        foreach (var (key, value) in dict)
        {
            clone[key] = CloneValue(value);
        }

        return clone;
    }

    public static List<object?> CloneList(IList<object?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var clone = new List<object?>(list.Count);
        foreach (var element in list)
        {
            clone.Add(CloneValue(element));
        }

        return clone;
    }

    public static string GetContentsAsString<TValue>(IDictionary<string, TValue>? dict)
    {
        if (dict is null)
        {
            return "null";
        }

        var text = new StringBuilder();
        AppendContents(text, dict.Select(entry => new KeyValuePair<object?, object?>(entry.Key, entry.Value)));
        return text.ToString();
    }

    public static string GetCollectionAsString(IEnumerable? collection)
    {
        if (collection is null)
        {
            return "null";
        }

        var text = new StringBuilder();
        AppendCollection(text, collection);
        return text.ToString();
    }

    /// <summary>
    /// Leaves are shared between source and clone, so a mutable object that matches neither
    /// container kind stays common to both. A string[] matches IList&lt;object?&gt; through array
    /// covariance and comes back as a List&lt;object?&gt;; an int[] does not match and is shared.
    /// </summary>
    private static object? CloneValue(object? value) => value switch
    {
        IDictionary<string, object?> nested => CloneDictionary(nested),
        IList<object?> list => CloneList(list),
        _ => value,
    };

    private static void AppendContents(StringBuilder text, IEnumerable<KeyValuePair<object?, object?>> entries)
    {
        text.Append("{ ");
        var first = true;
        foreach (var (key, value) in entries)
        {
            if (!first)
            {
                text.Append(", ");
            }

            first = false;
            text.Append(ConvertInvariant.ToString(key)).Append(" = ");
            AppendValue(text, value);
        }

        text.Append(" }");
    }

    private static void AppendCollection(StringBuilder text, IEnumerable collection)
    {
        text.Append("[ ");
        var first = true;
        foreach (var element in collection)
        {
            if (!first)
            {
                text.Append(", ");
            }

            first = false;
            AppendValue(text, element);
        }

        text.Append(" ]");
    }

    private static void AppendValue(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            // A string is also a sequence of characters; without this earlier case it would be
            // printed character by character in brackets.
            case string plain:
                text.Append(plain);
                break;
            // Maps are enumerable too, so this must come before the sequence case to get the key =
            // value form.
            case IDictionary nested:
                AppendContents(text, Entries(nested));
                break;
            case IEnumerable sequence:
                AppendCollection(text, sequence);
                break;
            default:
                text.Append(ConvertInvariant.ToString(value));
                break;
        }
    }

    private static IEnumerable<KeyValuePair<object?, object?>> Entries(IDictionary dictionary)
    {
        foreach (DictionaryEntry entry in dictionary)
        {
            yield return new KeyValuePair<object?, object?>(entry.Key, entry.Value);
        }
    }
}
