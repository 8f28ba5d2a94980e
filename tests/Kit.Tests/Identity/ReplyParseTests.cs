/*
 * Feeds hand-made transport results to IdentityServiceUtils.ParseIdentityServiceResponse and
 * checks the value or the error that comes out. Reply builds a result that carries text, Failed
 * builds a transport failure with or without a web error and a reply, and Parse runs the parser on
 * an already completed task. The cases follow the order of decisions: the state of the task, the
 * kind of transport failure, the envelope's http_code, then the data read by the function passed
 * in. Failures come back as IdentityServiceError values, so tests compare code, category, message
 * and detail instead of catching exceptions.
 */
using Kit.Tests.Net.Web;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity;

/// <summary>The reply parse on results made by hand, for the transport cases a live server cannot produce on demand.</summary>
public class ReplyParseTests
{
    /// <summary>
    /// Ids and times are JSON strings here while app_id is a number; the readers depend on the
    /// kind, as the test with a numeric install id shows.
    /// </summary>
    private const string Account =
        "{\"install_credentials\":{\"id\":\"1\",\"secret\":\"s\"},\"game_account\":{\"app_id\":7,\"player_id\":\"20000000042\"}," +
        "\"yelmis_token\":{\"token\":\"tk\",\"issued_at\":\"60\",\"expires_at\":\"120\"},\"verification_method\":\"link\"}";

    /// <summary>
    /// Shared by the helpers because its method and address reappear in expected messages, as
    /// "Post" followed by the URL.
    /// </summary>
    private static readonly PlainRequest Request = new(WebMethod.Post, "https://host.test/yelmis/v2/app/a/account/create");

    private static ServiceClientResult<string> Reply(string? text, int status = 200) =>
        new(text!, Request, new BasicWebResponse(status, text, null, null));

    /// <summary>
    /// Two texts can describe one failure: message belongs to the transport result and webMessage
    /// to the web error inside it. They are kept apart so that the tests can show which one wins.
    /// </summary>
    private static ServiceClientResult<string> Failed(
        TransportError transport, string? message = null, WebError? web = null, string? webMessage = null, string? text = null, bool withRequest = true)
    {
        // Without a web error there is no inner error at all, and webMessage is then ignored.
        ErrorInfo? inner = web is null ? null : new ErrorInfo<WebErrorInfo<WebError>>(new WebErrorInfo<WebError>(web.Value, Request, null), webMessage);
        // A null text means that no response arrived; any other text arrives as the body of an
        // HTTP 500.
        IWebResponse? response = text is null ? null : new BasicWebResponse(500, text, null, null);
        return new ServiceClientResult<string>(transport, withRequest ? Request : null, response, message, inner, false);
    }

    private static Result<T, IdentityServiceError> Parse<T>(ServiceClientResult<string> result, Func<JsonReader?, T> parser)
    {
        var task = IdentityServiceUtils.ParseIdentityServiceResponse(Task.FromResult(result), parser);
        // The input task is already complete, so the parse must finish synchronously; this check
        // also keeps the Result below from blocking.
        Assert.True(task.IsCompleted);
        return task.Result;
    }

    private static IdentityServiceError ErrorOf<T>(Result<T, IdentityServiceError> result)
    {
        // Checked first so that a parse which wrongly succeeds fails here, before its error is
        // read.
        Assert.False(result.IsSuccessful);
        return result.ErrorValue;
    }

    /// <summary>
    /// Install credentials are required here, so their absence is an error in the tests that use
    /// this helper.
    /// </summary>
    private static Result<AccountCreated, IdentityServiceError> ParseAccount(ServiceClientResult<string> result) =>
        Parse(result, reader => IdentityServiceUtils.ReadAccountCreated(reader, requireInstallCredentials: true));

    [Fact]
    public void A_success_envelope_gives_the_account()
    {
        var result = ParseAccount(Reply("{\"success\":true,\"http_code\":200,\"data\":" + Account + "}"));

        Assert.True(result.IsSuccessful);
        var account = result.SuccessValue;
        Assert.Equal(1, account.InstallCredentials!.Identifier);
        Assert.Equal(new Pid(20000000042), account.GameAccount!.PlayerId);
        Assert.Equal(7, account.GameAccount.AppId);
        Assert.Equal("tk", account.YelmisToken!.Token);
        Assert.Equal(VerificationMethod.Link, account.VerificationMethod);
        Assert.Null(account.UserAccount);
        Assert.Null(account.SsoToken);
        // The method was read from the reply just above, but it is not part of the written form.
        Assert.DoesNotContain("verification_method", account.ToJson().ToString());
    }

    /// <summary>
    /// The range is tested at its edges: 199 and 300 both lead to error_data even though data is
    /// present, and so does a missing http_code. The reported code is the one inside error_data, so
    /// http_code 500 with code 7 gives 7, and a missing code gives 0. An unfamiliar category maps
    /// to Unknown, but an empty one to RequestParseException.
    /// </summary>
    [Theory]
    [InlineData("{\"http_code\":404,\"error_data\":{\"code\":404,\"category\":\"yelmis.account.accountNotFound\",\"message\":\"no\"}}", 404, IdentityServiceErrorCategory.NotFound, "no")]
    [InlineData("{\"http_code\":500,\"error_data\":{\"code\":7,\"category\":\"yelmis.something.new\"}}", 7, IdentityServiceErrorCategory.Unknown, null)]
    [InlineData("{\"http_code\":400,\"error_data\":{\"category\":\"\"}}", 0, IdentityServiceErrorCategory.RequestParseException, null)]
    [InlineData("{\"http_code\":199,\"data\":{},\"error_data\":{\"category\":\"yelmis.operation.cancel\"}}", 0, IdentityServiceErrorCategory.Canceled, null)]
    [InlineData("{\"http_code\":300,\"data\":{},\"error_data\":{\"category\":\"yelmis.request.denied\"}}", 0, IdentityServiceErrorCategory.RequestDenied, null)]
    [InlineData("{\"error_data\":{\"category\":\"yelmis.server.mysqlError\"},\"data\":{}}", 0, IdentityServiceErrorCategory.ServerInternal, null)]
    public void An_envelope_outside_2xx_gives_the_servers_error(string reply, int code, IdentityServiceErrorCategory category, string? message)
    {
        // The HTTP status is 404 in all rows, while the expected results differ with the envelope
        // alone.
        var error = ErrorOf(ParseAccount(Reply(reply, 404)));
        Assert.Equal((code, category, message), (error.Code, error.Category, error.Message));
    }

    [Fact]
    public void An_http_status_failure_goes_on_to_the_envelope()
    {
        // WebError.Status means that a server answered, so the body is still parsed; code 11 from
        // it replaces both transport texts.
        var failed = Failed(TransportError.InternalError, "Web request error.", WebError.Status, "HTTP 500",
            "{\"http_code\":500,\"error_data\":{\"code\":11,\"category\":\"yelmis.server.internalError\"}}");

        var error = ErrorOf(ParseAccount(failed));
        Assert.Equal((11, IdentityServiceErrorCategory.ServerInternal), (error.Code, error.Category));
    }

    /// <summary>
    /// The first missing member is the one named, in the order install credentials, game account,
    /// token, each followed by its own fields. In the first row with data, game_account has no
    /// player_id either, yet "install_credentials" is reported. An id that is not a number, a null
    /// secret and an empty string all count as missing. An empty envelope has no http_code, so it
    /// is error_data that is missed and not data.
    /// </summary>
    [Theory]
    [InlineData("null", "Reply is not an envelope.")]
    [InlineData("{}", "Reply has no \"error_data\".")]
    [InlineData("{\"http_code\":200}", "Reply has no \"data\".")]
    [InlineData("{\"http_code\":200,\"data\":null}", "Reply has no \"data\".")]
    [InlineData("{\"http_code\":200,\"data\":{\"game_account\":{},\"yelmis_token\":{\"token\":\"t\"}}}", "Reply data lacks \"install_credentials\".")]
    [InlineData("{\"http_code\":200,\"data\":{\"install_credentials\":{},\"game_account\":{\"player_id\":\"5\"},\"yelmis_token\":{\"token\":\"t\"}}}", "Reply data lacks \"install_credentials.id\".")]
    [InlineData("{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":\"abc\",\"secret\":\"s\"},\"game_account\":{\"player_id\":\"5\"},\"yelmis_token\":{\"token\":\"t\"}}}", "Reply data lacks \"install_credentials.id\".")]
    [InlineData("{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":\"1\",\"secret\":null},\"game_account\":{\"player_id\":\"5\"},\"yelmis_token\":{\"token\":\"t\"}}}", "Reply data lacks \"install_credentials.secret\".")]
    [InlineData("{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":\"1\",\"secret\":\"\"},\"game_account\":{\"player_id\":\"5\"},\"yelmis_token\":{\"token\":\"t\"}}}", "Reply data lacks \"install_credentials.secret\".")]
    [InlineData("{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":\"1\",\"secret\":\"s\"},\"yelmis_token\":{\"token\":\"t\"}}}", "Reply data lacks \"game_account\".")]
    [InlineData("{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":\"1\",\"secret\":\"s\"},\"game_account\":{},\"yelmis_token\":{\"token\":\"t\"}}}", "Reply data lacks \"game_account.player_id\".")]
    [InlineData("{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":\"1\",\"secret\":\"s\"},\"game_account\":{\"player_id\":\"5\"}}}", "Reply data lacks \"yelmis_token\".")]
    [InlineData("{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":\"1\",\"secret\":\"s\"},\"game_account\":{\"player_id\":\"5\"},\"yelmis_token\":{\"token\":\"\"}}}", "Reply data lacks \"yelmis_token.token\".")]
    public void A_reply_without_what_the_operation_needs_is_a_parse_failure_naming_the_missing_member(string reply, string message)
    {
        var error = ErrorOf(ParseAccount(Reply(reply)));

        Assert.Equal((0, IdentityServiceErrorCategory.RequestParseException, message), (error.Code, error.Category, error.Message));
        // The expected detail comes from the same redaction function, so this shows that the whole
        // reply is kept and redacted, not what redaction does.
        Assert.Equal(IdentityRedaction.Redact(reply), error.Detail);
    }

    [Fact]
    public void A_refresh_reply_without_a_token_is_a_parse_failure()
    {
        // Install credentials are absent from this reply too, but an update does not ask for them,
        // so the token is the first thing missed.
        var result = Parse(Reply("{\"http_code\":200,\"data\":{\"game_account\":{\"player_id\":\"20000000042\"}}}"), IdentityServiceUtils.ReadAccountUpdated);
        Assert.Equal("Reply data lacks \"yelmis_token\".", ErrorOf(result).Message);
    }

    [Fact]
    public void A_json_error_keeps_the_reply_redacted_as_detail_and_the_exception()
    {
        // The id is a JSON number where a string is expected. That makes the reader throw, unlike
        // the string "abc", which is only reported as a missing member.
        const string reply = "{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":12,\"secret\":\"hush\"}}}";
        var result = ParseAccount(Reply(reply));

        var error = ErrorOf(result);
        Assert.Equal(IdentityServiceErrorCategory.RequestParseException, error.Category);
        // The detail still shows the members after the point where reading stopped, so it is made
        // from the full reply text and not from what was parsed.
        Assert.Equal("{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":12,\"secret\":\"[Redacted]\"}}}", error.Detail);
        Assert.IsType<ParseException>(result.ErrorInfo!.Exception);
        // The result's own text form is checked as well, since it could repeat the reply or the
        // exception.
        Assert.DoesNotContain("hush", result.ToString());
    }

    [Fact]
    public void A_reply_that_is_not_json_keeps_its_text_without_the_secret_values()
    {
        var error = ErrorOf(ParseAccount(Reply("<html>busy; token=abc</html>")));
        // Nothing after the token ends its value, so the closing tag is hidden together with it.
        Assert.Equal((IdentityServiceErrorCategory.RequestParseException, "<html>busy; token=\"[Redacted]\""), (error.Category, error.Detail));
    }

    [Fact]
    public void An_exception_of_the_data_parser_becomes_a_parse_failure_with_its_source()
    {
        // The type argument is spelled out because a lambda that only throws gives the compiler
        // nothing to infer it from.
        var error = ErrorOf(Parse<int>(Reply("{\"http_code\":200,\"data\":{}}"), _ => throw new InvalidOperationException("boom")));
        Assert.Equal((IdentityServiceErrorCategory.RequestParseException, "boom"), (error.Category, error.Message));
        // Detail holds the exception's Source, which .NET sets by default to the name of the
        // assembly that threw. The lambda is compiled into this test assembly, hence its name.
        Assert.Equal(typeof(ReplyParseTests).Assembly.GetName().Name, error.Detail);
    }

    /// <summary>
    /// Columns are transport error, transport message, web error, web message, expected category
    /// and expected text. For connection failures the web message wins, then the transport message,
    /// then a default: "Web request error." with "reset" gives "reset", and without a web message
    /// it stays "Web request error.". A serialisation or deserialisation failure is decided before
    /// the web error is looked at, so "bad body" with NoInternet is still a parse failure.
    /// </summary>
    public static TheoryData<TransportError, string?, WebError?, string?, IdentityServiceErrorCategory, string> TransportCases => new()
    {
        // A client time-out without a message says what the web layer's time-out says.
        { TransportError.Timeout, null, null, null, IdentityServiceErrorCategory.NoConnection, "Request timed out." },
        { TransportError.Timeout, "gave up", null, null, IdentityServiceErrorCategory.NoConnection, "gave up" },
        { TransportError.InternalError, "Web request error.", WebError.NoInternet, null, IdentityServiceErrorCategory.NoConnection, "Web request error." },
        { TransportError.InternalError, null, WebError.NoInternet, null, IdentityServiceErrorCategory.NoConnection, "No Internet connection." },
        { TransportError.InternalError, null, WebError.SslError, null, IdentityServiceErrorCategory.NoConnection, "No Internet connection." },
        { TransportError.InternalError, null, WebError.NoDns, "dns down", IdentityServiceErrorCategory.NoConnection, "dns down" },
        { TransportError.InternalError, "Web request error.", WebError.NetworkingError, "reset", IdentityServiceErrorCategory.NoConnection, "reset" },
        { TransportError.InternalError, null, WebError.Timeout, null, IdentityServiceErrorCategory.NoConnection, "Request timed out." },
        { TransportError.InternalError, null, WebError.ProgressTimeout, null, IdentityServiceErrorCategory.NoConnection, "Request timed out." },
        { TransportError.CouldNotDeserializeResponse, null, null, null, IdentityServiceErrorCategory.RequestParseException, "Could not deserialize response Post https://host.test/yelmis/v2/app/a/account/create" },
        { TransportError.CouldNotDeserializeResponse, "bad body", WebError.NoInternet, null, IdentityServiceErrorCategory.RequestParseException, "bad body" },
        { TransportError.CouldNotSerializeRequest, null, null, null, IdentityServiceErrorCategory.MalformedRequest, "Could not serialize request Post https://host.test/yelmis/v2/app/a/account/create" },
    };

    [Theory]
    [MemberData(nameof(TransportCases))]
    public void Transport_failures_decide_without_a_reply(
        TransportError transport, string? message, WebError? web, string? webMessage, IdentityServiceErrorCategory category, string text)
    {
        var error = ErrorOf(ParseAccount(Failed(transport, message, web, webMessage)));
        // Detail must be null because the category and message already say everything; the next
        // group of web failures uses it for their text.
        Assert.Equal((0, category, text, (string?)null), (error.Code, error.Category, error.Message, error.Detail));
    }

    [Fact]
    public void Without_a_request_the_serialise_text_has_empty_method_and_url()
    {
        var error = ErrorOf(ParseAccount(Failed(TransportError.CouldNotSerializeRequest, withRequest: false)));
        // Two spaces end the text: one closes the fixed words and the other stands between the
        // empty method and the empty URL.
        Assert.Equal("Could not serialize request  ", error.Message);
    }

    /// <summary>
    /// These web errors do not settle the outcome by themselves, so the parser goes on, finds no
    /// reply and reports that. Their text moves to the detail: web message first, then transport
    /// message, then a built text with the enum name. A value without a name prints as its number,
    /// as -99 shows. Canceled takes this path too and does not give the Canceled category.
    /// </summary>
    [Theory]
    [InlineData(null, WebError.UnknownError, null, "Got YELMIS Response error: UnknownError")]
    [InlineData(null, WebError.ConnectionLost, null, "Got YELMIS Response error: ConnectionLost")]
    [InlineData(null, (WebError)(-99), null, "Got YELMIS Response error: -99")]
    [InlineData("Web request error.", WebError.ConnectionLost, null, "Web request error.")]
    [InlineData("Web request error.", WebError.Canceled, "stopped", "stopped")]
    [InlineData("Web request error.", WebError.Status, null, "Web request error.")]
    public void Other_web_failures_without_a_reply_keep_their_text_as_detail(string? message, WebError web, string? webMessage, string detail)
    {
        var error = ErrorOf(ParseAccount(Failed(TransportError.InternalError, message, web, webMessage)));
        Assert.Equal((IdentityServiceErrorCategory.RequestParseException, "Null response got.", detail), (error.Category, error.Message, error.Detail));
    }

    [Fact]
    public void A_success_without_reply_text_names_the_request()
    {
        // The result is a success with neither text nor response, so the request is all that is
        // left to describe it.
        var error = ErrorOf(ParseAccount(new ServiceClientResult<string>(null!, Request, null)));
        Assert.Equal(("Null response got.", "Post https://host.test/yelmis/v2/app/a/account/create"), (error.Message, error.Detail));
    }

    [Fact]
    public async Task Cancelled_faulted_and_missing_tasks_are_errors_not_throws()
    {
        // Task.FromCanceled accepts only a token that is already cancelled, hence the true.
        var cancelled = await IdentityServiceUtils.ParseIdentityServiceResponse(Task.FromCanceled<ServiceClientResult<string>>(new CancellationToken(true)), _ => 1);
        Assert.Equal((IdentityServiceErrorCategory.Unknown, "Task was canceled."), (ErrorOf(cancelled).Category, ErrorOf(cancelled).Message));

        var boom = new InvalidOperationException("boom");
        var faulted = await IdentityServiceUtils.ParseIdentityServiceResponse(Task.FromException<ServiceClientResult<string>>(boom), _ => 1);
        Assert.Equal("Task was faulted.", ErrorOf(faulted).Message);
        // The very same exception object must come back, so that its stack and type are kept for
        // the caller.
        Assert.Same(boom, faulted.ErrorInfo!.Exception);

        // A null task is treated as a broken precondition and carries code 1, where the parse
        // failures above carry 0.
        var missing = await IdentityServiceUtils.ParseIdentityServiceResponse<int>(null, _ => 1);
        Assert.Equal((1, IdentityServiceErrorCategory.PreconditionFailure, "Preconditions failure, Response null"),
            (ErrorOf(missing).Code, ErrorOf(missing).Category, ErrorOf(missing).Message));
    }

    /// <summary>
    /// The overload without a data reader wants the member present and null. An empty object fails
    /// because it is a value, and a missing member fails because nothing was said.
    /// </summary>
    [Theory]
    [InlineData("{\"http_code\":200,\"data\":null}", true)]
    [InlineData("{\"http_code\":200,\"data\":{}}", false)]
    [InlineData("{\"http_code\":200}", false)]
    public async Task An_operation_without_value_requires_null_data(string reply, bool success)
    {
        var result = await IdentityServiceUtils.ParseIdentityServiceResponse(Task.FromResult(Reply(reply)));
        Assert.Equal(success, result.IsSuccessful);
        if (!success)
        {
            Assert.Equal(IdentityServiceErrorCategory.RequestParseException, result.ErrorValue.Category);
        }
    }

    /// <summary>
    /// The last duplicate decides, so true followed by false gives false. A true nested under
    /// another member does not count.
    /// </summary>
    [Theory]
    [InlineData("{\"user_account_exists\":true}", true)]
    [InlineData("{\"user_account_exists\":true,\"user_account_exists\":false}", false)]
    [InlineData("{\"user_account_exists\":null,\"other\":[true]}", false)]
    [InlineData("null", false)]
    public void Flags_are_true_only_when_the_member_holds_true(string data, bool expected)
    {
        var result = Parse(Reply("{\"http_code\":200,\"data\":" + data + "}"), r => IdentityServiceUtils.ReadFlag(r, "user_account_exists"));
        Assert.Equal(expected, result.SuccessValue);
        // Without data there is no answer at all, so the result is a failure and not false.
        Assert.False(Parse(Reply("{\"http_code\":200}"), r => IdentityServiceUtils.ReadFlag(r, "x")).IsSuccessful);
    }

    /// <summary>
    /// The comparison is by exact case: "LINK" is not recognised and falls back to Code, just like
    /// a missing member.
    /// </summary>
    [Theory]
    [InlineData("{\"method\":\"link\"}", VerificationMethod.Link)]
    [InlineData("{\"method\":\"LINK\",\"x\":{}}", VerificationMethod.Code)]
    [InlineData("{}", VerificationMethod.Code)]
    [InlineData("null", VerificationMethod.Code)]
    public void The_verification_method_defaults_to_a_code(string data, VerificationMethod expected)
    {
        Assert.Equal(expected, Parse(Reply("{\"http_code\":200,\"data\":" + data + "}"), IdentityServiceUtils.ReadVerificationMethod).SuccessValue);
    }

    [Fact]
    public void Game_accounts_map_in_the_order_the_logins_were_sent()
    {
        // The credentials serve as dictionary keys, so the two must differ for both accounts to be
        // found again.
        LoginCredentials first = new(AuthenticationMethod.Facebook, "f", null);
        LoginCredentials second = new(AuthenticationMethod.Steam, "s", null);
        var reply = Reply("{\"http_code\":200,\"data\":[{\"player_id\":\"20000000001\"},{\"player_id\":\"20000000002\"}]}");

        // The reply names no login, so position is the only link: element 0 belongs to first and
        // element 1 to second. Sending the logins in another order than the one passed here would
        // swap the accounts.
        var two = Parse(reply, r => IdentityServiceUtils.ReadGameAccounts(r, [first, second])).SuccessValue;
        Assert.Equal(new Pid(20000000001), two[first].PlayerId);
        Assert.Equal(new Pid(20000000002), two[second].PlayerId);

        // Two accounts for one login leave the second without a key, so the whole reply is refused
        // and not cut short.
        var tooMany = Parse(reply, r => IdentityServiceUtils.ReadGameAccounts(r, [first]));
        Assert.Equal(IdentityServiceErrorCategory.RequestParseException, ErrorOf(tooMany).Category);

        // Fewer accounts than logins are accepted: the one element is paired with first, and
        // second gets no entry. Even an empty object counts as an account.
        var fewer = Parse(Reply("{\"http_code\":200,\"data\":[{}]}"), r => IdentityServiceUtils.ReadGameAccounts(r, [first, second])).SuccessValue;
        Assert.Single(fewer);

        Assert.False(Parse(Reply("{\"http_code\":200,\"data\":null}"), r => IdentityServiceUtils.ReadGameAccounts(r, [first])).IsSuccessful);
    }

    [Fact]
    public void An_impersonation_builds_an_active_account_and_a_two_hour_token()
    {
        // This reply differs from the other shapes: the player is under "id" instead of
        // "player_id", and expires_at is a number instead of a string.
        var reply = Reply("{\"http_code\":200,\"data\":{\"account\":{\"app_id\":9,\"id\":\"20000000077\"},\"token\":{\"token\":\"imp\",\"expires_at\":7200}}}");
        var imp = Parse(reply, IdentityServiceUtils.ReadImpersonation).SuccessValue;

        // Active and Created are not in the reply; the reader sets them to true and false itself.
        Assert.Equal((true, false, 9, new Pid(20000000077)), (imp.GameAccount!.Active, imp.GameAccount.Created, imp.GameAccount.AppId, imp.GameAccount.PlayerId));
        Assert.Null(imp.GameAccount.Logins);
        Assert.Equal("imp", imp.Token!.Token);
        // 7200 seconds after the epoch is two hours. The issue time is not in the reply and is set
        // to the epoch.
        Assert.Equal(TimeUtil.Epoch.AddHours(2), imp.Token.ExpiresAt);
        Assert.Equal(TimeUtil.Epoch, imp.Token.IssuedAt);
        Assert.Empty(imp.Token.AuthenticationContexts);

        // Nothing is required for this operation, so empty data succeeds with player id 0 and an
        // empty token; a caller has to check for these itself.
        var empty = Parse(Reply("{\"http_code\":200,\"data\":{}}"), IdentityServiceUtils.ReadImpersonation).SuccessValue;
        Assert.Equal((0L, ""), (empty.GameAccount!.PlayerId.Value, empty.Token!.Token));
    }
}
