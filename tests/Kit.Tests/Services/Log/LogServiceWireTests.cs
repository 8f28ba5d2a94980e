/*
 * Drives a signed-in log service through LogRig and compares what reaches the fake server, and
 * what comes back to the caller, with literal texts. xUnit builds a new instance for each test, so
 * the rig and the list of begun calls start fresh while the fixture's server is shared by the
 * class. Calls that need a reply go through rig.Await, and those expected to be complete already
 * go through ServiceRig.Done. Two tests replace the client's answers through rig.Client_.Answer,
 * to produce outcomes the fake's replies do not cover.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;
using ServiceFake;
using static Kit.Tests.Services.Log.LogRig;

namespace Kit.Tests.Services.Log;

/// <summary>The log service signed in, against the fake: paths, bodies, events and the reading of replies.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class LogServiceWireTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private const string Prefix = "/log/v1/app/" + ServiceRig.AppId;

    private readonly LogRig rig;
    /// <summary>
    /// Filled by both handlers set in the constructor, so its order also shows which overload
    /// announced itself first when a test makes several calls.
    /// </summary>
    private readonly List<string> began = [];

    public LogServiceWireTests(FakeServerFixture fixture)
    {
        rig = new LogRig(fixture.Server);
        rig.SignIn();
        rig.Log.BeginLog += (_, e) => began.Add(e.MethodName);
        rig.Log.BeginLogBatch += (_, e) => began.Add(e.MethodName);
    }

    /// <summary>
    /// Only the rig is released here; the server belongs to the class fixture, which xUnit disposes
    /// after the last test of the class.
    /// </summary>
    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_single_entry_carries_exactly_the_callers_fields_and_its_level_only_in_the_path()
    {
        Task<Result>? announced = null;
        rig.Log.BeginLog += (_, e) => announced = e.LogTask;

        // The field named "level" is the caller's own and must stay "kept", while the argument
        // "warn" shows up only in the path. A batch treats such a field differently and overwrites
        // it.
        var task = rig.Log.Log("warn", Fields(("message", "disk low"), ("free", 12L), ("level", "kept")));
        var result = rig.Await(task);

        Assert.True(result.IsSuccessful, result.ToString());
        // A listener gets the very task the caller gets, not a wrapper, so either can observe the
        // outcome.
        Assert.Same(task, announced);
        Assert.Equal(["LogService.Log(level, entry)"], began);
        Assert.Equal("{\"message\":\"disk low\",\"free\":12,\"level\":\"kept\"}", rig.Last(Prefix + "/level/warn").BodyText);
    }

    [Fact]
    public void A_level_is_one_escaped_path_segment()
    {
        // The fake sees the path decoded except for the slash, which stays escaped.
        rig.Fake.Route("POST", Prefix + "/level/a%2Fb?c", FakeReply.Json(200, "{\"status_code\":0}"));

        var result = rig.Await(rig.Log.Log("a/b?c", Fields(("m", 1L))));

        Assert.True(result.IsSuccessful, result.ToString());
        var sent = rig.Fake.Requests.Last();
        // The empty query shows that "?" was escaped as well; sent raw, it would have ended the
        // path at "a%2Fb" and made "c" the query.
        Assert.Equal((Prefix + "/level/a%2Fb?c", string.Empty), (sent.Path, sent.Query));
    }

    [Theory]
    [InlineData(true, "{\"data\":[{\"a\":1,\"level\":\"info\"},{\"level\":\"warn\",\"b\":\"x\"}],\"modifiers\":{\"DeviceOS\":\"Android\"}}")]
    [InlineData(false, "{\"data\":[{\"a\":1,\"level\":\"info\"},{\"level\":\"warn\",\"b\":\"x\"}]}")]
    public void A_batch_sets_each_entrys_level_in_place_and_sends_modifiers_only_when_there_are_some(bool withModifiers, string body)
    {
        // The first entry has no "level", so the key is appended after "a". The second already has
        // one in first place, and its value changes from "old" to "warn" without the key moving
        // behind "b".
        LogEntry[] entries = [new("info", Fields(("a", 1L))), new("warn", Fields(("level", "old"), ("b", "x")))];
        var modifiers = withModifiers ? Fields(("DeviceOS", "Android")) : [];

        var result = rig.Await(rig.Log.Log(entries, modifiers));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(2, result.EntryResults!.Count(r => r.IsSuccessful));
        Assert.Equal(body, rig.Last(Prefix + "/levels").BodyText);
        Assert.Equal(["LogService.Log(entries)"], began);
        // The level was written to a copy: the caller's own dictionary still holds "old" after the
        // call.
        Assert.Equal("old", entries[1].Entry!["level"]);
    }

    [Fact]
    public void Metrics_go_to_the_paths_of_the_sessions_network_and_the_devices_client()
    {
        var perf = Prefix + "/perf/sn/47/client/3";
        var one = new PerformanceMetricLevelUp { LevelId = "4", Timestamp = "1700000000" };
        var two = new PerformanceMetricSessionInfo { SessionId = "s-1" };

        Assert.True(rig.Await(rig.Log.LogPerformance(one)).IsSuccessful);
        // A batch shares one path, so each metric's name moves from the path into its body as a
        // last key, "metric". Properties left unset, such as resumeType, are sent as null.
        var batch = rig.Await(rig.Log.LogPerformance([one, two]));

        Assert.True(batch.IsSuccessful, batch.ToString());
        Assert.Equal("{\"levelId\":\"4\",\"timestamp\":\"1700000000\"}", rig.Last(perf + "/metric/level_up").BodyText);
        Assert.Equal(
            "{\"data\":[{\"levelId\":\"4\",\"timestamp\":\"1700000000\",\"metric\":\"level_up\"},{\"networkConnection\":null,\"resumeType\":null,\"sessionId\":\"s-1\",\"metric\":\"session_info\"}]}",
            rig.Last(perf + "/metrics").BodyText);
        Assert.Equal(["LogService.LogPerformance(metric)", "LogService.LogPerformance(metrics)"], began);
    }

    [Fact]
    public void Empty_sequences_succeed_at_once_without_a_request_or_an_event()
    {
        // Null modifiers are accepted, and no reply is awaited because nothing is sent.
        var entries = ServiceRig.Done(rig.Log.Log([], null));
        var metrics = ServiceRig.Done(rig.Log.LogPerformance([]));

        Assert.True(entries.IsSuccessful && metrics.IsSuccessful);
        // Success with nothing to send gives an empty list of results, whereas a batch that fails
        // in transport gives null.
        Assert.Empty(entries.EntryResults!);
        Assert.Empty(metrics.EntryResults!);
        Assert.Empty(rig.Fake.Requests);
        Assert.Empty(began);
    }

    [Theory]
    [InlineData("{\"status_code\":0}", null)]
    [InlineData("{\"status_code\":5,\"error_data\":{\"code\":12,\"message\":\"bad\"}}", "Error: [ Category = <none>, Code = 12, Details = <none>, Message = bad ]")]
    [InlineData("{\"status_code\":7,\"error_data\":{\"category\":\"c\",\"code\":\"12\",\"details\":\"d\",\"message\":\"m\"}}", "Error: [ Category = c, Code = 0, Details = d, Message = m ]")]
    [InlineData("{\"status_code\":5,\"error_data\":\"oops\"}", "oops")]
    [InlineData("{\"status_code\":5,\"error_data\":{}}", "{}")]
    [InlineData("{\"status_code\":5,\"error_data\":[1,2]}", "[1,2]")]
    [InlineData("{\"status_code\":5}", "")]
    [InlineData("{\"error_data\":\"no code\"}", "no code")]
    public void Each_element_of_a_batch_reply_gives_its_entrys_result(string element, string? failure)
    {
        // The element under test comes second, behind a success, so the test also shows that
        // results match entries by position and that one failure leaves its neighbour alone.
        rig.Fake.Script("POST", Prefix + "/levels", FakeReply.Json(200, "{\"data\":[{\"status_code\":0}," + element + "]}"));

        var result = rig.Await(rig.Log.Log([new LogEntry("info", Fields(("a", 1L))), new LogEntry("info", Fields(("b", 2L)))], null));

        // The batch as a whole succeeds even when an entry was refused, so callers have to look at
        // EntryResults to learn of that.
        Assert.True(result.IsSuccessful, result.ToString());
        Assert.True(result.EntryResults![0].IsSuccessful);
        var second = result.EntryResults[1];
        Assert.Equal(failure is null, second.IsSuccessful);
        if (failure is not null)
        {
            Assert.Equal(failure, second.ErrorInfo!.Message);
        }
    }

    /// <summary>
    /// All rows expect the same message, including the 400 whose body has error_data: a batch does
    /// not read that field from a failed reply, though a single call does.
    /// </summary>
    public static TheoryData<FakeReply, string> WholeBatchFailures => new()
    {
        { FakeReply.Text(503, "busy"), "Internal error occurred." },
        { FakeReply.Json(400, "{\"error_data\":{\"code\":3}}"), "Internal error occurred." },
        { FakeReply.NonObject(), "Internal error occurred." },
        { FakeReply.Status(502), "Internal error occurred." },
    };

    [Theory]
    [MemberData(nameof(WholeBatchFailures))]
    public void A_batch_that_fails_in_transport_fails_as_a_whole_with_the_transport_error_inside(FakeReply reply, string message)
    {
        rig.Fake.Script("POST", Prefix + "/levels", reply);

        var result = rig.Await(rig.Log.Log([new LogEntry("info", Fields(("a", 1L)))], null));

        Assert.False(result.IsSuccessful);
        Assert.Equal(message, result.ErrorInfo!.Message);
        Assert.Null(result.EntryResults);
        Assert.IsType<WebErrorInfo<TransportError>>(result.ErrorInfo.InnerError!.Error);
    }

    [Fact]
    public void A_successful_request_without_a_reply_value_fails_the_batch_with_internal_error()
    {
        // Bypasses the fake with a result that has neither a value nor an error. The message then
        // is "Internal error.", not the "Internal error occurred." of a transport failure.
        rig.Client_.Answer = _ => Task.FromResult(new ServiceClientResult<Dictionary<string, object?>>(null!, null, null));

        var result = ServiceRig.Done(rig.Log.Log([new LogEntry("info", Fields(("a", 1L)))], null));

        Assert.Equal("Internal error.", result.ErrorInfo!.Message);
    }

    public static TheoryData<FakeReply, string> SingleFailures => new()
    {
        { FakeReply.Json(400, "{\"error_data\":{\"category\":\"log\",\"code\":9,\"details\":\"x\",\"message\":\"no\"}}"), "Error: [ Category = log, Code = 9, Details = x, Message = no ]" },
        { FakeReply.Json(400, "{\"error\":\"elsewhere\"}"), "Internal error." },
        { FakeReply.Text(500, "down"), "Internal error." },
        { FakeReply.NonObject(), "Internal error." },
        { FakeReply.Json(400, "{\"error_data\":{\"code\":9,\"message\":\"\\u12G4\"}}"), "Internal error." },
    };

    [Theory]
    [MemberData(nameof(SingleFailures))]
    public void A_failed_single_call_reads_the_replys_error_data_or_says_internal_error(FakeReply reply, string message)
    {
        rig.Fake.Script("POST", Prefix + "/level/error", reply);

        var result = rig.Await(rig.Log.Log("error", Fields(("a", 1L))));

        Assert.False(result.IsSuccessful);
        Assert.Equal(message, result.ErrorInfo!.Message);
        // The transport error stays reachable as the inner error even when the message was built
        // from the reply's error_data.
        Assert.IsType<WebErrorInfo<TransportError>>(result.ErrorInfo.InnerError!.Error);
        Assert.Null(result.ErrorInfo.Error);
    }

    [Fact]
    public void A_cancelled_or_faulted_request_cancels_or_faults_the_calls_task()
    {
        // The path picks the outcome: the batch call, ending in "/levels", faults, and the single
        // call is cancelled. Task.FromCanceled throws unless its token is already cancelled, hence
        // the true.
        rig.Client_.Answer = path => path.EndsWith("/levels", StringComparison.Ordinal)
            ? Task.FromException<ServiceClientResult<Dictionary<string, object?>>>(new IOException("gone"))
            : Task.FromCanceled<ServiceClientResult<Dictionary<string, object?>>>(new CancellationToken(true));

        var single = rig.Log.Log("info", Fields(("a", 1L)));
        var batch = rig.Log.Log([new LogEntry("info", Fields(("a", 1L)))], null);

        // Neither task is awaited, so both calls have to finish synchronously when the request's
        // task is already complete. Exception would be null on an unfinished task, and it wraps
        // the IOException in an AggregateException.
        Assert.True(single.IsCanceled);
        Assert.IsType<IOException>(batch.Exception!.InnerException);
    }
}
