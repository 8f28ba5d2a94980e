/*
 * Runs requests through the rig's client with its proxy factory replaced, so that scripted engine
 * answers show how outcomes, repeats, time-outs and refusals come back to the caller. A test
 * queues an attempt with Script, sends a request through the rig, then checks the result, the
 * proxies collected in made and the event names collected in events. Time stands still unless
 * Advance moves it, mostly from a proxy's OnSend, so elapsed time is exact. The clock override
 * belongs to the whole process, which is why the class sits in a shared collection and Dispose
 * clears the override.
 */
using Kit.Tests.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Util;

namespace Kit.Tests.Net.EngineWeb;

// What the engine reported, turned into a result: engine requests scripted per attempt, no network.
[Collection(ProcessWideStateCollection.Name)]
public sealed class EngineWebRequestMappingTests : IDisposable
{
    private const string Url = "https://api.example.test/path";
    private readonly EngineRig rig = new();
    /// <summary>
    /// Holds factories rather than proxies, because a repeated request needs a fresh proxy for each
    /// attempt.
    /// </summary>
    private readonly Queue<Func<ScriptedProxy>> attempts = new();
    /// <summary>
    /// In order of creation, so its count is the number of attempts that got as far as making a
    /// proxy.
    /// </summary>
    private readonly List<ScriptedProxy> made = [];
    private readonly List<string> events = [];

    public EngineWebRequestMappingTests()
    {
        // Near the real clock: the kit clock counts float seconds from its first reading in the process.
        TimeUtil.OverrideDateTimeUtc = DateTime.UtcNow;
        rig.Client.CreateEngineWebRequestProxy = () =>
        {
            // The last factory is peeked and stays in the queue, so one Script call answers the
            // first attempt and its repeats alike. With nothing scripted, Peek throws.
            var proxy = attempts.Count > 1 ? attempts.Dequeue()() : attempts.Peek()();
            made.Add(proxy);
            return proxy;
        };
        rig.Client.OnRequestStarted += (_, _) => events.Add("started");
        rig.Client.OnSuccess += (_, _) => events.Add("success");
        rig.Client.OnError += (_, _) => events.Add("error");
    }

    public void Dispose()
    {
        // Without this, the frozen time would leak into whatever test runs next in the process.
        TimeUtil.OverrideDateTimeUtc = null;
        rig.Dispose();
    }

    /// <summary>
    /// Rows that differ in one input show which one decides. The text "weird" gives UnknownError on
    /// 200 but Status on 301, and -1001 is a Timeout while -1002 is a BadRequest. Status errors are
    /// retryable for 502 and 503 but not for 301 and 404. A body is kept on success and where a
    /// status was read from the header or the error text, and dropped otherwise.
    /// </summary>
    public static TheoryData<string, long, string?, string?, WebError, bool, int, bool> Outcomes => new()
    {
        // name, engine code, engine error, STATUS header, code, retryable, response status, body kept
        { "plain success", 200, null, null, WebError.None, false, 200, true },
        { "platform time-out", 0, "-1001,The request timed out.", null, WebError.Timeout, true, 0, false },
        { "status header", 0, "x", "HTTP/1.1 502 Bad Gateway", WebError.Status, true, 502, true },
        { "status header, bare number", 0, null, "503", WebError.Status, true, 503, true },
        { "status in the error text", 0, "503:Service Unavailable", null, WebError.Status, true, 503, true },
        { "unknown text on 200", 200, "weird", null, WebError.UnknownError, false, 200, false },
        { "unknown text on 301", 301, "weird", null, WebError.Status, false, 301, false },
        { "unknown text on 404", 404, "HTTP/1.1 404 Not Found", null, WebError.Status, false, 404, true },
        { "bad request", 0, "-1002,unsupported URL", null, WebError.BadRequest, false, 0, false },
        { "far code", 0, "-2001,cannot load", null, WebError.UnknownError, false, 0, false },
        { "offline text", 0, "Network is unreachable", null, WebError.NoInternet, true, 0, false },
        { "no host text", 0, "A server with the specified hostname could not be found.", null, WebError.NoDns, true, 0, false },
        { "engine time-out text", 0, "Request timeout", null, WebError.Timeout, true, 0, false },
        { "redirects", 0, "-1007,too many redirects", null, WebError.UnknownError, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_engine_outcome_maps_to_its_code_hint_status_and_kept_body(
        string name, long engineCode, string? engineError, string? statusHeader, WebError code, bool retryable, int status, bool bodyKept)
    {
        var headers = statusHeader is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["STATUS"] = statusHeader };
        Script(() => new ScriptedProxy { Code = engineCode, Error = engineError, Headers = headers, Body = "body" });

        var (result, _, _) = rig.Run(rig.Request(WebMethod.Get, Url));

        // A success has no error to read, so it is compared as WebError.None. The row's name goes
        // into the failure message.
        Assert.True(code == (result.PeekSuccessful() ? WebError.None : result.ErrorValue.ErrorType), $"{name}: {result}");
        Assert.Equal(retryable, result.IsRetryable);
        Assert.Equal(status, result.Response!.Status);
        Assert.Equal(bodyKept ? "body" : null, result.Response.Text);
        // Holds for the retryable rows too: IsRetryable is a hint to the caller and does not by
        // itself make the client repeat the request.
        Assert.Single(made);
        // An engine that gave no error text, as in the bare "503" row, must yield an empty message
        // and not null.
        if (code != WebError.None) Assert.Equal(engineError ?? string.Empty, result.ErrorInfo!.Message);
    }

    [Fact]
    public void An_unknown_error_on_200_is_a_Timeout_when_the_total_time_out_has_run_out()
    {
        // Sending takes 16 seconds on the test clock, and the test relies on the request's preset
        // total time-out being used up by then. The same answer with no time passing is the
        // "unknown text on 200" row, which ends as UnknownError.
        Script(() => new ScriptedProxy { Code = 200, Error = "weird", OnSend = _ => Advance(16) });

        var (result, _, _) = rig.Run(rig.Request(WebMethod.Get, Url));

        Assert.Equal(WebError.Timeout, result.ErrorValue.ErrorType);
        Assert.True(result.IsRetryable);
    }

    [Fact]
    public void A_lost_connection_is_repeated_three_times_and_then_given_up_as_NetworkingError()
    {
        Script(() => new ScriptedProxy { Error = "The network connection was lost." });

        var (result, _, _) = rig.Run(rig.Request(WebMethod.Get, Url));

        // The first attempt plus three repeats; the single scripted factory serves all four.
        Assert.Equal(4, made.Count);
        Assert.All(made, proxy => Assert.True(proxy.Disposed));
        Assert.Equal(WebError.NetworkingError, result.ErrorValue.ErrorType);
        Assert.Equal("Gave up retrying after low-level network error: The network connection was lost.", result.ErrorInfo!.Message);
        Assert.True(result.IsRetryable);
        // Repeats stay hidden from listeners: four attempts raise one start and one error.
        Assert.Equal(["started", "error"], events);
    }

    [Fact]
    public void Each_attempt_gets_the_remaining_total_time_rounded_up_as_its_engine_time_out()
    {
        // The proxy notes its time-out before OnSend runs, so each 1.5 s is taken off the next
        // attempt and not the current one.
        Script(() => new ScriptedProxy { Error = "-1009,offline", OnSend = _ => Advance(1.5) });
        var request = rig.Request(WebMethod.Get, Url);
        request.TimeoutTimeSpan = TimeSpan.FromSeconds(5.5);

        rig.Run(request);

        // 5.5 s, then 1.5 s less each time: 5.5 -> 6, 4 -> 4, 2.5 -> 3, 1 -> 1.
        Assert.Equal([6, 4, 3, 1], made.Select(p => p.SentTimeout));
    }

    [Fact]
    public void A_repeat_with_no_time_left_ends_as_Timeout_without_an_error_event()
    {
        // Three seconds pass in an attempt that had two, so the repeat would start with one second
        // less than nothing.
        Script(() => new ScriptedProxy { Error = "-1004,refused", OnSend = _ => Advance(3) });
        var request = rig.Request(WebMethod.Get, Url);
        request.TimeoutTimeSpan = TimeSpan.FromSeconds(2);

        var (result, _, _) = rig.Run(request);

        // Counts sent proxies only. One that was made for the repeat but never sent still has -1
        // and does not fail the test.
        Assert.Single(made, p => p.SentTimeout >= 0);
        Assert.Equal(WebError.Timeout, result.ErrorValue.ErrorType);
        Assert.Equal("Request timed out after 2 seconds.", result.ErrorInfo!.Message);
        Assert.Equal(["started"], events);
    }

    [Fact]
    public void Without_a_total_time_out_the_engine_request_has_none()
    {
        Script(() => new ScriptedProxy { Code = 200 });
        var request = rig.Request(WebMethod.Get, Url);
        // Zero switches the total time-out off; it does not mean that the time has already run
        // out.
        request.TimeoutTimeSpan = TimeSpan.Zero;

        rig.Run(request);

        // A proxy that was never sent would show -1, so 0 also proves that the request went out.
        Assert.Equal(0, made.Single().SentTimeout);
    }

    [Fact]
    public void A_held_request_ends_with_a_faked_answer_that_takes_precedence_over_the_engine()
    {
        Script(() => new ScriptedProxy { Code = 200, Body = "engine" });
        var request = rig.Request(WebMethod.Get, Url);
        // The scripted proxy answers as soon as it is sent, so it is the hold that keeps the send
        // pending over the two steps below.
        request.HoldCompletion = true;
        var sent = request.Send();
        rig.Host.Step(1 / 60.0);
        rig.Host.Step(1 / 60.0);
        Assert.False(sent.IsCompleted);

        // Must follow Send and the steps, since WrappedRequest is taken to be set by now. The
        // faked text has to win over the "engine" body already delivered.
        request.WrappedRequest!.FakeResponse(null, new Dictionary<string, string> { ["X-Fake"] = "1" }, "faked");
        var result = rig.Pump(sent);

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal("faked", result.Response!.Text);
        // Stored as "X-Fake" and read as "x-fake": header lookup ignores case.
        Assert.Equal("1", result.Response.GetHeader("x-fake"));
    }

    [Fact]
    public void Request_headers_and_body_reach_the_engine_request()
    {
        Script(() => new ScriptedProxy { Code = 200 });
        var request = rig.Request(WebMethod.Put, Url, [1, 2]);
        request.Headers["Content-Encoding"] = "gzip";

        rig.Run(request);

        var proxy = made.Single();
        Assert.Equal("gzip", proxy.RequestHeaders["Content-Encoding"]);
        Assert.Equal(new byte[] { 1, 2 }, proxy.uploadHandler!.Data);
        Assert.NotNull(proxy.downloadHandler);
    }

    [Fact]
    public void A_request_without_a_body_attaches_no_upload()
    {
        Script(() => new ScriptedProxy { Code = 200 });

        // The body is an empty array, not null, and still counts as no body, even for a Post.
        rig.Run(rig.Request(WebMethod.Post, Url, []));

        Assert.Null(made.Single().uploadHandler);
    }

    [Theory]
    [InlineData("example.com/path")]
    [InlineData("not a url")]
    public void A_url_that_is_not_absolute_ends_at_once_as_UnknownError_without_events(string url)
    {
        Script(() => new ScriptedProxy { Code = 200 });

        var result = rig.Pump(rig.Request(WebMethod.Get, url).Send());

        Assert.Equal(WebError.UnknownError, result.ErrorValue.ErrorType);
        // Only the start is compared, since the rest is the text of the exception. The two spaces
        // before "Exception" are part of the expected message.
        Assert.StartsWith($"The URL given was not valid: {url}.  Exception: ", result.ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.True(result.IsRetryable);
        Assert.Empty(events);
        // The address is rejected before the proxy factory is called.
        Assert.Empty(made);
    }

    [Fact]
    public void Send_checks_url_first_send_and_disposal_and_collects_what_failed()
    {
        Script(() => new ScriptedProxy { Code = 200 });
        var noUrl = rig.Request(WebMethod.Get, string.Empty);
        var once = rig.Request(WebMethod.Get, Url);
        // This first send succeeds and makes the only proxy that the last assertion allows; the
        // second send of the same request must be refused.
        rig.Run(once);
        var disposed = rig.Request(WebMethod.Get, Url);
        disposed.Dispose();

        // The sends run one after the other, and the checks below rely on this order. Each failure
        // comes back as a result and is not thrown.
        var results = new[] { rig.Pump(noUrl.Send()), rig.Pump(once.Send()), rig.Pump(disposed.Send()) };

        Assert.All(results, r => Assert.Equal(WebError.UnknownError, r.ErrorValue.ErrorType));
        Assert.All(results, r => Assert.True(r.IsRetryable));
        Assert.Contains("No URL specified for web request.", results[0].ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.EndsWith("sent", results[1].ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.EndsWith("disposed", results[2].ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.Single(made);
    }

    [Fact]
    public void A_disposed_client_makes_no_requests()
    {
        rig.Client.Dispose();

        // Both overloads answer null instead of throwing, so a caller has to check for it.
        Assert.Null(rig.Client.CreateRequest(WebMethod.Get, Url, null));
        Assert.Null(rig.Client.CreateRequest(Url, new Dictionary<string, string>()));
    }

    /// <summary>
    /// Moves on from the current override, so it needs the one set in the constructor.
    /// </summary>
    private static void Advance(double seconds) => TimeUtil.OverrideDateTimeUtc = TimeUtil.OverrideDateTimeUtc!.Value.AddSeconds(seconds);

    private void Script(Func<ScriptedProxy> attempt) => attempts.Enqueue(attempt);
}
