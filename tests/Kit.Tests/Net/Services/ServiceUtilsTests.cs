/*
 * Checks the helpers that turn a service client result into a typed success or error, without any
 * server. Failed, NoReply and Antecedent build the inputs by hand: a reply with error headers, a
 * missing reply, and a task that is canceled, faulted or completed. Map ties header texts to
 * SampleError values, and the tests pass it to the callback and task forms of ExtractResponse and
 * to one form of CheckIfResponseSuccessful. Two fallbacks run through the tests: Unknown for a
 * reply that can't be matched or handled, Internal mostly for a call that brought no usable reply.
 */
using Kit.Tests.Net.Web;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.Services;

public class ServiceUtilsTests
{
    /// <summary>
    /// Keys have the form "category|message", where a category may stand alone and "|gone" matches
    /// on the message without a category. Order matters: with "auth" first, "auth|expired token"
    /// would end as AuthFailed.
    /// </summary>
    private static readonly KeyValuePair<string, SampleError>[] Map =
    [
        new("auth|expired token", SampleError.Expired),
        new("auth", SampleError.AuthFailed),
        new("|gone", SampleError.NotFound),
    ];

    /// <summary>
    /// A null category or message leaves its header out altogether, so Failed(null, null) is a
    /// reply without error headers. The web error is set apart from the headers, which lets a test
    /// combine readable headers with an offline kind.
    /// </summary>
    private static ServiceClientResult<string> Failed(string? category, string? message, WebError web = WebError.Status)
    {
        var headers = new Dictionary<string, string>();
        if (category is not null)
        {
            headers["ERROR-CATEGORY"] = category;
        }

        if (message is not null)
        {
            headers["Error-Message"] = message;
        }

        var response = new BasicWebResponse(400, "", null, headers);
        var inner = new WebResult(null, response, false, web, "web says no").ErrorInfo;
        return new ServiceClientResult<string>(TransportError.InternalError, null, response, "Web request error.", inner, false);
    }

    /// <summary>
    /// Has neither response nor headers, only the inner web error. Its retry hint is true, which
    /// the test of the untyped forms reads back.
    /// </summary>
    private static ServiceClientResult<string> NoReply(WebError web)
    {
        var inner = new WebResult(null, null, true, web, "offline").ErrorInfo;
        return new ServiceClientResult<string>(TransportError.InternalError, null, null, "Web request error.", inner, true);
    }

    /// <summary>
    /// Returns the error straight after the call, so it relies on ExtractResponse invoking the
    /// callback before it returns.
    /// </summary>
    private static ErrorInfo<SampleError> MapCallback(ServiceClientResult<string> result)
    {
        ErrorInfo<SampleError>? error = null;
        ServiceUtils.ExtractResponse(result, Map, SampleError.Unknown, SampleError.Internal, _ => Assert.Fail("not a success"), e => error = e);
        return error!;
    }

    /// <summary>
    /// A category such as "pbr.auth.Exception" also reaches the "auth" entry. "billing" is in no
    /// entry, so it gives Unknown and keeps the header's message, or an empty text when that header
    /// is missing.
    /// </summary>
    public static TheoryData<string?, string?, SampleError, string> HeaderCases => new()
    {
        // Category and message form "auth|expired token": the full key and the category alone both match; map order wins.
        { "auth", "expired token", SampleError.Expired, "expired token" },
        { "auth", "other", SampleError.AuthFailed, "other" },
        { "pbr.auth.Exception", "x", SampleError.AuthFailed, "x" },
        { null, "gone", SampleError.NotFound, "gone" },
        { "billing", "broke", SampleError.Unknown, "broke" },
        { "billing", null, SampleError.Unknown, "" },
    };

    [Theory]
    [MemberData(nameof(HeaderCases))]
    public void Error_headers_are_looked_up_in_map_order(string? category, string? message, SampleError expected, string expectedMessage)
    {
        var error = MapCallback(Failed(category, message));
        Assert.Equal(expected, error.Error);
        Assert.Equal(expectedMessage, error.Message);
    }

    [Fact]
    public void Missing_reply_or_headers_or_an_offline_device_is_the_internal_error()
    {
        var noReply = MapCallback(NoReply(WebError.NoInternet));
        Assert.Equal(SampleError.Internal, noReply.Error);
        Assert.Equal("No response.", noReply.Message);
        Assert.NotNull(noReply.InnerError);

        var noHeaders = MapCallback(Failed(null, null));
        Assert.Equal(SampleError.Internal, noHeaders.Error);
        Assert.Equal("Web request error.", noHeaders.Message);

        // The headers are present and would give Unknown for "billing", but the inner Timeout
        // counts as a connection problem and takes precedence.
        var offline = MapCallback(Failed("billing", "broke", WebError.Timeout));
        Assert.Equal(SampleError.Internal, offline.Error);
    }

    [Fact]
    public void Throwing_success_handler_becomes_the_unknown_error()
    {
        var ok = new ServiceClientResult<string>("v", null, null);
        ErrorInfo<SampleError>? error = null;
        // The handler's exception must not escape to the caller. It comes back through the error
        // callback as Unknown, with the exception attached.
        ServiceUtils.ExtractResponse(ok, Map, SampleError.Unknown, SampleError.Internal, _ => throw new FormatException("bad"), e => error = e);
        Assert.Equal(SampleError.Unknown, error!.Error);
        Assert.Equal("Unexpected response.", error.Message);
        Assert.IsType<FormatException>(error.Exception);

        ErrorInfo? untyped = null;
        // Starts as true so that the false below can only come from the callback: a reply that
        // can't be handled is not worth a retry.
        var retry = true;
        ServiceUtils.ExtractResponse(ok, _ => throw new FormatException("bad"), (e, r) => (untyped, retry) = (e, r));
        Assert.Equal("Unexpected response.", untyped!.Message);
        Assert.False(retry);
    }

    [Fact]
    public void Untyped_forms_pass_the_failure_and_its_retry_hint()
    {
        var failed = NoReply(WebError.NoDns);
        bool? retry = null;
        ServiceUtils.ExtractResponse(failed, _ => Assert.Fail("not a success"), (e, r) => retry = r);
        Assert.True(retry);

        ErrorInfo<SampleError>? typed = null;
        // Without a map the caller's error value is used as it is, and the original failure stays
        // reachable as the inner error.
        ServiceUtils.ExtractResponse(failed, SampleError.Internal, _ => Assert.Fail("not a success"), (e, _) => typed = e);
        Assert.Equal(SampleError.Internal, typed!.Error);
        Assert.Same(failed.ErrorInfo, typed.InnerError);

        string? value = null;
        // The explicitly typed lambda selects the overload whose error callback takes no retry
        // flag.
        ServiceUtils.ExtractResponse(new ServiceClientResult<string>("v", null, null), v => value = v, (ErrorInfo? _) => Assert.Fail("no error"));
        Assert.Equal("v", value);
    }

    /// <summary>
    /// A null error marks the success row. Messages differ from the callback form for the same
    /// input: "billing" with "broke" reads "Error unrecognized: billing|broke" here but just
    /// "broke" there. In the last two rows the parser fails on "oops" and turns "21" into 42.
    /// </summary>
    public static TheoryData<string, ServiceClientResult<string>?, SampleError?, string?> TaskCases => new()
    {
        { "canceled", null, SampleError.Internal, "ExtractResponse antecedent was canceled." },
        { "faulted", null, SampleError.Internal, "ExtractResponse antecedent was faulted." },
        { "no reply", NoReply(WebError.NoInternet), SampleError.Internal, "No response." },
        { "no headers", Failed(null, null), SampleError.Internal, "Error occurred, but no error headers were provided." },
        { "mapped", Failed("auth", "expired token"), SampleError.Expired, "expired token" },
        { "unrecognized", Failed("billing", "broke"), SampleError.Unknown, "Error unrecognized: billing|broke" },
        { "parse throws", new ServiceClientResult<string>("oops", null, null), SampleError.Unknown, "An exception occurred while parsing the response." },
        { "success", new ServiceClientResult<string>("21", null, null), null, null },
    };

    [Theory]
    [MemberData(nameof(TaskCases))]
    public async Task Task_form_with_map_ends_every_case_in_a_result(string name, ServiceClientResult<string>? result, SampleError? error, string? message)
    {
        var task = Antecedent(name, result);
        // Awaiting must not throw even for a canceled or faulted antecedent; such a state comes
        // back as an unsuccessful outcome.
        var outcome = await ServiceUtils.ExtractResponse(task, Map, SampleError.Unknown, SampleError.Internal, text => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) * 2);
        if (error is null)
        {
            Assert.True(outcome.IsSuccessful);
            Assert.Equal(42, outcome.SuccessValue);
            return;
        }

        Assert.False(outcome.IsSuccessful);
        Assert.Equal(error, outcome.ErrorInfo!.Error);
        Assert.Equal(message, outcome.ErrorInfo.Message);
    }

    [Theory]
    [InlineData("canceled", SampleError.Internal, "ExtractResponse antecedent was canceled.")]
    [InlineData("faulted", SampleError.Internal, "ExtractResponse antecedent was faulted.")]
    [InlineData("failed", SampleError.Internal, "ExtractResponse antecedent was not successful.")]
    public async Task Task_form_without_map_names_the_antecedents_state(string name, SampleError error, string message)
    {
        // The failed result is used only for the name "failed". Its headers would map to Expired,
        // but with no map they are not consulted and the answer is Internal.
        var task = Antecedent(name, Failed("auth", "expired token"));
        var outcome = await ServiceUtils.ExtractResponse(task, SampleError.Unknown, SampleError.Internal, text => text.Length);
        Assert.Equal(error, outcome.ErrorInfo!.Error);
        Assert.Equal(message, outcome.ErrorInfo.Message);
        if (name == "faulted")
        {
            // The antecedent's own exception is expected here, not an AggregateException around
            // it.
            Assert.IsType<TimeoutException>(outcome.ErrorInfo.Exception);
        }
    }

    /// <summary>
    /// An integer zero under status or status_code means success, even with a 5 under the other
    /// key; the text "0" does not count. For errors, "error" goes before "error_data", which serves
    /// when "error" is missing or not an object. Codes 5 and -5 both give Expired, and the unlisted
    /// 999 is reported as -999. An error object needs a numeric code and a message, otherwise the
    /// result is Internal.
    /// </summary>
    public static TheoryData<string, SampleError?, string?> StatusCases => new()
    {
        { "{\"status\":0}", null, null },
        { "{\"status_code\":0,\"status\":\"text\"}", null, null },
        { "{\"status\":0,\"status_code\":5}", null, null },
        { "{\"status_code\":5,\"error_data\":{\"code\":101,\"message\":\"missing\"}}", SampleError.NotFound, "missing" },
        { "{\"status\":5,\"error\":{\"code\":-5,\"message\":\"late\"},\"error_data\":{\"code\":101,\"message\":\"x\"}}", SampleError.Expired, "late" },
        { "{\"status\":5,\"error\":{\"code\":999,\"message\":\"odd\"}}", SampleError.Unknown, "[Unknown Error Code: -999] odd" },
        { "{\"status\":5,\"error\":\"not an object\",\"error_data\":{\"code\":5,\"message\":\"m\"}}", SampleError.Expired, "m" },
        { "{\"result\":0}", SampleError.Internal, "Unable to parse status/status_code from response data." },
        { "{\"status\":\"0\"}", SampleError.Internal, "Unable to parse status/status_code from response data." },
        { "{\"status\":3}", SampleError.Internal, "Unable to parse error info" },
        { "{\"status\":3,\"error\":{\"code\":\"5\",\"message\":\"m\"}}", SampleError.Internal, "Unable to parse error info" },
        { "{\"status\":3,\"error\":{\"code\":5}}", SampleError.Internal, "Unable to parse error info" },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public async Task Status_of_a_reply_decides_success(string reply, SampleError? error, string? message)
    {
        // Parsed with the library's own parser, so the check meets the number and dictionary types
        // that parser produces.
        var body = (Dictionary<string, object?>)Quorvel.Core.JsonUtil.Json.Deserialize(reply)!;
        var task = Task.FromResult(new ServiceClientResult<Dictionary<string, object?>>(body, null, null));
        var outcome = await ServiceUtils.CheckIfResponseSuccessful(task, SampleError.Unknown, SampleError.Internal);
        if (error is null)
        {
            Assert.True(outcome.IsSuccessful);
            return;
        }

        Assert.Equal(error, outcome.ErrorInfo!.Error);
        Assert.Equal(message, outcome.ErrorInfo.Message);
    }

    [Fact]
    public async Task Status_check_of_a_failed_call()
    {
        // The call itself failed, so there is no body whose status could be read. The outcome is
        // Internal and carries the original failure as its inner error.
        var failed = new ServiceClientResult<Dictionary<string, object?>>(TransportError.Timeout, null, null, null, null, true);
        var outcome = await ServiceUtils.CheckIfResponseSuccessful(Task.FromResult(failed), SampleError.Unknown, SampleError.Internal);
        Assert.Equal(SampleError.Internal, outcome.ErrorInfo!.Error);
        Assert.Same(failed.ErrorInfo, outcome.ErrorInfo.InnerError);

        var canceled = await ServiceUtils.CheckIfResponseSuccessful(
            Task.FromCanceled<ServiceClientResult<Dictionary<string, object?>>>(new CancellationToken(true)), SampleError.Unknown, SampleError.Internal);
        Assert.Equal("CheckIfResponseSuccessful antecedent was canceled.", canceled.ErrorInfo!.Message);

        var faulted = await ServiceUtils.CheckIfResponseSuccessful(
            Task.FromException<ServiceClientResult<Dictionary<string, object?>>>(new TimeoutException()), SampleError.Unknown, SampleError.Internal);
        Assert.Equal("CheckIfResponseSuccessful antecedent was faulted.", faulted.ErrorInfo!.Message);
    }

    [Fact]
    public async Task Status_check_with_map_decides_from_the_headers()
    {
        var mapped = await ServiceUtils.CheckIfResponseSuccessful(Task.FromResult(Failed("auth", "x")), Map, SampleError.Unknown, SampleError.Internal);
        Assert.Equal(SampleError.AuthFailed, mapped.ErrorInfo!.Error);
        // The form with a map does not look at the body: a status of 3 would fail the check
        // without a map, yet here the successful call is enough.
        var ok = await ServiceUtils.CheckIfResponseSuccessful(Task.FromResult(new ServiceClientResult<string>("{\"status\":3}", null, null)), Map, SampleError.Unknown, SampleError.Internal);
        Assert.True(ok.IsSuccessful);
    }

    [Fact]
    public void Error_info_needs_an_enum_and_an_error_object()
    {
        // The code is a long because the dictionary is built by hand here instead of coming from
        // the parser.
        var reply = new Dictionary<string, object?> { ["error"] = new Dictionary<string, object?> { ["code"] = 101L, ["message"] = "x" } };
        Assert.Equal(SampleError.NotFound, ServiceUtils.GetErrorInfo(reply, SampleError.Unknown).Error);
        // Passing 5 makes TError an int. That compiles, so the enum rule can only be enforced at
        // run time.
        Assert.Equal("TError must be an enum", Assert.Throws<ArgumentException>(() => ServiceUtils.GetErrorInfo(reply, 5)).Message);
        // Called directly, the method throws when neither key holds an error object, whereas
        // CheckIfResponseSuccessful reports that case as an Internal outcome.
        var none = Assert.Throws<InvalidOperationException>(() => ServiceUtils.GetErrorInfo(new Dictionary<string, object?>(), SampleError.Unknown));
        Assert.Equal("The given dictionary does not have valid values for neither key \"error\" nor \"error_data\"", none.Message);
    }

    /// <summary>
    /// Only these four kinds count as a connection problem. ProgressTimeout does not, although
    /// Timeout does.
    /// </summary>
    [Theory]
    [InlineData(WebError.NoInternet, true)]
    [InlineData(WebError.NoDns, true)]
    [InlineData(WebError.Timeout, true)]
    [InlineData(WebError.NetworkingError, true)]
    [InlineData(WebError.Status, false)]
    [InlineData(WebError.ProgressTimeout, false)]
    [InlineData(WebError.SslError, false)]
    public void Network_problems_are_the_offline_kinds(WebError web, bool offline)
    {
        Assert.Equal(offline, ServiceUtils.IsNetworkConnectionProblemOrInternetIsUnreachable(NoReply(web).ErrorInfo));
    }

    [Fact]
    public void Network_problem_needs_an_inner_web_error()
    {
        Assert.False(ServiceUtils.IsNetworkConnectionProblemOrInternetIsUnreachable(null));
        Assert.False(ServiceUtils.IsNetworkConnectionProblemOrInternetIsUnreachable(new ErrorInfo("x")));
        // A transport time-out without an inner web error is not enough; the WebError.Timeout row
        // above is true because the kind sits in the inner error.
        var timeout = new ServiceClientResult<string>(TransportError.Timeout, null, null, null, null, true);
        Assert.False(ServiceUtils.IsNetworkConnectionProblemOrInternetIsUnreachable(timeout.ErrorInfo));
    }

    /// <summary>
    /// Ownership depends on the outcome: a successful request is disposed by the helper, while a
    /// failed one stays open in the returned result for the caller to inspect and dispose. The
    /// helper also leaves the error unchecked, so handling it remains the caller's task.
    /// </summary>
    [Fact]
    public async Task Successful_requests_are_disposed_failed_ones_kept()
    {
        var okRequest = new PlainRequest();
        var failedRequest = new PlainRequest();
        await ServiceUtils.CallbackDisposeRequestOnSuccess(Task.FromResult(new ServiceClientResult<string>("v", okRequest, null)));
        var kept = await ServiceUtils.CallbackDisposeRequestOnSuccess(
            Task.FromResult(new ServiceClientResult<string>(TransportError.Timeout, failedRequest, null, null, null, true)));
        Assert.True(okRequest.Disposed);
        Assert.False(failedRequest.Disposed);
        Assert.Same(failedRequest, kept.Request);
        Assert.False(kept.IsErrorChecked);
    }

    /// <summary>
    /// The result is marked in place and handed back as the same object, so whoever already holds
    /// it sees the error as checked too.
    /// </summary>
    [Fact]
    public async Task Ignored_errors_count_as_checked()
    {
        var failed = new ServiceClientResult<string>(TransportError.Timeout, null, null, null, null, true);
        var same = await ServiceUtils.IgnoreErrors(Task.FromResult(failed));
        Assert.Same(failed, same);
        Assert.True(failed.IsErrorChecked);
    }

    /// <summary>
    /// Names other than "canceled" and "faulted" give a completed task around the result, so row
    /// labels such as "mapped" or "failed" need no arm of their own. The result may be null only
    /// for those two names, where it is not used.
    /// </summary>
    private static Task<ServiceClientResult<string>> Antecedent(string name, ServiceClientResult<string>? result) => name switch
    {
        "canceled" => Task.FromCanceled<ServiceClientResult<string>>(new CancellationToken(true)),
        "faulted" => Task.FromException<ServiceClientResult<string>>(new TimeoutException()),
        _ => Task.FromResult(result!),
    };
}
