/*
 * Sends real requests through the engine web client to a local fake server and checks the result,
 * the events and the thread for each way a request can end. The test thread steps the engine
 * frames, so results and events are expected on that same thread. A fake path is scripted for a
 * fixed number of requests, routed for the rest, or both. The fake server is shared by the whole
 * class, so each test uses its own paths and the request counts stay exact.
 */
using System.Text;
using Kit.Tests.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using ServiceFake;

namespace Kit.Tests.Net.EngineWeb;

// The engine routines run on one process-wide runner, so these share the non-parallel collection.
// Each time-out test sets its own total and stall time-outs so that exactly one of them can fire.
[Collection(ProcessWideStateCollection.Name)]
public sealed class EngineWebRequestFakeServerTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private readonly FakeServer fake;
    private readonly EngineRig rig = new();
    /// <summary>
    /// Holds each client event in order with the thread it came on, so one list comparison proves
    /// order, count and thread together.
    /// </summary>
    private readonly List<string> events = [];

    public EngineWebRequestFakeServerTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        rig.Client.OnRequestStarted += (_, _) => Note("started");
        rig.Client.OnSuccess += (_, _) => Note("success");
        rig.Client.OnError += (_, args) => Note("error " + args.Result!.ErrorValue.ErrorType);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_reply_ends_as_success_on_the_engine_thread_with_status_body_and_headers()
    {
        fake.Route("POST", "/ok", FakeReply.Envelope("{\"n\":1}").WithHeader("ERROR-CATEGORY", "none"));
        var request = rig.Request(WebMethod.Post, fake.Url("/ok"), Encoding.UTF8.GetBytes("{\"a\":1}"));
        request.Headers["Content-Type"] = "application/json";
        request.Headers["app-id"] = "42";

        var (result, thread, _) = rig.Run(request);

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(200, result.Response!.Status);
        Assert.Equal("{\"http_code\":200,\"status_code\":0,\"data\":{\"n\":1}}", result.Response.Text);
        // The header was sent in upper case and is read in lower case, so the lookup must ignore
        // case.
        Assert.Equal("none", result.Response.GetHeader("error-category"));
        Assert.Equal(["started on engine", "success on engine"], events);
        var seen = fake.RequestsTo("POST", "/ok").Single();
        Assert.Equal("42", seen.Header("app-id"));
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("{\"a\":1}", seen.BodyText);
        // Once ended, the request no longer holds its platform request.
        Assert.Null(request.WrappedRequest);
    }

    /// <summary>
    /// Only the gateway-type codes count as retryable. A plain 500 does not, although it is a
    /// server error too.
    /// </summary>
    [Theory]
    [InlineData(503, true)]
    [InlineData(502, true)]
    [InlineData(504, true)]
    [InlineData(404, false)]
    [InlineData(400, false)]
    [InlineData(500, false)]
    public void A_status_of_400_or_more_is_a_Status_failure_retryable_only_for_502_to_504_with_the_body_readable(int status, bool retryable)
    {
        // One path per status, so the single-request check below is not disturbed by the other
        // rows.
        var path = $"/status/{status}";
        fake.Route("GET", path, FakeReply.ErrorEnvelope(status, 12, "busy").WithHeader("ERROR-MESSAGE", "busy"));

        var (result, thread, _) = rig.Run(rig.Request(WebMethod.Get, fake.Url(path)));

        Assert.False(result.IsSuccessful);
        Assert.Equal(WebError.Status, result.ErrorValue.ErrorType);
        Assert.Equal(retryable, result.IsRetryable);
        Assert.Equal(status, result.Response!.Status);
        Assert.Contains("\"message\":\"busy\"", result.Response.Text, StringComparison.Ordinal);
        Assert.Equal("busy", result.Response.GetHeader("Error-Message"));
        Assert.Equal(rig.EngineThreadId, thread);
        // IsRetryable is advice to the caller: even a 503 is sent once, because an HTTP status is
        // not a low-level error that the request repeats by itself.
        Assert.Single(fake.RequestsTo("GET", path));
        Assert.Equal(["started on engine", "error Status on engine"], events);
    }

    /// <summary>
    /// The second value is the exact text that the chosen fake reply sends. The client must pass it
    /// on without judging whether it is JSON, so even the truncated object is a success.
    /// </summary>
    [Theory]
    [InlineData("empty", "")]
    [InlineData("not-object", "[1,2,3]")]
    [InlineData("invalid-json", "{\"http_code\":200,\"data\":{\"a\":")]
    public void Odd_bodies_of_a_200_are_successes_whose_text_is_what_came(string name, string body)
    {
        var reply = name switch
        {
            "empty" => FakeReply.Empty(),
            "not-object" => FakeReply.NonObject(),
            _ => FakeReply.InvalidJson(),
        };
        fake.Script("GET", "/odd/" + name, reply);

        var (result, thread, _) = rig.Run(rig.Request(WebMethod.Get, fake.Url("/odd/" + name)));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(body, result.Response!.Text);
    }

    [Fact]
    public void A_refused_port_is_tried_four_times_at_once_then_ends_as_NoInternet()
    {
        var request = rig.Request(WebMethod.Get, FakeServer.RefusedUrl("/refused"));
        var retries = new List<bool>();
        request.OnInternalWebError += (_, args) => retries.Add(args.WillRetry);

        var (result, thread, _) = rig.Run(request);

        // The event fires for every failed attempt. The first three announce a repeat and the
        // fourth gives up, which makes four attempts in all.
        Assert.Equal([true, true, true, false], retries);
        Assert.Equal(WebError.NoInternet, result.ErrorValue.ErrorType);
        Assert.True(result.IsRetryable);
        // No HTTP answer ever arrived, unlike a Status failure, which keeps its response.
        Assert.Null(result.Response);
        Assert.StartsWith("Gave up retrying after low-level network error: -1004,", result.ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(["started on engine", "error NoInternet on engine"], events);
    }

    [Fact]
    public void Reset_connections_are_repeated_at_once_and_four_resets_end_as_NoInternet()
    {
        fake.Script("POST", "/reset4", FakeReply.Reset(), FakeReply.Reset(), FakeReply.Reset(), FakeReply.Reset());
        // A fifth attempt would reach this route and succeed, so ending as NoInternet proves that
        // the repeats stop at four.
        fake.Route("POST", "/reset4", FakeReply.Envelope());

        // A POST with a body is repeated just as a GET is, so a server may see the same post more
        // than once.
        var (result, thread, _) = rig.Run(rig.Request(WebMethod.Post, fake.Url("/reset4"), [1, 2, 3]));

        Assert.Equal(WebError.NoInternet, result.ErrorValue.ErrorType);
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(["started on engine", "error NoInternet on engine"], events);
        Assert.StartsWith("Gave up retrying after low-level network error: -1005,", result.ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.Equal(4, fake.RequestsTo("POST", "/reset4").Count);
    }

    [Fact]
    public void A_reset_followed_by_an_answer_is_a_success_of_the_second_attempt()
    {
        fake.Script("GET", "/reset1", FakeReply.Reset());
        fake.Route("GET", "/reset1", FakeReply.Envelope());

        var (result, _, _) = rig.Run(rig.Request(WebMethod.Get, fake.Url("/reset1")));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(2, fake.RequestsTo("GET", "/reset1").Count);
        // The start is announced once per request and not once per attempt, so the failed first
        // attempt leaves no trace here.
        Assert.Equal(["started on engine", "success on engine"], events);
    }

    [Fact]
    public void A_reply_later_than_the_total_time_out_ends_as_Timeout()
    {
        // The answer comes after 6 s, beyond the 5 s upper limit on the elapsed time, so the test
        // fails if the request waits for the reply instead of ending at its own 1 s limit.
        fake.Script("GET", "/late", FakeReply.Envelope().After(TimeSpan.FromSeconds(6)));
        var request = rig.Request(WebMethod.Get, fake.Url("/late"));
        request.TimeoutTimeSpan = TimeSpan.FromSeconds(1);

        var (result, thread, elapsed) = rig.Run(request);

        Assert.Equal(WebError.Timeout, result.ErrorValue.ErrorType);
        Assert.Equal("Request timed out after 1 seconds.", result.ErrorInfo!.Message);
        Assert.True(result.IsRetryable);
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.InRange(elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void The_total_time_out_spans_every_attempt_and_each_attempt_gets_what_is_left()
    {
        // 1.3 s then a reset uses most of 2 s; the repeat gets the rest rounded up (1 s) and is answered too late.
        var slowReset = FakeReply.Reset().After(TimeSpan.FromSeconds(1.3));
        fake.Script("GET", "/spans", slowReset, FakeReply.Envelope().After(TimeSpan.FromSeconds(3)));
        var request = rig.Request(WebMethod.Get, fake.Url("/spans"));
        request.TimeoutTimeSpan = TimeSpan.FromSeconds(2);
        var lowLevelErrors = new List<int>();
        // Only the number of entries matters here. The stored value is not read.
        request.OnInternalWebError += (_, _) => lowLevelErrors.Add(-1);

        var (result, _, elapsed) = rig.Run(request);

        Assert.Equal(WebError.Timeout, result.ErrorValue.ErrorType);
        Assert.Equal("Request timed out after 2 seconds.", result.ErrorInfo!.Message);
        // The reset raises the low-level event, but the time-out of the second attempt does not.
        Assert.Single(lowLevelErrors);
        Assert.Equal(2, fake.RequestsTo("GET", "/spans").Count);
        // The expected end is about 1.3 + 1 = 2.3 s. An unrounded remainder of 0.7 s would end
        // near 2.0 s, below the range, and waiting for the second answer would take 1.3 + 3 = 4.3
        // s, above it.
        Assert.InRange(elapsed, TimeSpan.FromSeconds(2.2), TimeSpan.FromSeconds(3.5));
    }

    [Fact]
    public void A_transfer_that_stalls_after_its_headers_ends_as_ProgressTimeout_before_the_total_time_out()
    {
        // Announces 4096 bytes but sends 10, so the transfer starts and then makes no further
        // progress.
        fake.Script("GET", "/stall", FakeReply.Stall(declaredLength: 4096, bytesBeforeStall: 10));
        var request = rig.Request(WebMethod.Get, fake.Url("/stall"));
        // With 20 s in total against 1 s without progress, only the stall check can end the
        // request inside the range asserted below.
        request.TimeoutTimeSpan = TimeSpan.FromSeconds(20);
        request.ProgressTimeoutTimeSpan = TimeSpan.FromSeconds(1);

        var (result, thread, elapsed) = rig.Run(request);

        Assert.Equal(WebError.ProgressTimeout, result.ErrorValue.ErrorType);
        Assert.Equal("Request made no progress for 1 seconds and timed out.", result.ErrorInfo!.Message);
        Assert.True(result.IsRetryable);
        // Headers and ten bytes had arrived, but a stalled transfer gives no response at all.
        Assert.Null(result.Response);
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.InRange(elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(6));
        Assert.Equal(["started on engine", "error ProgressTimeout on engine"], events);
    }

    [Fact]
    public void A_stall_without_a_stall_check_ends_at_the_total_time_out()
    {
        // The same kind of stall, but this request sets no progress time-out, so the 1 s total is
        // what ends it.
        fake.Script("GET", "/stall-total", FakeReply.Stall());
        var request = rig.Request(WebMethod.Get, fake.Url("/stall-total"));
        request.TimeoutTimeSpan = TimeSpan.FromSeconds(1);

        var (result, _, _) = rig.Run(request);

        Assert.Equal(WebError.Timeout, result.ErrorValue.ErrorType);
    }

    [Fact]
    public void Tls_that_fails_is_repeated_as_a_low_level_error_and_ends_as_SslError()
    {
        // Asks for TLS on the port that serves the other tests, where no secure connection can be
        // set up, so every attempt fails the same way.
        var request = rig.Request(WebMethod.Get, $"https://127.0.0.1:{fake.Port}/tls");
        var attempts = 0;
        request.OnInternalWebError += (_, _) => attempts++;

        var (result, _, _) = rig.Run(request);

        // Four events, since the last failure is reported as well as the three that lead to a
        // repeat.
        Assert.Equal(4, attempts);
        Assert.Equal(WebError.SslError, result.ErrorValue.ErrorType);
        Assert.True(result.IsRetryable);
    }

    [Fact]
    public void Disposing_a_request_in_flight_cancels_it_without_raising_its_end()
    {
        fake.Script("GET", "/dispose", FakeReply.Stall());
        var request = rig.Request(WebMethod.Get, fake.Url("/dispose"));
        var sent = request.Send();
        // Waits until the server has seen the request, since an earlier Dispose would not test one
        // in flight. The wait runs on a pool thread because this thread must keep stepping frames,
        // or the request would never go out.
        rig.Pump(Task.Run(() => SpinWait.SpinUntil(() => fake.RequestsTo("GET", "/dispose").Count == 1, TimeSpan.FromSeconds(10))));

        request.Dispose();
        // The task returned by Send must still end after the disposal, otherwise a caller awaiting
        // it would hang.
        var result = rig.Pump(sent);

        Assert.Equal(WebError.Canceled, result.ErrorValue.ErrorType);
        Assert.Equal("Request canceled.", result.ErrorInfo!.Message);
        Assert.True(result.IsRetryable);
        // Neither success nor error is raised, so a listener that pairs starts with ends sees no
        // end for a disposed request.
        Assert.Equal(["started on engine"], events);
        Assert.False(request.HasSent());
    }

    [Fact]
    public void A_form_post_is_url_encoded_with_its_content_type_and_keeps_its_fields()
    {
        fake.Route("POST", "/form", FakeReply.Envelope());
        // The values contain a space and an ampersand, the characters that need encoding: the
        // space becomes + and the ampersand %26, without which the note would split into two
        // fields.
        var fields = new Dictionary<string, string> { ["name"] = "Ann Lee", ["note"] = "a&b" };
        var request = rig.Client.CreateRequest(fake.Url("/form"), fields)!;

        var (result, _, _) = rig.Run(request);

        Assert.True(result.IsSuccessful, result.ToString());
        var seen = fake.RequestsTo("POST", "/form").Single();
        Assert.Equal("name=Ann+Lee&note=a%26b", seen.BodyText);
        Assert.Equal("application/x-www-form-urlencoded", seen.Header("Content-Type"));
        // Parameters keeps the readable values, while only the body carries the encoded form.
        Assert.Equal(fields, request.Parameters);
    }

    [Fact]
    public void The_rewrite_hook_changes_the_request_just_before_it_goes_out()
    {
        fake.Route("GET", "/rewritten", FakeReply.Envelope());
        // The hook changes both the address and a header, and the request is created with the old
        // address, so the server sees the new one only if the hook runs before the URL is used.
        rig.Client.RewriteHook = request =>
        {
            request.Url = fake.Url("/rewritten");
            request.Headers["X-Hooked"] = "yes";
        };

        var (result, _, _) = rig.Run(rig.Request(WebMethod.Get, fake.Url("/original")));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal("yes", fake.RequestsTo("GET", "/rewritten").Single().Header("X-Hooked"));
        // Proves that the request was redirected and not sent twice.
        Assert.Empty(fake.RequestsTo("GET", "/original"));
    }

    /// <summary>
    /// Compares with the thread that built the rig, which is also the one that pumps. An event
    /// raised from a pool thread would be marked "elsewhere" and fail the list comparisons.
    /// </summary>
    private void Note(string what) =>
        events.Add(what + (Environment.CurrentManagedThreadId == rig.EngineThreadId ? " on engine" : " elsewhere"));
}
