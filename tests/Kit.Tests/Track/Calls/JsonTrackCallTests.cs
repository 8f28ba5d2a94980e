/*
 * Exercises JsonTrackCall directly through its constructors, and through the factory's FromString
 * for stored text. A PreconditionLog captures the checks that fail while a test runs, so tests can
 * compare both the call's state and the reported texts. The log relies on process-wide state, so
 * the class joins a shared collection, whose tests xUnit does not run in parallel with one
 * another, and releases the log in Dispose.
 */
using Kit.Tests.Core;
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Calls;

[Collection(ProcessWideStateCollection.Name)]
public sealed class JsonTrackCallTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with its own log.
    /// </summary>
    private readonly PreconditionLog log = new();
    private readonly JsonTrackCallFactory factory = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_call_from_a_member_list_is_valid()
    {
        // The fragment holds members only, with no surrounding braces, and SerializeData returns
        // it in that same form.
        var call = new JsonTrackCall(new JsonFragment("\"counter\":\"games\""), "count", TrackCallTag.HeartbeatStat);

        Assert.True(call.IsValid);
        Assert.Equal("count", call.TrackType);
        Assert.Equal(TrackCallTag.HeartbeatStat, call.Tag);
        Assert.Equal("\"counter\":\"games\"", call.SerializeData());
        Assert.Null(call.BatchUuid);
        Assert.Empty(log.Reported);
    }

    [Fact]
    public void Every_failed_check_is_reported_and_the_call_stays_invalid()
    {
        // Both arguments are bad on purpose: the two messages show that the first failure does not
        // stop the second check. The empty type is not kept, so TrackType reads null.
        var call = new JsonTrackCall(null, "", TrackCallTag.None);

        Assert.False(call.IsValid);
        Assert.Null(call.TrackType);
        Assert.Equal(["json", "!string.IsNullOrEmpty(type)"], log.Messages);
    }

    [Fact]
    public void A_whole_object_is_not_a_member_list()
    {
        var call = new JsonTrackCall(new JsonFragment("{\"a\":1}"), "count", TrackCallTag.None);

        Assert.False(call.IsValid);
        Assert.Equal(["serializedData is valid"], log.Messages);
    }

    [Theory]
    [InlineData("b-1", 0, true)]
    [InlineData("b-1", -1, false)]
    [InlineData("", 3, false)]
    [InlineData(null, 3, false)]
    public void The_batch_stamp_is_kept_only_when_it_is_whole(string? uuid, int index, bool stamped)
    {
        // A stamp needs a non-empty uuid and an index of zero or more. If either part fails, both
        // are dropped: "b-1" with -1 gives null and 0, yet the call itself stays valid.
        var call = new JsonTrackCall(new JsonFragment(), "count", uuid, index, TrackCallTag.None);

        Assert.True(call.IsValid);
        Assert.Equal(stamped ? uuid : null, call.BatchUuid);
        Assert.Equal(stamped ? index : 0, call.BatchIndex);
    }

    [Fact]
    public void Stored_text_comes_back_as_a_call()
    {
        // Empty text is a valid record with no members, not broken input.
        var empty = factory.FromString("", "count", TrackCallTag.None)!;
        var stored = factory.FromString("\"counter\":\"games\",\"value\":3", "count", "b-1", 4, TrackCallTag.ProcessedThroughBatchedTrackService)!;

        Assert.True(empty.IsValid);
        Assert.Equal(string.Empty, empty.SerializeData());
        ((JsonTrackCall)empty).Json!.Put("index", 1);
        // The call's fragment can still be extended after loading, and the first member gets no
        // leading comma.
        Assert.Equal("\"index\":1", empty.SerializeData());
        Assert.True(stored.IsValid);
        Assert.Equal(("b-1", 4, TrackCallTag.ProcessedThroughBatchedTrackService), (stored.BatchUuid, stored.BatchIndex, stored.Tag));
        Assert.Equal("\"counter\":\"games\",\"value\":3", stored.SerializeData());
    }

    /// <summary>
    /// Unlike a refused Create call, broken stored text yields a non-null call, so callers of
    /// FromString must look at IsValid.
    /// </summary>
    [Theory]
    [InlineData("{\"counter\":\"games\"}")]
    [InlineData("\"unterminated")]
    public void Broken_or_whole_object_text_comes_back_invalid_without_throwing(string stored) =>
        Assert.False(factory.FromString(stored, "count", TrackCallTag.None)!.IsValid);

    [Fact]
    public void Calls_are_equal_by_type_and_record()
    {
        var one = new JsonTrackCall(new JsonFragment("\"a\":1"), "count", TrackCallTag.None);
        // Differs from the first call in batch uuid, batch index and tag, none of which takes part
        // in equality or the hash code.
        var same = new JsonTrackCall(new JsonFragment("\"a\":1"), "count", "b", 2, TrackCallTag.HeartbeatStat);
        var otherType = new JsonTrackCall(new JsonFragment("\"a\":1"), "visit", TrackCallTag.None);

        Assert.True(one == same);
        Assert.Equal(one.GetHashCode(), same.GetHashCode());
        Assert.True(one != otherType);
        Assert.False(one.Equals(null));
    }
}
