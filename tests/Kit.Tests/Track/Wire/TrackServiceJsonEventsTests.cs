/*
 * Covers LogEvents and LogEvent from the body they post to the result they read back. Events carry
 * a batch uuid and an index as their stamp: these group the records on the way out and match the
 * reply's entries to events on the way in. The reply tests therefore stamp their events with the
 * uuid "U" used in the scripted replies. Failures come at two levels: the whole call fails when
 * the reply cannot be read, while a readable reply gives one result per event.
 */
using Kit.Tests.Track.Support;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Wire;

/// <summary>The body of "/track/events" and each event's result read from its reply.</summary>
public sealed class TrackServiceJsonEventsTests
{
    [Fact]
    public void Events_are_grouped_by_their_stamps_in_the_order_the_uuids_first_occur()
    {
        var rig = new WireRig();
        // Without a stamp the event gets a new uuid and index 0 during the call, and these are
        // written back to the event itself, so the assertions read them from it.
        var unstamped = WireRig.Unit("count.c");
        var events = new[] { WireRig.Stamped("A", 3, "count.a"), WireRig.Stamped("B", 0, "count.b"), unstamped, WireRig.Stamped("A", 4, "count.d") };

        rig.Wire.LogEvents(events);

        var batches = SentBodies.Batches(rig.LastBody);
        // A's two events are not neighbours in the input, yet they share one batch placed where A
        // first occurs.
        Assert.Equal(["A", "B", unstamped.BatchUuid], batches.Select(b => (string)b["batchUuid"]!));
        Assert.Equal(0, unstamped.BatchIndex);
        Assert.Matches("^[0-9a-f]{8}-([0-9a-f]{4}-){3}[0-9a-f]{12}$", unstamped.BatchUuid!);
        // Indexes are sent as stamped, 3 and 4, not renumbered from 0. The event's own data comes
        // first in a record, followed by its name with the version appended, then the index.
        Assert.Equal(
            "{\"batches\":[{\"batchUuid\":\"A\",\"records\":[{\"k\":1,\"yelmtrackEvent\":\"count.a.1.0.0\",\"index\":3},"
            + "{\"k\":1,\"yelmtrackEvent\":\"count.d.1.0.0\",\"index\":4}]},"
            + "{\"batchUuid\":\"B\",\"records\":[{\"k\":1,\"yelmtrackEvent\":\"count.b.1.0.0\",\"index\":0}]},"
            + "{\"batchUuid\":\"" + unstamped.BatchUuid + "\",\"records\":[{\"k\":1,\"yelmtrackEvent\":\"count.c.1.0.0\",\"index\":0}]}],"
            + "\"overrideSnid\":\"18\",\"playerId\":\"4242\",\"clientId\":\"3\",\"appLoadId\":\"1001\"}",
            rig.LastBody);
    }

    [Fact]
    public void An_empty_list_is_still_posted_and_a_reply_without_results_is_a_success()
    {
        // With a null app-load id the member is left out of the body altogether, not sent as null.
        var rig = new WireRig(appLoadId: null);
        rig.Client.ReplyText(TrackServiceJson.EventsPath, "{\"batches\":0}");

        var result = TrackRig.Done(rig.Wire.LogEvents([]));

        Assert.Equal("{\"batches\":[],\"overrideSnid\":\"18\",\"playerId\":\"4242\",\"clientId\":\"3\"}", rig.LastBody);
        Assert.Empty(result.SuccessValue.EventResults);
    }

    [Fact]
    public void A_wrapped_call_is_named_by_its_type_and_a_heartbeat_call_ends_with_the_phylum()
    {
        var rig = new WireRig();
        var call = new JsonTrackCallFactory().CreateCountTrack("csharp", 3)!;
        call.Tag = TrackCallTag.HeartbeatStat;
        // Taken before the call, because the phylum is a timestamp made while the body is written;
        // the range allows one second below and sixty above to absorb rounding and a slow run.
        var before = Quorvel.Core.Util.TimeUtil.CurrentTimestamp();

        rig.Wire.LogEvents([new TrackEvent(call)]);

        var record = SentBodies.Records(rig.LastBody).Single();
        Assert.Equal("count", record["yelmtrackEvent"]);
        // The phylum is added after the name and the index, so it must be the last member of the
        // record.
        Assert.Equal(["yelmtrackEvent", "index", "phylum"], record.Keys.TakeLast(3));
        Assert.InRange((long)record["phylum"]!, before - 1, before + 60);
        Assert.Equal([("count", 1)], rig.Counted);
    }

    [Fact]
    public void A_call_already_counted_by_the_batched_service_is_not_counted_again()
    {
        var rig = new WireRig();
        var call = new JsonTrackCallFactory().CreateCountTrack("c")!;
        // The tag alone suppresses the count; the event is sent as usual.
        call.Tag = TrackCallTag.ProcessedThroughBatchedTrackService;

        rig.Wire.LogEvents([new TrackEvent(call)]);

        Assert.Empty(rig.Counted);
    }

    /// <summary>
    /// Each row holds a reply, then an expected error code and logged flag for the events with
    /// index 0, 1 and 2. Code 0 stands for success, and its flag is not checked. In the 207 row the
    /// batch has no error code and the record's 5 is ignored, so the three events succeed.
    /// </summary>
    public static TheoryData<string, int[], bool[]> Replies => new()
    {
        // Batch 200 with one record of an error: only that event fails, and the server kept it.
        { "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\",\"httpCode\":200,\"records\":[{\"index\":1,\"httpCode\":200,\"errorCode\":5,\"errorMsg\":\"bad\"}]}]}", [0, 5, 0], [false, true, false] },
        // A failed record is not kept.
        { "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\",\"httpCode\":200,\"records\":[{\"index\":2,\"httpCode\":400,\"errorCode\":9}]}]}", [0, 0, 9], [false, false, false] },
        // A failed batch fails all its events with its own code.
        { "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\",\"httpCode\":500,\"errorCode\":7,\"errorMsg\":\"down\"}]}", [7, 7, 7], [false, false, false] },
        // Records of a batch whose code is not exactly 200 are not read.
        { "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\",\"httpCode\":207,\"records\":[{\"index\":0,\"errorCode\":5}]}]}", [0, 0, 0], [false, false, false] },
        // A batch of 200 without records, and a batch of another uuid.
        { "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\",\"httpCode\":200},{\"batchUuid\":\"V\",\"httpCode\":500}]}", [0, 0, 0], [false, false, false] },
        // Entries that are not objects are left out.
        { "{\"batches\":1,\"batchResults\":[3,\"x\"]}", [0, 0, 0], [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_events_result_comes_from_its_batch_and_record(string reply, int[] codes, bool[] logged)
    {
        var rig = new WireRig();
        rig.Client.ReplyText(TrackServiceJson.EventsPath, reply);
        // The indexes 0 to 2 equal the array positions, so results[i] belongs to the record whose
        // "index" is i.
        var events = new[] { WireRig.Stamped("U", 0), WireRig.Stamped("U", 1), WireRig.Stamped("U", 2) };

        var results = TrackRig.Done(rig.Wire.LogEvents(events)).SuccessValue.EventResults;

        for (var i = 0; i < 3; i++)
        {
            if (codes[i] == 0)
            {
                Assert.True(results[i].IsSuccessful, "event " + i);
                continue;
            }

            // EventHasBeenLogged follows the record's HTTP code, not its error code: error 5 with
            // 200 was kept by the server, error 9 with 400 was not.
            Assert.Equal((codes[i], logged[i]), (results[i].ErrorValue.ErrorCode, results[i].ErrorValue.EventHasBeenLogged));
        }
    }

    [Fact]
    public void A_batch_failure_carries_the_batchs_message()
    {
        var rig = new WireRig();
        rig.Client.ReplyText(TrackServiceJson.EventsPath, "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\",\"httpCode\":503,\"errorCode\":2,\"errorMsg\":\"busy\"}]}");

        var error = TrackRig.Done(rig.Wire.LogEvents([WireRig.Stamped("U", 0)])).SuccessValue.EventResults[0].ErrorValue;

        Assert.Equal((2, "busy", false), (error.ErrorCode, error.ErrorMsg, error.EventHasBeenLogged));
    }

    // A broken tracking reply is the server's own answer; anything that is not a tracking reply at all (a
    // captive portal's page, a proxy's answer) says nothing about the batch and is worth another send.
    [Theory]
    [InlineData("{\"batches\":\"many\"}", false)]
    [InlineData("{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\"},{\"batchUuid\":\"U\"}]}", false)]
    [InlineData("{\"batches\":1,\"batchResults\":[{\"httpCode\":200}]}", false)]
    [InlineData("{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\",\"httpCode\":200,\"records\":[{\"index\":1},{\"index\":1}]}]}", false)]
    [InlineData("{\"batchResults\":[]}", true)]
    [InlineData("[1]", true)]
    [InlineData("", true)]
    [InlineData("<html><body><form action=\"/login\">Sign in to the hotel network</form></body></html>", true)]
    [InlineData("{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"\\u12G4\"}]}", true)]
    public void An_unreadable_reply_fails_the_call_and_only_one_that_is_no_tracking_reply_may_be_retried(string reply, bool retryable)
    {
        // The "batches" member marks a tracking reply. With it, a wrong type, a repeated or
        // missing uuid or a repeated index is final; without it, or when the text is not valid
        // JSON as with the broken escape in the last row, a retry is allowed.
        var rig = new WireRig();
        rig.Client.ReplyText(TrackServiceJson.EventsPath, reply);

        var result = TrackRig.Done(rig.Wire.LogEvents([WireRig.Stamped("U", 0)]));

        Assert.False(result.IsSuccessful);
        Assert.Equal(retryable, result.ErrorValue.IsRetryable);
        // The messages are the same for both kinds, so callers have to decide on IsRetryable and
        // not on the text.
        Assert.Equal("Failed to extract response", result.ErrorInfo!.Message);
        Assert.Equal("Unexpected response.", result.ErrorInfo.InnerError!.Message);
    }

    [Fact]
    public void The_reading_failure_names_where_the_reply_broke()
    {
        var rig = new WireRig();
        // Two batches with one uuid make the lookup by uuid ambiguous, which breaks the reading
        // inside "batchResults".
        rig.Client.ReplyText(TrackServiceJson.EventsPath, "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\"},{\"batchUuid\":\"U\"}]}");

        var inner = TrackRig.Done(rig.Wire.LogEvents([WireRig.Stamped("U", 0)])).ErrorInfo!.InnerError!;

        // Only the start is compared, leaving the wording of the underlying cause free to change.
        Assert.StartsWith("Unable to parse logEvents response json. Parsing 'batchResults[]' key failed. ", inner.Exception!.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_service_result_keeps_its_retry_hint(bool retryable)
    {
        var rig = new WireRig();
        // The request itself fails here, so the hint comes from the service result and not from
        // reading a reply.
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(FakeServiceClient.Failure(retryable, "timeout")));

        var result = TrackRig.Done(rig.Wire.LogEvents([WireRig.Unit()]));

        Assert.Equal(retryable, result.ErrorValue.IsRetryable);
        Assert.Equal("timeout", result.ErrorInfo!.InnerError!.Message);
    }

    [Fact]
    public void Without_a_session_nothing_is_sent()
    {
        var rig = new WireRig();
        // The standard members need a session, and the call fails while building them, before a
        // request is made.
        rig.Client.SetSession(null);

        var result = TrackRig.Done(rig.Wire.LogEvents([WireRig.Unit()]));

        Assert.Equal(TrackServiceJson.StandardPropertiesFailedText, result.ErrorInfo!.Message);
        Assert.Empty(rig.Client.Requests);
    }

    [Fact]
    public void An_event_without_a_version_is_named_by_its_bare_name()
    {
        var rig = new WireRig();
        var unit = WireRig.Unit();
        // An empty version drops the separating dot too: "count.x", not "count.x.".
        unit.EventVersion = string.Empty;

        rig.Wire.LogEvents([unit]);

        Assert.Equal("count.x", SentBodies.Records(rig.LastBody).Single()["yelmtrackEvent"]);
    }

    [Fact]
    public void Log_event_answers_its_events_result_or_the_shared_unknown_error()
    {
        var rig = new WireRig();
        rig.Client.ReplyText(TrackServiceJson.EventsPath, "{\"batches\":1}");
        Assert.True(TrackRig.Done(rig.Wire.LogEvent(WireRig.Unit())).IsSuccessful);

        // Replaces the reply scripted above for the same path, so the second call on this rig
        // fails as a whole.
        rig.Client.Reply(TrackServiceJson.EventsPath, () => Task.FromResult(FakeServiceClient.Failure(true)));
        var failed = TrackRig.Done(rig.Wire.LogEvent(WireRig.Unit()));

        // When the whole call fails there is no result for the event, so one shared error instance
        // stands in; the actual cause is found only in InnerError.
        Assert.Same(TrackEventError.UnknownTrackEventError, failed.ErrorValue);
        Assert.Equal("Failed to extract response", failed.ErrorInfo!.InnerError!.Message);
    }

    [Fact]
    public void A_negative_app_load_id_keeps_its_sign()
    {
        var rig = new WireRig(appLoadId: -12);

        rig.Wire.LogEvents([]);

        // The id is written as a quoted text, sign included.
        Assert.EndsWith(",\"appLoadId\":\"-12\"}", rig.LastBody, StringComparison.Ordinal);
    }
}
