/*
 * Checks the two ways to make a TrackEvent: from a name, a version and brace-enclosed JSON text,
 * or by wrapping an existing track call. The event holds its members as a JSON fragment without
 * the outer braces, so that more members can be appended before sending. Bad input makes IsValid
 * false and is recorded in the PreconditionLog instead of being thrown. Batch stamps can be set
 * after construction and take no part in equality.
 */
using Kit.Tests.Core;
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Events;

[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackEventTests : IDisposable
{
    private readonly PreconditionLog log = new();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("{", false)]
    [InlineData("}", false)]
    [InlineData("{\"a\":1", false)]
    [InlineData("\"a\":1}", false)]
    [InlineData("{}", true)]
    [InlineData("{\"a\":1}", true)]
    public void Serialized_data_must_be_brace_enclosed(string? data, bool valid) => Assert.Equal(valid, TrackEvent.IsSerializedDataValid(data));

    [Fact]
    public void A_new_event_keeps_its_members_without_the_braces_and_is_unstamped()
    {
        var ev = new TrackEvent("count.game_locale", "1.0.0", "{\"counter\":\"locale\",\"clientDeviceTs\":5}", true);

        Assert.True(ev.IsValid);
        Assert.Equal(("count.game_locale", "1.0.0", true), (ev.EventName, ev.EventVersion, ev.HighPriority));
        // Data, SerializeData and ToString agree on the same brace-free text.
        Assert.Equal("\"counter\":\"locale\",\"clientDeviceTs\":5", ev.Data!.ToString());
        Assert.Equal(ev.Data.ToString(), ev.SerializeData());
        Assert.Equal(ev.Data.ToString(), ev.ToString());
        // An index of -1 with an empty uuid means that the event is not yet in a batch.
        Assert.Equal((-1, string.Empty), (ev.BatchIndex, ev.BatchUuid));
        Assert.Null(ev.TrackCall);
    }

    [Fact]
    public void An_empty_object_gives_an_empty_fragment()
    {
        var ev = new TrackEvent("count.x", "1.0.0", "{}", false);

        Assert.True(ev.IsValid);
        Assert.Equal(string.Empty, ev.SerializeData());

        // The tracking service adds its own members to the data; the first needs no comma.
        ev.Data!.Put("appLoadId", 9L);
        Assert.Equal("\"appLoadId\":9", ev.SerializeData());
    }

    [Fact]
    public void Every_failed_check_is_reported_and_the_event_has_no_name_nor_data()
    {
        // All three arguments are bad, and the checks do not stop at the first. The event ends
        // with a null name, not the "" passed in, and loses the high priority it was given.
        var ev = new TrackEvent("", null, "x", true);

        Assert.False(ev.IsValid);
        Assert.Null(ev.EventName);
        Assert.Null(ev.Data);
        Assert.False(ev.HighPriority);
        Assert.Equal(["eventName", "eventVersion", "serializedData is valid"], log.Messages);
    }

    [Fact]
    public void Braced_text_that_is_not_json_leaves_the_event_invalid_without_throwing()
    {
        // The braces are there but the string inside never closes, so only parsing can find the
        // fault; it is reported once and the event is unusable.
        var ev = new TrackEvent("count.x", "1.0.0", "{\"a\":\"unterminated}", false);

        Assert.False(ev.IsValid);
        Assert.Single(log.Reported);
    }

    [Fact]
    public void A_wrapped_call_takes_its_type_record_and_stamp()
    {
        // The call's type becomes the event name, and the version is empty because a call has none
        // to give.
        var call = new JsonTrackCall(new JsonFragment("\"counter\":\"games\""), "count", "b-1", 3, TrackCallTag.None);

        var ev = new TrackEvent(call);

        Assert.True(ev.IsValid);
        Assert.Equal(("count", "", false), (ev.EventName, ev.EventVersion, ev.HighPriority));
        Assert.Same(call, ev.TrackCall);
        // The fragment is shared, not copied: a member put into the event's data also shows in the
        // call's Json.
        Assert.Same(call.Json, ev.Data);
        Assert.Equal(("b-1", 3), (ev.BatchUuid, ev.BatchIndex));
    }

    [Fact]
    public void A_missing_or_invalid_call_gives_an_invalid_event()
    {
        Assert.False(new TrackEvent((TrackCallBase?)null).IsValid);
        // A call without JSON is itself invalid, and wrapping it passes that on to the event.
        Assert.False(new TrackEvent(new JsonTrackCall(null, "count", TrackCallTag.None)).IsValid);
        Assert.Contains("trackCall", log.Messages);
        Assert.Contains("trackCall.IsValid", log.Messages);
    }

    [Fact]
    public void Equality_ignores_stamps_priority_and_the_wrapped_call()
    {
        // Both events share name, version and data; the second differs in priority and is then
        // stamped. Equal hash codes let a stamped event still match in a hashed collection.
        var one = new TrackEvent("count.x", "1.0.0", "{\"a\":1}", false);
        var other = new TrackEvent("count.x", "1.0.0", "{\"a\":1}", true);
        other.BatchUuidAndIndex("b-9", 12);

        Assert.True(one == other);
        Assert.True(one.Equals((object)other));
        Assert.Equal(one.GetHashCode(), other.GetHashCode());
        Assert.Equal(("b-9", 12), (other.BatchUuid, other.BatchIndex));
    }

    [Fact]
    public void Name_version_and_data_each_count()
    {
        var one = new TrackEvent("count.x", "1.0.0", "{\"a\":1}", false);

        // Each comparison changes exactly one of the three parts, so a part dropped from the
        // operator would fail its own line.
        Assert.True(one != new TrackEvent("count.y", "1.0.0", "{\"a\":1}", false));
        Assert.True(one != new TrackEvent("count.x", "1.0.1", "{\"a\":1}", false));
        Assert.True(one != new TrackEvent("count.x", "1.0.0", "{\"a\":2}", false));
        Assert.False(one == null);
        // The cast selects the TrackEvent operator, which has to accept null on both sides.
        Assert.True((TrackEvent?)null == null);
        Assert.False(one.Equals("count.x"));
    }
}
