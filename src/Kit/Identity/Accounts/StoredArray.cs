using Quorvel.Core.JsonUtil;

namespace Quorvel.Authentication;

/// <summary>
/// Reads a stored JSON array of records. A value that is not an array reads as empty; an element that is
/// not an object, or cannot be read, is left out so the others still count. Nothing of the stored text
/// reaches the log: it holds secrets.
/// </summary>
internal static class StoredArray
{
    internal static List<T> Read<T>(string? text, Func<JsonReader, T?> parse, string storeName)
        where T : class
    {
        var records = new List<T>();
        if (string.IsNullOrEmpty(text))
        {
            return records;
        }

        try
        {
            var reader = new JsonReader(text);
            if (reader.Peek() != JsonToken.ArrayBegin)
            {
                return records;
            }

            reader.ReadArrayStart();
            if (!reader.ReadArrayInitial())
            {
                return records;
            }

            var skipped = 0;
            do
            {
                if (reader.Peek() == JsonToken.ObjectBegin && TryParse(new JsonReader(reader), parse) is { } record)
                {
                    records.Add(record);
                }
                else
                {
                    skipped++;
                }

                reader.IgnoreObject();
            }
            while (reader.ReadArrayNext());
            if (skipped > 0)
            {
                global::Platform.Diagnostics.EngineLog.Warning(FormattableString.Invariant($"{storeName}: {skipped} stored entries could not be read and were left out"));
            }
        }
        catch (ParseException)
        {
            global::Platform.Diagnostics.EngineLog.Warning(storeName + ": the stored value is not readable JSON; it reads as empty");
            records.Clear();
        }

        return records;
    }

    private static T? TryParse<T>(JsonReader reader, Func<JsonReader, T?> parse)
        where T : class
    {
        try
        {
            return parse(reader);
        }
        catch (ParseException)
        {
            return null;
        }
    }
}
