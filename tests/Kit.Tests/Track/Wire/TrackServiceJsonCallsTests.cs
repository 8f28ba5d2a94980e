/*
 * Drives the requests of TrackServiceJson other than event batches through a WireRig, whose fake
 * client records each request and returns a scripted reply. A test scripts a reply by path, makes
 * the call, then checks the parsed result, the body sent or the hook counts. The body can be read
 * straight after the call because the request goes out before the method returns. The class joins
 * the process-wide collection since some tests capture precondition messages with PreconditionLog.
 */
using Kit.Tests.Track.Support;
using KitFakes;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Wire;

/// <summary>The wire client's other requests: call batches, multi calls, direct classic calls, send keys, analytics flows.</summary>
[Collection(Core.ProcessWideStateCollection.Name)]
public sealed class TrackServiceJsonCallsTests
{
    private static readonly JsonTrackCallFactory Factory = new();

    [Fact]
    public void A_call_batch_without_records_at_200_is_unreadable_while_an_events_batch_is_not()
    {
        var rig = new WireRig();
        // The same reply goes to both paths, so the difference in outcome comes from the reader: a
        // call batch needs a "records" list, an events batch takes its absence as no errors.
        const string reply = "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\",\"httpCode\":200}]}";
        rig.Client.ReplyText(TrackServiceJson.BatchPath, reply);
        rig.Client.ReplyText(TrackServiceJson.EventsPath, reply);
        var call = Factory.CreateCountTrack("c")!;
        // The uuid must match the reply's "batchUuid", as results are looked up by it.
        call.BatchUuid = "U";

        var batch = TrackRig.Done(rig.Wire.LogBatch([call]));
        var events = TrackRig.Done(rig.Wire.LogEvents([WireRig.Stamped("U", 0)]));

        Assert.Equal("Failed to extract response", batch.ErrorInfo!.Message);
        Assert.True(events.IsSuccessful);
    }

    [Fact]
    public void A_call_batch_with_any_code_but_200_fails_each_of_its_calls_with_the_batchs_code()
    {
        var rig = new WireRig();
        // 207 is a success code in HTTP terms, yet only 200 counts here, so the batch's error 12
        // and its message pass to the call.
        rig.Client.ReplyText(TrackServiceJson.BatchPath, "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"U\",\"httpCode\":207,\"errorCode\":12,\"errorMsg\":\"partly\"}]}");
        var call = Factory.CreateCountTrack("c")!;
        call.BatchUuid = "U";

        var result = TrackRig.Done(rig.Wire.LogBatch([call])).SuccessValue.CallResults.Single();

        Assert.Equal((LogBatchCallError)12, result.ErrorValue);
        Assert.Equal("partly", result.ErrorInfo!.Message);
    }

    [Fact]
    public void A_call_batch_stamps_only_calls_without_a_uuid_and_names_records_by_type()
    {
        var rig = new WireRig();
        var stamped = Factory.CreateCountTrack("a")!;
        stamped.BatchUuid = "U";
        // A negative index shows that a stamped call keeps its index whatever it is; the fresh
        // call starts at 0 in a batch of its own.
        stamped.BatchIndex = -4;
        var fresh = Factory.CreateVisitTrack()!;

        rig.Wire.LogBatch([stamped, fresh]);

        var records = SentBodies.Records(rig.LastBody);
        Assert.Equal([-4L, 0L], records.Select(r => (long)r["index"]!));
        Assert.Equal(["count", "visit"], records.Select(r => (string)r["yelmtrackEvent"]!));
        Assert.Equal(0, fresh.BatchIndex);
    }

    [Fact]
    public void Log_multi_reads_each_flag_of_the_reply_array()
    {
        var rig = new WireRig();
        // The texts are trimmed and read without letter case, so " FALSE " is false; "x" is no
        // boolean and also gives false, while a bare true is accepted. One call was sent and four
        // flags come back, so the reply's length is not matched against the calls.
        rig.Client.ReplyText(TrackServiceJson.MultiPath, "[\"true\",\" FALSE \",\"x\",true]");

        var result = TrackRig.Done(rig.Wire.LogMulti([Factory.CreateCountTrack("a")!]));

        Assert.Equal([true, false, false, true], result.CallResults);
        Assert.StartsWith("{\"data\":[{\"counter\":\"a\"", rig.LastBody, StringComparison.Ordinal);
        Assert.Contains("\"yelmtrackEvent\":\"count\"}]", rig.LastBody, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"a\":1}")]
    [InlineData("[true,null]")]
    [InlineData("[\"\\u12G4\"]")]
    public void A_multi_reply_that_is_not_an_array_of_values_is_unexpected(string reply)
    {
        // The three rows are an object instead of an array, an array holding a null, and a string
        // with a broken unicode escape. They end alike, as a failure that is not worth sending
        // again.
        var rig = new WireRig();
        rig.Client.ReplyText(TrackServiceJson.MultiPath, reply);

        var result = TrackRig.Done(rig.Wire.LogMulti([Factory.CreateCountTrack("a")!]));

        Assert.Equal(("Unexpected response.", false), (result.ErrorInfo!.Message, result.IsRetryable));
    }

    [Fact]
    public void Log_multi_count_sends_only_the_members_and_counts_the_calls_once_as_counts()
    {
        var rig = new WireRig();
        var heartbeat = Factory.CreateCountTrack("b")!;
        // In an events batch this tag would add a "phylum" member; here it must leave no trace in
        // the body.
        heartbeat.Tag = TrackCallTag.HeartbeatStat;

        rig.Wire.LogMultiCount([Factory.CreateCountTrack("a")!, heartbeat]);

        Assert.DoesNotContain("phylum", rig.LastBody, StringComparison.Ordinal);
        Assert.DoesNotContain("yelmtrackEvent", rig.LastBody, StringComparison.Ordinal);
        // One hook call with a count of 2, not two calls with 1: the heartbeat is included in the
        // total.
        Assert.Equal([("count", 2)], rig.Counted);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("", false)]
    public void A_direct_call_succeeds_only_on_the_exact_reply_true(string reply, bool success)
    {
        var rig = new WireRig();
        // Unlike the flags of a multi reply, this text is compared exactly, so "True" fails.
        rig.Client.ReplyText("/track/logCount", reply);

        var result = TrackRig.Done(rig.Wire.LogCount("games", 3));

        Assert.Equal(success, result.IsSuccessful);
        if (!success)
        {
            // The raw reply is kept as Error, even when empty, so a caller can see what the server
            // sent.
            Assert.Equal((reply, "Server returned unrecognized data for track call."), (result.ErrorInfo!.Error, result.ErrorInfo.Message));
        }
    }

    [Fact]
    public void A_direct_call_body_holds_its_members_then_the_standard_ones_then_the_app_load_id()
    {
        var rig = new WireRig();

        // The UTC kind matters: midnight on this day is 1704067200 seconds after the Unix epoch,
        // the number expected in the body.
        rig.Wire.LogLevel(4, new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        Assert.Equal("/track/logLevel", rig.Client.Requests.Single().Path);
        Assert.Equal(
            "{\"level\":4,\"clientDeviceTs\":1704067200,\"overrideSnid\":\"18\",\"playerId\":\"4242\",\"clientId\":\"3\",\"appLoadId\":\"1001\"}",
            rig.LastBody);
    }

    [Fact]
    public void A_rejected_count_is_counted_and_answers_the_shared_precondition_task()
    {
        var rig = new WireRig();

        var first = rig.Wire.LogCount(null);
        var second = rig.Wire.LogCount(string.Empty);

        // Null and empty are refused with the very same task instance, so no new task is made for
        // a refusal. The hook has still run for both, which means counting comes before the check.
        Assert.Same(first, second);
        Assert.Equal([("count", 1), ("count", 1)], rig.Counted);
        Assert.Empty(rig.Client.Requests);
    }

    [Fact]
    public void Log_auth_without_a_session_id_is_refused_before_the_hook()
    {
        var rig = new WireRig();
        using var log = new PreconditionLog();

        var result = TrackRig.Done(rig.Wire.LogAuth(authFlow: "login"));

        Assert.Equal("Precondition failed", result.ErrorInfo!.Message);
        // The order is the reverse of LogCount's: the session id is checked first, so a refused
        // call is never counted.
        Assert.Empty(rig.Counted);
        Assert.Contains("sessionId", log.Messages);
    }

    [Fact]
    public void A_message_call_takes_the_sessions_ids_instead_of_the_standard_members()
    {
        var rig = new WireRig();

        rig.Wire.LogMessageSendKey("key", "sent");

        var body = SentBodies.Parse(rig.LastBody);
        // The network id appears twice with different types, as the number fromPrimarySn and as
        // the text overrideSnid; the casts fail if either type changes.
        Assert.Equal(("3", 18L, 77L, "18"), ((string)body["clientId"]!, (long)body["fromPrimarySn"]!, (long)body["fromPrimaryYelmid"]!, (string)body["overrideSnid"]!));
        Assert.False(body.ContainsKey("playerId"));
    }

    [Fact]
    public void Without_user_authentication_a_message_call_is_refused()
    {
        var rig = new WireRig();
        // The ids of a message call come from the session, so without one the call is refused
        // before a request is made.
        rig.Client.SetSession(null);

        var result = TrackRig.Done(rig.Wire.LogMessage([], "chat"));

        Assert.Equal("Precondition failed", result.ErrorInfo!.Message);
        Assert.Empty(rig.Client.Requests);
    }

    [Theory]
    [InlineData(" False ", null)]
    [InlineData("k1", "k1")]
    public void A_send_key_reply_that_reads_as_a_boolean_carries_no_key(string reply, string? key)
    {
        var rig = new WireRig();
        rig.Client.ReplyText("/track/buildSendKey", reply);

        var result = TrackRig.Done(rig.Wire.BuildSendKey("mail"));

        // A boolean reply such as " False " is still a success, only with a null key; callers must
        // check SendKey as well as IsSuccessful.
        Assert.True(result.IsSuccessful);
        Assert.Equal(key, result.SendKey);
        Assert.EndsWith("\"yelmid\":\"4242\",\"clientId\":\"3\",\"appLoadId\":\"1001\"}", rig.LastBody, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{}", null, false)]
    [InlineData("{\"data\":{\"analyticsFlow\":\"f2\",\"isSandbox\":true}}", "f2", true)]
    [InlineData("{\"data\":{\"isSandbox\":\"maybe\"}}", null, false)]
    public void The_analytics_flow_is_read_from_the_replies_data(string reply, string? flow, bool sandbox)
    {
        var rig = new WireRig();
        rig.Client.ReplyText("/track/getSandboxAndAnalyticsFlow", reply);

        var result = TrackRig.Done(rig.Wire.GetSandboxAndAnalyticsFlow("app-1"));

        // Missing data and an unreadable flag such as "maybe" both fall back to false, and a
        // missing flow stays null, rather than failing the call.
        Assert.Equal((flow, sandbox), (result.AnalyticsFlow, result.IsSandbox));
        Assert.Equal("{\"appId\":\"app-1\"}", rig.LastBody);
    }

    [Fact]
    public void A_client_built_without_its_collaborators_sends_nothing()
    {
        // The cast picks the constructor overload that takes a device info, which a bare null
        // would leave unclear.
        var wire = new TrackServiceJson(null, null, null, (Quorvel.Core.Platform.DeviceInfoBase?)null);

        var result = TrackRig.Done(wire.LogEvents([WireRig.Unit()]));

        Assert.Equal(TrackServiceJson.ServiceExceptionText, result.ErrorInfo!.Message);
        Assert.Null(wire.CurrentAppLoadId);
    }

    [Theory]
    [InlineData(typeof(Draft4StandardPropsStrategy), true)]
    [InlineData(typeof(Draft5StandardPropsStrategy), false)]
    [InlineData(typeof(Draft4Subclass), false)]
    public void Only_the_exact_older_strategy_marks_the_client(Type strategy, bool draft4)
    {
        // The strategy is built by reflection from the row's type, with the client as its
        // constructor argument.
        var client = new FakeServiceClient();
        var wire = new TrackServiceJson(client, new FixedAppLoadIdProvider(), new TrackHooks(), new Quorvel.Core.Platform.DeviceInfoDefault(),
            (StandardPropsStrategyBase)Activator.CreateInstance(strategy, client)!);

        Assert.Equal(draft4, wire.IsThisDraft4Strategy);
    }

    /// <summary>
    /// Inherits everything from the older strategy, so it would pass an "is" test; the false
    /// expected for it pins an exact type comparison.
    /// </summary>
    private sealed class Draft4Subclass(ServiceClientBase client) : Draft4StandardPropsStrategy(client);
}
