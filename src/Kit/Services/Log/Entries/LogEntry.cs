using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// One remote log entry: a level under which the back end files it and the entry's free-form fields.
/// Two entries are equal when their queue lines are.
/// </summary>
public class LogEntry
{
    public const string DeserializationErrorKey = "DeserializationError";

    /// <summary>An entry made by a caller; the dictionary is kept as given, not copied.</summary>
    public LogEntry(string? level, IDictionary<string, object?>? entry)
    {
        if (!Preconditions.False(string.IsNullOrEmpty(level), "string.IsNullOrEmpty(level)"))
        {
            return;
        }

        Level = level;
        Entry = entry;
    }

    /// <summary>
    /// An entry read back from a queue line: <paramref name="source"/> is the JSON before the line's last
    /// comma. Text that is not a JSON object still gives a sendable entry, of level "error", that names
    /// what was read, so a damaged file never stops a replay.
    /// </summary>
    public LogEntry(string? source, string? level)
    {
        var sourceGiven = Preconditions.False(string.IsNullOrEmpty(source), "string.IsNullOrEmpty(source)");
        var levelGiven = Preconditions.False(string.IsNullOrEmpty(level), "string.IsNullOrEmpty(level)");
        if (!sourceGiven || !levelGiven)
        {
            return;
        }

        Dictionary<string, object?>? fields;
        try
        {
            fields = Json.Deserialize(source) as Dictionary<string, object?>;
        }
        catch (FormatException)
        {
            // A broken escape: read as any other text that is not an object.
            fields = null;
        }

        if (fields is not null && NothingFollowsTheObject(source!))
        {
            Level = level;
            Entry = fields;
            return;
        }

        Level = "error";
        Entry = new Dictionary<string, object?> { [DeserializationErrorKey] = "source = " + source + "; level = " + level };
    }

    public string? Level { get; }

    public IDictionary<string, object?>? Entry { get; }

    /// <summary>The queue line: the fields as compact JSON, a comma, the level.</summary>
    public string SerializeData() => Json.Serialize(Entry) + "," + Level;

    public override bool Equals(object? obj) =>
        ReferenceEquals(this, obj) || (obj is LogEntry other && ComparableData() is { } mine && mine == other.ComparableData());

    public override int GetHashCode() => ComparableData()?.GetHashCode(StringComparison.Ordinal) ?? 0;

    public override string ToString() => ComparableData() ?? "(unwritable entry)," + Level;

    // The dictionary reader stops after the first value; a line split at a comma inside its level leaves
    // text after the object, and that line is not this entry's.
    private static bool NothingFollowsTheObject(string source)
    {
        var depth = 0;
        var inString = false;
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (inString)
            {
                if (c == '\\')
                {
                    i++;
                }
                else if (c == '"')
                {
                    inString = false;
                }

                continue;
            }

            switch (c)
            {
                case '"':
                    inString = true;
                    break;
                case '{' or '[':
                    depth++;
                    break;
                case '}' or ']':
                    depth--;
                    if (depth == 0)
                    {
                        return source.AsSpan(i + 1).IsWhiteSpace();
                    }

                    break;
            }
        }

        return false;
    }

    // Fields nested too deep to write (a dictionary holding itself) equal only themselves, never throw.
    private string? ComparableData()
    {
        try
        {
            return SerializeData();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
