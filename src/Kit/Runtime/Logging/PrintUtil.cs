/*
 * Turns a value into log text: null becomes a marker, a string stays as it is, a collection is
 * spelled out and anything else goes through ToString. Each collection passed in gets a fresh
 * StringBuilder and Printer, so calls share no state. Inside the Printer, Value, Collection and
 * Dictionary call one another for nested values, and Nested wraps each collection to bound the
 * depth, stop cycles and replace a failing one with a marker.
 */
using System.Collections;
using System.Text;

namespace Quorvel.Core.YelmLogger;

/// <summary>Texts of log values: sequences and dictionaries spelled out, and never an exception.</summary>
public static class PrintUtil
{
    public const string NullResult = "(null)";
    public const string EmptyDictionary = "[  ]";
    public const string Exception = "(exceptionThrown)";

    /// <summary>Stands for a collection nested deeper than <see cref="MaxDepth"/>, or one that contains itself.</summary>
    public const string TooDeep = "(tooDeep)";

    /// <summary>Collections inside collections are spelled out to this depth.</summary>
    public const int MaxDepth = 16;

    public static string ConvertToString(object? obj)
    {
        switch (obj)
        {
            case null: return NullResult;
            // Must come before the IEnumerable test: a string is a sequence of characters and
            // would be spelled out one by one.
            case string s: return s;
            case not IEnumerable: return SafeToString(obj);
        }

        var text = new StringBuilder();
        new Printer(text).Value(obj);
        return text.ToString();
    }

    public static string CollectionToString<T>(IEnumerable<T>? collection) =>
        collection is null ? NullResult : CollectionToStringNonGeneric(collection);

    public static string CollectionToString<TKey, TValue>(IDictionary<TKey, TValue>? dictionary)
    {
        if (dictionary is null)
            return NullResult;
        var text = new StringBuilder();
        // A generic dictionary need not implement the non-generic IDictionary, and Collection
        // would then print it as a plain sequence of pairs.
        new Printer(text).Dictionary(dictionary, GenericEntries(dictionary));
        return text.ToString();
    }

    public static string CollectionToStringNonGeneric(IEnumerable? collection)
    {
        if (collection is null)
            return NullResult;
        var text = new StringBuilder();
        new Printer(text).Collection(collection);
        return text.ToString();
    }

    public static string CollectionToStringNonGeneric(IDictionary? dictionary) =>
        CollectionToStringNonGeneric((IEnumerable?)dictionary);

    /// <summary>
    /// Runs lazily, so the dictionary is first read inside the try of Printer.Nested and even a
    /// failing GetEnumerator ends as the exception marker.
    /// </summary>
    private static IEnumerable<(object? Key, object? Value)> GenericEntries<TKey, TValue>(IDictionary<TKey, TValue> dictionary)
    {
        foreach (var entry in dictionary)
            yield return (entry.Key, entry.Value);
    }

    private static IEnumerable<(object? Key, object? Value)> Entries(IDictionary dictionary)
    {
        // The dictionary's own enumerator yields entries; a generic one's default enumerator yields pairs.
        var entries = dictionary.GetEnumerator();
        while (entries.MoveNext())
            yield return (entries.Key, entries.Value);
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

    /// <summary>
    /// One text being built. The collections being spelled out are remembered, so a collection that
    /// contains itself is written as <see cref="TooDeep"/> instead of without end.
    /// </summary>
    private sealed class Printer(StringBuilder text)
    {
        /// <summary>
        /// Holds the path from the outermost collection to the current one, not everything seen, so
        /// a list that appears twice side by side is printed both times.
        /// </summary>
        private readonly List<object> open = [];

        public void Value(object? obj)
        {
            switch (obj)
            {
                case null: text.Append(NullResult); break;
                case string s: text.Append(s); break;
                case IEnumerable sequence: Collection(sequence); break;
                default: text.Append(SafeToString(obj)); break;
            }
        }

        public void Collection(IEnumerable collection)
        {
            if (collection is IDictionary dictionary)
                Dictionary(dictionary, Entries(dictionary));
            else
                Nested(collection, () => Sequence(collection));
        }

        public void Dictionary(object dictionary, IEnumerable<(object? Key, object? Value)> entries) =>
            Nested(dictionary, () => DictionaryEntries(entries));

        private void Nested(object collection, Action write)
        {
            // Sixteen levels may be open, so the seventeenth gives the marker. Comparing by
            // reference lets equal but distinct collections nest.
            if (open.Count >= MaxDepth || open.Exists(o => ReferenceEquals(o, collection)))
            {
                text.Append(TooDeep);
                return;
            }

            open.Add(collection);
            // A failure cuts the text back to here, keeping what the outer collection wrote: a
            // list of 1 and a failing sequence gives [ { 1 } { (exceptionThrown) } ].
            var start = text.Length;
            try
            {
                write();
            }
            catch (System.Exception)
            {
                // A collection that fails while it is read is not printed in part.
                text.Length = start;
                text.Append(Exception);
            }
            finally
            {
                // Inner calls have already removed their own entries, so the last one is this
                // collection.
                open.RemoveAt(open.Count - 1);
            }
        }

        /// <summary>
        /// Each element leaves a trailing space: 1 and 2 give [ { 1 } { 2 } ], and an empty
        /// sequence gives [ ].
        /// </summary>
        private void Sequence(IEnumerable collection)
        {
            text.Append("[ ");
            foreach (var element in collection)
            {
                text.Append("{ ");
                Value(element);
                text.Append(" } ");
            }

            text.Append(']');
        }

        /// <summary>
        /// Entries a=1 and b=2 give [ { a=1 }, { b=2 } ].
        /// </summary>
        private void DictionaryEntries(IEnumerable<(object? Key, object? Value)> entries)
        {
            var start = text.Length;
            text.Append("[ ");
            var first = true;
            foreach (var (key, value) in entries)
            {
                if (!first)
                    text.Append(", ");
                first = false;
                // Keys bypass Value, so a collection used as a key shows its ToString text and is
                // not spelled out.
                text.Append("{ ").Append(SafeToString(key)).Append('=');
                Value(value);
                text.Append(" }");
            }

            if (first)
            {
                // Emptiness is known only after enumerating, so the opening bracket already
                // written is taken back.
                text.Length = start;
                text.Append(EmptyDictionary);
            }
            else
            {
                text.Append(" ]");
            }
        }
    }
}
