/*
 * Checks that `JsonFragment` places commas and nulls correctly around pieces that are empty or
 * only part of a value. Each case writes into a fresh fragment, compares the exact text and then
 * has the platform's own parser read it as an independent judge. The last test builds a whole
 * nested request body the same way and looks at the parsed records.
 */
using System.Text;
using Quorvel.Core.JsonUtil;
using StandardJson = System.Text.Json.JsonDocument;

namespace Kit.Tests.Runtime.Json;

/// <summary>Empty fragments and serialised texts add nothing, so what surrounds them stays valid JSON.</summary>
public class EmptyJsonTextTests
{
    /// <summary>
    /// Shared by several cases, which may only pass it on as an argument; a case writing into it
    /// would change the input of the others.
    /// </summary>
    private static readonly JsonFragment Empty = new(false);

    /// <summary>
    /// Two rules are at work. An empty piece between members or elements must not count as one, or
    /// a stray comma would follow. After a key it must become null, because a key without a value
    /// is not valid. Raw text also has to move the writer's state: after `"k":` the next value
    /// takes no comma, while the member after that does.
    /// </summary>
    public static TheoryData<string, Action<JsonFragment>, string> Cases => new()
    {
        { "empty fragment first in an object", j => { j.ObjectBegin(); j.Write(Empty); j.Put("k", 1); j.ObjectEnd(); }, "{\"k\":1}" },
        { "empty text first in an object", j => { j.ObjectBegin(); j.WriteSerialized(""); j.Put("k", 1); j.ObjectEnd(); }, "{\"k\":1}" },
        { "empty builder between members", j => { j.ObjectBegin(); j.Put("a", 1); j.WriteSerialized(new StringBuilder(), true); j.WriteSerialized(new StringBuilder(" \n"), false); j.Put("k", 2); j.ObjectEnd(); }, "{\"a\":1,\"k\":2}" },
        { "blank text between elements", j => { j.ArrayBegin(); j.Write(1); j.WriteSerialized(" \t\r\n "); j.Write(2); j.ArrayEnd(); }, "[1,2]" },
        { "empty value of a key", j => { j.ObjectBegin(); j.PutSerialized("k", ""); j.Put("b", 1); j.ObjectEnd(); }, "{\"k\":null,\"b\":1}" },
        { "empty fragment under a key", j => { j.ObjectBegin(); j.Put("k", Empty); j.ObjectEnd(); }, "{\"k\":null}" },
        { "text that opens an object", j => { j.WriteSerialized("{"); j.Put("k", 1); j.ObjectEnd(); }, "{\"k\":1}" },
        { "text that opens an array", j => { j.WriteSerialized(" [ "); j.Write(1); j.ArrayEnd(); }, "[1]" },
        { "text that ends with a key", j => { j.ObjectBegin(); j.WriteSerialized("\"k\":"); j.Write(1); j.Put("b", 2); j.ObjectEnd(); }, "{\"k\":1,\"b\":2}" },
        { "empty text at the top", j => { j.WriteSerialized(""); j.Write(1); }, "1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_result_is_valid_json(string name, Action<JsonFragment> write, string expected)
    {
        var json = new JsonFragment(false);
        write(json);

        // Uses `True` instead of `Equal` so that the failure message can carry the name of the
        // case.
        Assert.True(expected == json.ToString(), $"{name}: {json}");
        // Throws on invalid JSON, which fails the test without a further assertion.
        using var _ = StandardJson.Parse(json.ToString());
    }

    [Fact]
    public void A_fragment_built_from_no_text_takes_values_without_a_leading_comma()
    {
        var json = new JsonFragment("");
        json.Put("k", 1);

        // Members without braces are not a JSON document, so this text is not parsed; a fragment
        // of this kind is meant to be written into an open object, as `counted` is below.
        Assert.Equal("\"k\":1", json.ToString());
    }

    [Fact]
    public void Pretty_print_around_an_empty_fragment_is_the_same_as_without_it()
    {
        var with = new JsonFragment(true);
        with.ObjectBegin();
        with.Write(Empty);
        with.Put("k", 1);
        with.ObjectEnd();

        Assert.Equal("{\n\t\"k\":1\n}", with.ToString());
    }

    [Fact]
    public void A_tracking_body_holding_an_event_with_empty_data_stays_valid_and_keeps_every_record()
    {
        // Records as the tracking wire client writes them: the event's data members, then its name and index.
        var counted = new JsonFragment(false);
        counted.Put("counter", "games");
        counted.Put("value", 5);
        // The two empty events are made in different ways, one by the layout flag and one from
        // empty text, and both have to behave as having no members.
        var events = new[] { ("count", counted), ("app_start", new JsonFragment(false)), ("visit", new JsonFragment("")) };

        var batch = new JsonFragment(false);
        batch.ObjectBegin();
        batch.Put("batchUuid", "9b2f6c1e-0000-4000-8000-000000000001");
        batch.ObjectKey("records");
        batch.ArrayBegin();
        for (var index = 0; index < events.Length; index++)
        {
            batch.ObjectBegin();
            // Splices the bare members into the open record. The first record becomes
            // `{"counter":"games","value":5,"yelmtrackEvent":"count","index":0}`; with empty data
            // the event name is the first member and must not be preceded by a comma.
            batch.Write(events[index].Item2);
            batch.Put("yelmtrackEvent", events[index].Item1);
            batch.Put("index", index);
            batch.ObjectEnd();
        }

        batch.ArrayEnd();
        batch.ObjectEnd();
        var body = new JsonFragment(false);
        body.ObjectBegin();
        body.ObjectKey("batches");
        body.ArrayBegin();
        body.Write(batch);
        body.ArrayEnd();
        body.ObjectEnd();

        using var parsed = StandardJson.Parse(body.ToString());
        var records = parsed.RootElement.GetProperty("batches")[0].GetProperty("records");
        // Names and indexes are checked by position, so a record that was lost, merged or moved
        // would show even if the body still parsed.
        Assert.Equal(["count", "app_start", "visit"], records.EnumerateArray().Select(r => r.GetProperty("yelmtrackEvent").GetString()));
        Assert.Equal(5, records[0].GetProperty("value").GetInt32());
        Assert.Equal(2, records[2].GetProperty("index").GetInt32());
    }
}
