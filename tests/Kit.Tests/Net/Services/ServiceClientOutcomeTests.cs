/*
 * Checks what each way a request can end turns into as a ServiceClientResult: the error type and
 * message, whether a retry makes sense, and whether request and response are kept. Failures arrive
 * as results, not as exceptions. Tests against the fake server set up a reply, run the call
 * through a ServiceRig and often compare the finishing thread with the engine thread. Endings that
 * are easier to stage without a server use a StubWebClient, and BareClient shows how the base
 * class answers for methods left unimplemented.
 */
using Kit.Tests.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using ServiceFake;

namespace Kit.Tests.Net.Services;

// Every outcome of the service outcome table, ending on the engine thread.
[Collection(ProcessWideStateCollection.Name)]
public sealed class ServiceClientOutcomeTests : IClassFixture<FakeServerFixture>
{
    private readonly FakeServer fake;

    /// <summary>
    /// The server outlives the single test, so requests and the default reply are set back each
    /// time. The tests also use paths of their own, which keeps their routes apart.
    /// </summary>
    public ServiceClientOutcomeTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        fake.ClearRequests();
        fake.Default(FakeReply.Envelope());
    }

    /// <summary>
    /// Meant for failed results: without error info this throws, which fails the test as well.
    /// </summary>
    private static TransportError ErrorOf<T>(ServiceClientResult<T> result) => result.ErrorInfo!.Error.ErrorType;

    /// <summary>
    /// The web layer's reason is nested as the inner error. The outcome is null when there is none
    /// or when it is of another kind, so a comparison with a WebError then fails cleanly.
    /// </summary>
    private static WebError? WebErrorOf<T>(ServiceClientResult<T> result) =>
        (result.ErrorInfo?.InnerError?.Error as WebErrorInfo<WebError>)?.ErrorType;

    [Fact]
    public void Reply_is_a_success_on_the_engine_thread()
    {
        fake.Route("POST", "/outcome/ok", FakeReply.Envelope("{\"n\":1}"));
        using var rig = new ServiceRig(fake);
        // Run returns the result together with the id of the thread on which the task finished.
        var (result, thread) = rig.Run(rig.Client.RequestJson("/outcome/ok", WebMethod.Post, new Dictionary<string, object?>()));
        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(rig.EngineThreadId, thread);
        // Nested JSON objects come back as dictionaries and whole numbers as long.
        Assert.Equal(1L, ((Dictionary<string, object?>)result.ResponseValue["data"]!)["n"]);
        Assert.NotNull(result.Request);
        Assert.Equal(200, result.Response!.Status);
        Assert.False(result.IsRetryable);
    }

    [Fact]
    public void Canceled_send_is_unknown()
    {
        var client = new ServiceClient(
            new StubWebClient(_ => Task.FromCanceled<WebResult>(new CancellationToken(true))),
            new ServicesSettings.Builder { QuorvelAppId = "a", QuorvelServiceUrl = "http://stub/" }.Build(),
            new DeviceInfoDefault());
        var result = ServiceRig.Done(client.RequestString("x", WebMethod.Post, "{}"));
        // Cancellation of the web task becomes an ordinary result, so the caller sees no
        // exception. It is not offered for retry, but the request stays available.
        Assert.Equal(TransportError.Unknown, ErrorOf(result));
        Assert.Equal("Web request canceled.", result.ErrorInfo!.Message);
        Assert.False(result.IsRetryable);
        Assert.NotNull(result.Request);
    }

    /// <summary>
    /// Of these three codes just 503 invites a retry; 500 and 404 would be expected to fail again.
    /// </summary>
    [Theory]
    [InlineData(500, false)]
    [InlineData(503, true)]
    [InlineData(404, false)]
    public void Http_errors_are_internal_errors_with_the_reply_readable(int status, bool retryable)
    {
        var path = "/outcome/status/" + status;
        // The header is sent in capitals and looked up in lower case below, so the lookup must
        // ignore case.
        fake.Route("POST", path, FakeReply.ErrorEnvelope(status, 77, "nope").WithHeader("ERROR-CATEGORY", "svc"));
        using var rig = new ServiceRig(fake);
        var (result, thread) = rig.Run(rig.Client.RequestString(path, WebMethod.Post, "{}"));
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(TransportError.InternalError, ErrorOf(result));
        Assert.Equal("Web request error.", result.ErrorInfo!.Message);
        Assert.Equal(WebError.Status, WebErrorOf(result));
        Assert.Equal(retryable, result.IsRetryable);
        Assert.Equal(status, result.Response!.Status);
        // The error body stays readable through Response even though the result itself has failed.
        Assert.Contains("\"message\":\"nope\"", result.Response.Text);
        Assert.Equal("svc", result.Response.GetHeader("error-category"));
    }

    [Fact]
    public void Refused_port_is_a_retryable_internal_error_after_the_web_layers_own_retries()
    {
        // No HTTP reply ever comes from this address, so the error arises while connecting.
        using var rig = new ServiceRig(fake, settings => settings.QuorvelServiceUrl = FakeServer.RefusedUrl("/"));
        var (result, thread) = rig.Run(rig.Client.RequestString("/outcome/refused", WebMethod.Post, "{}"));
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(TransportError.InternalError, ErrorOf(result));
        Assert.Equal(WebError.NoInternet, WebErrorOf(result));
        Assert.True(result.IsRetryable);
        // The helper is given the outer error, which says InternalError, so it has to look at the
        // nested web error to recognise a connection problem.
        Assert.True(ServiceUtils.IsNetworkConnectionProblemOrInternetIsUnreachable(result.ErrorInfo));
    }

    [Fact]
    public void Reset_connection_ends_as_a_retryable_internal_error()
    {
        fake.Route("POST", "/outcome/reset", FakeReply.Reset());
        using var rig = new ServiceRig(fake);
        var (result, thread) = rig.Run(rig.Client.RequestString("/outcome/reset", WebMethod.Post, "{}"));
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(TransportError.InternalError, ErrorOf(result));
        // Just the outer error and the retry flag are pinned down here, not which WebError the
        // broken connection gives.
        Assert.True(result.IsRetryable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Success_without_text_follows_the_clients_own_setting(bool withResponse)
    {
        // Covers two forms of success without text: a 204 response with a null text, and no
        // response object at all.
        Task<WebResult> NoText(WebRequestBase request) =>
            Task.FromResult(new WebResult(request, withResponse ? new BasicWebResponse(204, null, null, null) : null));
        var strict = new ServicesSettings.Builder { QuorvelAppId = "a", QuorvelServiceUrl = "http://stub/" }.Build();
        // A copy of the strict settings that differs in this one flag.
        var lenient = new ServicesSettings.Builder(strict) { AllowNullHttpResponses = true }.Build();

        var refused = new ServiceClient(new StubWebClient(NoText), strict, new DeviceInfoDefault());
        // The lenient settings passed with the call do not help, because the flag is taken from
        // the settings the client was built with.
        var result = ServiceRig.Done(refused.RequestString("x", WebMethod.Post, "{}", lenient));
        Assert.Equal(TransportError.InternalError, ErrorOf(result));
        Assert.Equal("Response text is null, which is not allowed by ServicesSettings.", result.ErrorInfo!.Message);

        // The mirror case: a lenient client accepts the missing text although the call passes
        // strict settings, and the value is then null.
        var allowed = ServiceRig.Done(new ServiceClient(new StubWebClient(NoText), lenient, new DeviceInfoDefault()).RequestString("x", WebMethod.Post, "{}", strict));
        Assert.True(allowed.IsSuccessful);
        Assert.Null(allowed.ResponseValue);
        Assert.Equal(withResponse, allowed.Response is not null);
    }

    [Fact]
    public void Unserialisable_params_are_never_sent()
    {
        using var rig = new ServiceRig(fake);
        var loop = new Dictionary<string, object?>();
        // A dictionary that contains itself has no finite JSON form, so serialising it must fail.
        loop["self"] = loop;
        var before = fake.RequestCount;

        var result = rig.Await(rig.Client.RequestJson("/outcome/loop", WebMethod.Post, loop));
        Assert.Equal(TransportError.CouldNotSerializeRequest, ErrorOf(result));
        // The failure comes before a web request exists, so there is none to report, and the
        // unchanged count confirms that nothing was sent.
        Assert.Null(result.Request);
        Assert.False(result.IsRetryable);
        Assert.Equal(before, fake.RequestCount);
    }

    public static TheoryData<string, FakeReply> NotObjects => new()
    {
        { "/outcome/array", FakeReply.NonObject("[1,2,3]") },
        { "/outcome/number", FakeReply.NonObject("42") },
        { "/outcome/invalid", FakeReply.InvalidJson() },
        { "/outcome/empty", FakeReply.Empty() },
        { "/outcome/html", FakeReply.Text(200, "<html>maintenance</html>", "text/html") },
        { "/outcome/escape-not-hex", FakeReply.Envelope("{\"name\":\"\\u12G4\"}") },
        { "/outcome/escape-cut-short", FakeReply.Json(200, "{\"http_code\":200,\"data\":\"\\u00") },
    };

    [Theory]
    [MemberData(nameof(NotObjects))]
    public void Replies_that_are_no_json_object_cannot_be_deserialised(string path, FakeReply reply)
    {
        fake.Route("POST", path, reply);
        using var rig = new ServiceRig(fake);
        var (result, thread) = rig.Run(rig.Client.RequestJson(path, WebMethod.Post, new Dictionary<string, object?>()));
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(TransportError.CouldNotDeserializeResponse, ErrorOf(result));
        // Request and response are both kept, so a caller can still inspect the reply that could
        // not be read.
        Assert.NotNull(result.Request);
        Assert.NotNull(result.Response);
        Assert.False(result.IsRetryable);

        // The same reply asked for as text is a success, since RequestString returns the body
        // without parsing it.
        var text = rig.Await(rig.Client.RequestString(path, WebMethod.Post, "{}"));
        Assert.True(text.IsSuccessful, text.ToString());
    }

    [Fact]
    public void Answer_after_the_service_time_out_is_a_timeout_and_the_late_answer_changes_nothing()
    {
        // The reply comes after 1.2 s but the client gives up after 0.3 s, which leaves about 0.9
        // s to observe what happens in between.
        fake.Route("POST", "/outcome/slow", FakeReply.Envelope().After(TimeSpan.FromSeconds(1.2)));
        using var rig = new ServiceRig(fake, settings => settings.ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(0.3));
        var continuations = 0;
        var task = rig.Client.RequestString("/outcome/slow", WebMethod.Post, "{}");
        // Running synchronously means the counter goes up as part of completing the task, so it is
        // current as soon as Run returns.
        _ = task.ContinueWith(_ => continuations++, TaskContinuationOptions.ExecuteSynchronously);

        var (result, thread) = rig.Run(task);
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(TransportError.Timeout, ErrorOf(result));
        Assert.True(result.IsRetryable);
        // Nothing had arrived when the limit passed, so there is a request but no response.
        Assert.Null(result.Response);
        Assert.NotNull(result.Request);

        // The web request goes on and its answer arrives; the result stays what it was.
        var late = new TaskCompletionSource();
        // Attached after the timeout but well before the reply is due, so this signal can come
        // just from the late answer.
        rig.WebClient.OnSuccess += (_, _) => late.TrySetResult();
        rig.Pump(late.Task);
        // A little more pumping gives work queued by the late answer a chance to run before the
        // checks.
        rig.PumpFor(TimeSpan.FromSeconds(0.1));
        Assert.Equal(1, continuations);
        // The task still holds the very same result object, and the single recorded request shows
        // that the timeout caused no second send.
        Assert.Same(result, ServiceRig.Done(task));
        Assert.Single(fake.RequestsTo("POST", "/outcome/slow"));
    }

    [Fact]
    public void Stalled_transfer_ends_with_the_web_layers_stall_time_out()
    {
        fake.Route("POST", "/outcome/stall", FakeReply.Stall(bytesBeforeStall: 10));
        // The stall limit of 0.5 s is by far the shortest of the three; the service limit is 15 s
        // and the whole request may take 20 s. Whichever error appears must therefore come from
        // the stall.
        var net = new NetSettings.Builder { DefaultProgressTimeoutTimeSpan = TimeSpan.FromSeconds(0.5), DefaultTimeoutTimeSpan = TimeSpan.FromSeconds(20) }.Build();
        using var rig = new ServiceRig(fake, settings => settings.ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(15), net);
        var (result, thread) = rig.Run(rig.Client.RequestString("/outcome/stall", WebMethod.Post, "{}"));
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(TransportError.InternalError, ErrorOf(result));
        // This tells a stall apart from the service timeout, which would give
        // TransportError.Timeout with no web error inside.
        Assert.Equal(WebError.ProgressTimeout, WebErrorOf(result));
        Assert.True(result.IsRetryable);
    }

    [Fact]
    public void Disposed_client_or_missing_path_fails_its_preconditions()
    {
        using var rig = new ServiceRig(fake);
        // The null path is refused before a request is made, which is why Request is null below.
        var noPath = ServiceRig.Done(rig.Client.RequestString(null!, WebMethod.Post, "{}"));
        Assert.Equal(TransportError.PreconditionFailed, ErrorOf(noPath));
        Assert.Equal("Service Client is disposed or uri is null", noPath.ErrorInfo!.Message);
        Assert.Null(noPath.Request);
        Assert.False(noPath.IsRetryable);
        Assert.Equal(TransportError.PreconditionFailed, ErrorOf(ServiceRig.Done(rig.Client.RequestJsonWithString(null!, WebMethod.Post, "{}"))));

        rig.Client.Dispose();
        // Counted after disposal, so the comparison further down covers every call made on the
        // disposed client.
        var requests = fake.RequestCount;
        // The wording depends on the method: RequestString names both possible reasons, while the
        // JSON methods mention just the disposal. Each message is checked in full, so rewording
        // one breaks this test.
        Assert.Equal("Service Client is disposed or uri is null", ServiceRig.Done(rig.Client.RequestString("/x", WebMethod.Post, "{}")).ErrorInfo!.Message);
        Assert.Equal("Service Client is disposed or uri is null", ServiceRig.Done(rig.Client.RequestString("/x", WebMethod.Post, "{}", null, null, null)).ErrorInfo!.Message);
        Assert.Equal("Service Client is disposed", ServiceRig.Done(rig.Client.RequestJsonWithString("/x", WebMethod.Post, "{}")).ErrorInfo!.Message);
        Assert.Equal("Service Client is disposed", ServiceRig.Done(rig.Client.SimpleRequestJson("/x", WebMethod.Post, null, null)).ErrorInfo!.Message);
        Assert.Equal(TransportError.PreconditionFailed, ErrorOf(ServiceRig.Done(rig.Client.SimpleRequestString("/x", WebMethod.Post, "{}", null, null))));
        Assert.Equal(requests, fake.RequestCount);
        // After disposal these two return null instead of throwing, so code that may hold a
        // disposed client has to allow for null.
        Assert.Null(rig.Client.Settings);
        Assert.Null(rig.Client.WaitForReady());
    }

    [Fact]
    public void Base_overloads_that_nobody_implements_say_so()
    {
        // The calls below reach base methods that BareClient does not override, so the answers
        // come from ServiceClientBase itself.
        var bare = new BareClient();
        var session = ServiceRig.Done(bare.RequestString("x", WebMethod.Post, "{}", null, null));
        // This overload sets a message but no error value, unlike the next one, which reports
        // Unknown. Code that reads Error must be ready for null here.
        Assert.Null(session.ErrorInfo!.Error);
        Assert.StartsWith("RequestString with overrideSession", session.ErrorInfo.Message);
        var simple = ServiceRig.Done(bare.SimpleRequestString("x", WebMethod.Post, "{}", null, null));
        Assert.Equal(TransportError.Unknown, ErrorOf(simple));
        Assert.Equal("Calling an unimplemented virtual method.", simple.ErrorInfo!.Message);
        var jwt = ServiceRig.Done(bare.SetSessionFromJwt("JWT.x"));
        Assert.Equal("Not Implemented", jwt.ErrorInfo!.Message);
        // The JWT call has its own error enum, so its failure is not expressed as a
        // TransportError.
        Assert.Equal(ServiceClientJwtError.Internal, jwt.ErrorInfo.Error);
    }

    // Only what the base leaves abstract; every call that reaches it is a failure of the test.
    private sealed class BareClient : ServiceClientBase
    {
        /// <summary>
        /// Empty accessors satisfy the abstract event without storing handlers, so subscribing has
        /// no effect.
        /// </summary>
        public override event EventHandler? SessionIsSet { add { } remove { } }

        public override event EventHandler? Ready { add { } remove { } }

        public override bool HasUserAuth => false;

        public override ServiceSession? Session => null;

        public override ServicesSettings? Settings => null;

        /// <summary>
        /// Throwing here, as in the overrides below, exposes a base method that forwards to an
        /// abstract overload instead of answering by itself.
        /// </summary>
        public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(string uri, WebMethod method, IDictionary<string, object?>? parameters, ServicesSettings? settings) => throw new NotSupportedException();

        public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings) => throw new NotSupportedException();

        public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) => throw new NotSupportedException();

        public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJsonWithString(string uri, WebMethod method, string? text, ServicesSettings? settings) => throw new NotSupportedException();

        public override Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, IDictionary<string, object?>? parameters, ServicesSettings? settings) => throw new NotSupportedException();

        public override Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, string? text, ServicesSettings? settings) => throw new NotSupportedException();

        public override Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, string? text, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) => throw new NotSupportedException();

        public override Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings) => throw new NotSupportedException();

        public override Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) => throw new NotSupportedException();

        public override Task<ServiceClientResult<string>> SimpleRequestString(string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers, ServicesSettings? settings) => throw new NotSupportedException();

        public override Task<ServiceClientResult<Dictionary<string, object?>>> SimpleRequestJson(string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers, ServicesSettings? settings) => throw new NotSupportedException();

        public override Task? WaitForReady() => null;

        public override void SetInternalAuth()
        {
        }

        public override void SetSession(ServiceSession? session)
        {
        }

        public override void SetYelmtAppLoadId(long? yelmtAppLoadId)
        {
        }

        protected override void Dispose(bool disposing)
        {
        }
    }
}
