/*
 * Checks the text form of a log entry: a compact JSON object, a comma, then the level. Lines are
 * turned back into entries by ReadLine, which cuts them and hands both halves to the shared
 * LogJobSerializer, and the results are compared by entry equality. Further tests build entries
 * and batch results directly, to settle what missing parts, equal contents and a dictionary that
 * contains itself lead to.
 */
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>The queue line of an entry, how a stored line reads back, and entry equality.</summary>
public sealed class LogEntryTests
{
    private static readonly LogJobSerializer Serializer = new();

    // What the job store does with a stored line: split at the last comma.
    private static LogEntry ReadLine(string line)
    {
        // The JSON may hold commas of its own, so only the last one can separate the level:
        // {"m":"a, b"},error gives {"m":"a, b"} and error. A line without a comma gives -1 here
        // and the slice below throws.
        var comma = line.LastIndexOf(',');
        return Serializer.Deserialize(line[..comma], line[(comma + 1)..]);
    }

    [Theory]
    [InlineData("warn", "{\"a\":1}", "{\"a\":1},warn")]
    [InlineData("info", "{\"message\":\"hello\"}", "{\"message\":\"hello\"},info")]
    [InlineData("error", "{\"m\":\"a, b\",\"n\":[1,2],\"o\":{\"p\":null},\"q\":true,\"r\":1.5}", "{\"m\":\"a, b\",\"n\":[1,2],\"o\":{\"p\":null},\"q\":true,\"r\":1.5},error")]
    public void An_entry_is_one_line_of_compact_json_a_comma_and_its_level_and_reads_back_equal(string level, string fields, string line)
    {
        // Parsing the fields instead of writing them in C# gives them the parser's own value
        // types, so equality after the round trip does not hinge on int against long.
        var entry = new LogEntry(level, (IDictionary<string, object?>)Quorvel.Core.JsonUtil.Json.Deserialize(fields)!);

        Assert.Equal(line, Serializer.Serialize(entry));
        var back = ReadLine(line);
        Assert.Equal(entry, back);
        Assert.Equal(level, back.Level);
    }

    [Theory]
    [InlineData("[1,2],warn", "source = [1,2]; level = warn")]
    [InlineData("{\"a\":,warn", "source = {\"a\":; level = warn")]
    [InlineData("42,info", "source = 42; level = info")]
    [InlineData("{\"a\":1},x,y", "source = {\"a\":1},x; level = y")]
    [InlineData("{\"a\":\"\\u12G4\"},warn", "source = {\"a\":\"\\u12G4\"}; level = warn")]
    public void A_line_whose_json_is_not_an_object_reads_as_an_error_entry_naming_what_was_read(string line, string error)
    {
        // The level of the result is error whatever the line said; the stored level survives only
        // inside the message, as in {"a":1},x,y, where y is the level and {"a":1},x the unreadable
        // source.
        var entry = ReadLine(line);

        Assert.Equal("error", entry.Level);
        Assert.Equal(new Dictionary<string, object?> { ["DeserializationError"] = error }, entry.Entry);
    }

    [Fact]
    public void A_level_with_a_comma_does_not_survive_its_line()
    {
        var entry = new LogEntry("a,b", new Dictionary<string, object?> { ["m"] = 1 });

        // The line is {"m":1},a,b and is cut before b, which leaves ,a behind the object and makes
        // it invalid JSON. LogService refuses such levels up front.
        var back = ReadLine(Serializer.Serialize(entry));

        Assert.NotEqual(entry, back);
        Assert.Equal("error", back.Level);
        Assert.Equal("source = {\"m\":1},a; level = b", back.Entry!["DeserializationError"]);
    }

    [Theory]
    [InlineData("", "{\"a\":1}")]
    [InlineData("{\"a\":1}", "")]
    public void An_empty_stored_text_or_level_gives_an_entry_without_level_or_fields(string source, string level)
    {
        // With two strings the stored text comes first and the level second, the reverse of the
        // constructor that takes a level and a dictionary.
        var entry = new LogEntry(source, level);

        Assert.Null(entry.Level);
        Assert.Null(entry.Entry);
        Assert.Null(new LogEntry(string.Empty, new Dictionary<string, object?> { ["a"] = 1 }).Entry);
    }

    [Fact]
    public void Entries_with_the_same_fields_and_level_are_equal_and_hash_alike()
    {
        var one = new LogEntry("info", new Dictionary<string, object?> { ["a"] = 1L, ["b"] = "x" });
        // A second dictionary with the same contents, so a comparison by reference would fail
        // here.
        var two = new LogEntry("info", new Dictionary<string, object?> { ["a"] = 1L, ["b"] = "x" });

        Assert.Equal(one, two);
        Assert.Equal(one.GetHashCode(), two.GetHashCode());
        Assert.NotEqual(one, new LogEntry("warn", new Dictionary<string, object?> { ["a"] = 1L, ["b"] = "x" }));
    }

    [Fact]
    public void An_entry_that_holds_itself_compares_without_throwing()
    {
        var fields = new Dictionary<string, object?>();
        // A comparison or hash that simply followed the values would recurse here without end and
        // overflow the stack.
        fields["self"] = fields;
        var entry = new LogEntry("info", fields);

        Assert.Equal(entry, entry);
        // Even over the very same dictionary, a second entry counts as different once the fields
        // contain themselves; only the identical entry is equal.
        Assert.NotEqual(entry, new LogEntry("info", fields));
        _ = entry.GetHashCode();
    }

    [Fact]
    public void A_batch_result_over_no_entries_is_a_success_with_no_results()
    {
        var result = new LogBatchResult([]);

        Assert.True(result.IsSuccessful);
        Assert.Empty(result.EntryResults!);
        // A result built from an error has null instead of an empty list, so callers must tell the
        // two apart.
        Assert.Null(new LogBatchResult("gone", null, null).EntryResults);
    }
}
