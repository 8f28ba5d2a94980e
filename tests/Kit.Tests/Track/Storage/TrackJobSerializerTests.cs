/*
 * Pins down the text of queue lines by comparing exact strings and reading them back. A line is
 * its data, a comma and a trailer, and the trailer selects the form: "count|v1" for a wrapped
 * call, "|v2" for a typed event, a bare "count" for an unversioned fragment. Read splits a whole
 * line and passes both halves to Deserialize, while the failure tests pass the halves directly.
 * Unreadable input gives null, and PreconditionLog captures the message through a process-wide
 * callback, so the class joins that collection.
 */
using Kit.Tests.Core;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Storage;

/// <summary>Queue lines in their three forms, written and read exactly, and the reading failures.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackJobSerializerTests
{
    private static readonly JsonTrackCallFactory Factory = new();
    /// <summary>
    /// The factory is what rebuilds wrapped calls; a serializer without one reads typed events
    /// only, as a later test shows.
    /// </summary>
    private static readonly TrackJobSerializer Serializer = new(Factory);

    /// <summary>
    /// Optional fields are left out rather than written empty: no batch id means neither bUuid nor
    /// bIndex, and a tag of None means no tag. Tags are written as numbers, 1 for HeartbeatStat and
    /// 3 for the two flags combined.
    /// </summary>
    public static TheoryData<string?, int, TrackCallTag, string> Version1Lines => new()
    {
        { null, 0, TrackCallTag.None, "{\"trackCall\":\"\\\"counter\\\":\\\"a\\\"\"},count|v1" },
        { "U", 3, TrackCallTag.None, "{\"trackCall\":\"\\\"counter\\\":\\\"a\\\"\",\"bUuid\":\"U\",\"bIndex\":3},count|v1" },
        { "U", 3, TrackCallTag.HeartbeatStat, "{\"trackCall\":\"\\\"counter\\\":\\\"a\\\"\",\"bUuid\":\"U\",\"bIndex\":3,\"tag\":1},count|v1" },
        { null, 0, TrackCallTag.HeartbeatStat | TrackCallTag.ProcessedThroughBatchedTrackService, "{\"trackCall\":\"\\\"counter\\\":\\\"a\\\"\",\"tag\":3},count|v1" },
    };

    [Theory]
    [MemberData(nameof(Version1Lines))]
    public void A_wrapped_call_is_a_version_1_line_and_reads_back_as_it_was(string? uuid, int index, TrackCallTag tag, string line)
    {
        // A call without a batch id goes through the shorter overload, so its stamp stays at
        // whatever the factory sets by default.
        var call = uuid is null ? Factory.FromString("\"counter\":\"a\"", "count", tag)! : Factory.FromString("\"counter\":\"a\"", "count", uuid, index, tag)!;

        Assert.Equal(line, Serializer.Serialize(new TrackEvent(call)));
        var back = Read(line);
        // The line has no field for event version or priority, so these come back as an empty
        // string and normal priority.
        Assert.Equal(("count", "", false), (back.EventName, back.EventVersion, back.HighPriority));
        Assert.Equal((call.BatchUuid, call.BatchIndex, tag), (back.TrackCall!.BatchUuid, back.TrackCall.BatchIndex, back.TrackCall.Tag));
        Assert.Equal("\"counter\":\"a\"", back.SerializeData());
    }

    [Fact]
    public void A_version_1_line_with_index_minus_one_comes_back_without_a_stamp()
    {
        // An index of -1 marks a call that was not stamped, so the id "U" is dropped although the
        // line contains it.
        var back = Read("{\"trackCall\":\"\\\"counter\\\":\\\"a\\\"\",\"bUuid\":\"U\",\"bIndex\":-1},count|v1");

        Assert.True(string.IsNullOrEmpty(back.TrackCall!.BatchUuid));
        Assert.True(string.IsNullOrEmpty(back.BatchUuid));
    }

    [Fact]
    public void A_typed_event_is_a_version_2_line_and_keeps_its_priority()
    {
        var unit = new TrackEvent("count.x", "1.0.0", "{\"k\":1}", true);
        unit.BatchUuidAndIndex("U", 4);

        var line = Serializer.Serialize(unit);

        // The outer braces of the data are removed before storing, so {"k":1} becomes "k":1. The
        // trailer starts with the bar because the name is already in eventName.
        Assert.Equal("{\"eventName\":\"count.x\",\"eventVersion\":\"1.0.0\",\"isHPEvent\":true,\"trackEvent\":\"\\\"k\\\":1\",\"bUuid\":\"U\",\"bIndex\":4},|v2", line);
        var back = Read(line);
        Assert.Equal(("count.x", "1.0.0", true, "U", 4, "\"k\":1"), (back.EventName, back.EventVersion, back.HighPriority, back.BatchUuid, back.BatchIndex, back.SerializeData()));
        Assert.Null(back.TrackCall);
    }

    [Fact]
    public void An_unversioned_line_is_a_call_whose_fragment_is_everything_before_the_last_comma()
    {
        // The fragment has a comma of its own, so only a split at the last one separates the name
        // "count" from the members.
        var back = Read("\"counter\":\"a\",\"clientDeviceTs\":5,count");

        Assert.Equal(("count", "\"counter\":\"a\",\"clientDeviceTs\":5"), (back.EventName, back.SerializeData()));
    }

    [Fact]
    public void A_reloaded_high_priority_call_comes_back_at_normal_priority()
    {
        // The version 1 form has nowhere to keep a priority, so the event read back has the normal
        // one whatever the call had when it was stored.
        var install = Factory.CreateInstallTrack("channel")!;

        var back = Read(Serializer.Serialize(new TrackEvent(install)));

        Assert.False(back.HighPriority);
        Assert.Equal("install", back.EventName);
    }

    [Fact]
    public void Inner_quotes_and_escapes_survive_the_round_trip()
    {
        // The quote, backslash and tab are escaped twice, once inside the fragment and again when
        // it becomes a JSON string, and reading has to undo exactly one level.
        var call = Factory.CreateCountTrack("a \"quoted\" \\ name", attribute: "tab\there")!;

        var back = Read(Serializer.Serialize(new TrackEvent(call)));

        Assert.Equal(call.SerializeData(), back.SerializeData());
    }

    /// <summary>
    /// The trailer is split at its bars: "count|x|v1" gives three pieces, one too many, while "|v3"
    /// has a valid count but an unknown version.
    /// </summary>
    [Theory]
    [InlineData("count|x|v1", "invalid additional attributes count; expected = 1 or 2, actual = 3")]
    [InlineData("|v3", "invalid version; expected = v1 or v2, actual = v3")]
    public void A_line_with_bad_trailing_pieces_reads_as_nothing(string additional, string message)
    {
        // The log has to exist before Deserialize runs, since creating it installs the callback
        // that receives the message.
        using var log = new PreconditionLog();

        Assert.Null(Serializer.Deserialize("{}", additional));
        Assert.Contains(message, log.Messages);
    }

    /// <summary>
    /// "[1]" is valid JSON of the wrong kind and "not json" does not parse, yet both fail the same
    /// check, whose message names the version being read.
    /// </summary>
    [Theory]
    [InlineData("[1]", "v1", "Json.Deserialize(v1/data) is Dictionary<string, object>")]
    [InlineData("not json", "v2", "Json.Deserialize(v2/data) is Dictionary<string, object>")]
    public void Data_that_is_not_an_object_reads_as_nothing(string data, string version, string message)
    {
        using var log = new PreconditionLog();

        Assert.Null(Serializer.Deserialize(data, "count|" + version));
        Assert.Contains(message, log.Messages);
    }

    [Fact]
    public void Without_a_factory_only_typed_events_are_read()
    {
        var bare = new TrackJobSerializer(null);

        Assert.Null(bare.Deserialize("{\"trackCall\":\"\\\"counter\\\":\\\"a\\\"\"}", "count|v1"));
        Assert.Null(bare.Deserialize("\"counter\":\"a\"", "count"));
        Assert.NotNull(bare.Deserialize("{\"eventName\":\"count.x\",\"eventVersion\":\"1.0.0\",\"trackEvent\":\"\\\"k\\\":1\"}", "|v2"));
    }

    // Members that are no JSON object's would make the whole request unreadable to the server: such a
    // line reads as nothing, so the replay skips that line alone.
    [Theory]
    [InlineData("{\"eventName\":\"count.x\",\"eventVersion\":\"1.0.0\",\"trackEvent\":\"}{\"}", "|v2")]
    [InlineData("{\"eventName\":\"count.x\",\"eventVersion\":\"1.0.0\",\"trackEvent\":\"\\\"counter\\\":\"}", "|v2")]
    [InlineData("{\"eventName\":\"count.x\",\"eventVersion\":\"1.0.0\",\"trackEvent\":\"1,2,3\"}", "|v2")]
    [InlineData("{\"eventName\":\"count.x\",\"eventVersion\":\"1.0.0\",\"trackEvent\":\"\\\"k\\\":1\"}{\"b\":2}", "|v2")]
    [InlineData("{\"trackCall\":\"\\\"counter\\\":\"}", "count|v1")]
    [InlineData("{\"trackCall\":\"1,2,3\"}", "count|v1")]
    [InlineData("\"counter\":", "count")]
    [InlineData("1,2,3", "count")]
    [InlineData("\"counter\":\"a\"}{\"b\":1", "count")]
    public void Damaged_members_read_as_nothing(string data, string additional)
    {
        // Put back between braces, the members "}{" would give {}{}, and 1,2,3 would give {1,2,3}.
        // The fourth row differs: there the outer data itself has a second object after the first.
        Assert.Null(Serializer.Deserialize(data, additional));
    }

    private static TrackEventBase Read(string line)
    {
        // The name and version contain no comma, so the last one is the separator. A line without
        // a comma makes the slice below throw.
        var comma = line.LastIndexOf(',');
        return Serializer.Deserialize(line[..comma], line[(comma + 1)..]);
    }
}
