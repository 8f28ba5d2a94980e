/*
 * Tests how a signed token becomes a service session: reading the payload, checking the expiry,
 * finding the player id, and the login provider that sits on top of a client. Token writes the
 * tokens and Reader makes the object that turns them into sessions. Where no request is needed the
 * result is read with ServiceRig.Done; where one is sent, rig.Await waits for it while the fake
 * server answers. The fake server is shared by the tests of the class, so the constructor resets
 * its request list and default reply before each test.
 */
using System.Text;
using Kit.Tests.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using ServiceFake;

namespace Kit.Tests.Net.Services;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which keeps other tests in
/// this collection from running at the same time.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SignedTokenTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private readonly FakeServer fake;
    private readonly ServiceRig rig;

    /// <summary>
    /// xUnit makes a new instance for each test but one fixture for the class. Without the
    /// clearing, the assertions that no request was made would count requests of earlier tests.
    /// </summary>
    public SignedTokenTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        fake.ClearRequests();
        fake.Default(FakeReply.Envelope());
        rig = new ServiceRig(fake);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Worked out anew at each read, in whole seconds, so a test that compares tokens must build
    /// its token once and keep it.
    /// </summary>
    private static long InAnHour => DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeSeconds();

    // "JWT." + header + "." + payload + "." + signature; the payload in base64url, as tokens are written.
    private static string Token(string payloadJson, bool urlSafe = true)
    {
        // The padding is cut in both spellings, so the parser has to put it back. The ten bytes of
        // {"exp":12}, for example, encode to sixteen characters with two "=" and arrive as
        // fourteen.
        var payload = Convert.ToBase64String(Encoding.ASCII.GetBytes(payloadJson)).TrimEnd('=');
        if (urlSafe)
        {
            payload = payload.Replace('+', '-').Replace('/', '_');
        }

        return "JWT.eyJhbGciOiJIUzI1NiJ9." + payload + ".c2lnbmF0dXJl";
    }

    /// <summary>
    /// The base address ends in "/external/", and the reader's request for the player id arrives at
    /// "/external/session" on the fake server.
    /// </summary>
    private ServiceClientJwt Reader() => new(rig.Client, fake.Url("/external/"));

    [Fact]
    public void Payload_reads_in_base64_url_and_plain_base64()
    {
        // "??>" and "~~~" encode to text holding both "+"/"/" and their base64url twins.
        const string Json = "{\"exp\":1,\"k\":\"??>~~~\"}";
        // Guards the test's own premise: without a "-" in the payload, the two spellings might be
        // the same text and the next two lines would prove nothing about base64url.
        Assert.Contains('-', Token(Json)[4..]);
        Assert.Equal("??>~~~", ServiceClientJwt.ParseJwt(Token(Json))!["k"]);
        Assert.Equal("??>~~~", ServiceClientJwt.ParseJwt(Token(Json, urlSafe: false))!["k"]);
        Assert.Empty(ServiceClientJwt.ParseJwt(" ")!);
        Assert.Null(ServiceClientJwt.ParseJwt("JWT.onlyone"));
        Assert.Null(ServiceClientJwt.ParseJwt(Token("[1,2]")));
        Assert.Null(ServiceClientJwt.ParseJwt(Token("{\"exp\":1,\"k\":\"\\u12\"}")));
        // The expiry counts seconds from the Unix epoch, so 1 means one second past it. A text
        // value such as "soon" gives null and does not throw.
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(1), ServiceClientJwt.GetJwtExpiration(Token(Json)));
        Assert.Null(ServiceClientJwt.GetJwtExpiration(Token("{\"exp\":\"soon\"}")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("JWT.")]
    [InlineData("JWT")]
    [InlineData("Bearer.abc.def.ghi")]
    [InlineData("JWT.abc")]
    public void Malformed_tokens_are_invalid(string? token)
    {
        var result = ServiceRig.Done(Reader().SessionFromJwt(token, 12));
        Assert.Equal(ServiceClientJwtError.Invalid, result.ErrorInfo!.Error);
        Assert.Equal("Invalid JWT", result.ErrorInfo.Message);
    }

    [Fact]
    public void Tokens_without_expiry_or_past_it_are_invalid()
    {
        // The first payload has no expiry at all and the second ran out a minute ago; callers get
        // the same error and message for both and cannot tell them apart.
        foreach (var payload in new[] { "{\"playerId\":5}", "{\"exp\":" + DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeSeconds() + "}" })
        {
            var result = ServiceRig.Done(Reader().SessionFromJwt(Token(payload), 12));
            Assert.Equal(ServiceClientJwtError.Invalid, result.ErrorInfo!.Error);
            Assert.Equal("Invalid JWT", result.ErrorInfo.Message);
        }

        Assert.Equal(0, fake.RequestCount);
    }

    [Fact]
    public void Payload_that_is_no_base64_is_an_internal_error()
    {
        // The token has the right number of parts, so it passes the check of its shape and fails
        // only in decoding, as "@" is in neither base64 alphabet. The exception is caught and
        // handed over in the result, as Internal and not Invalid.
        var result = ServiceRig.Done(Reader().SessionFromJwt("JWT.head.@@@@.sig", 12));
        Assert.Equal(ServiceClientJwtError.Internal, result.ErrorInfo!.Error);
        Assert.IsType<FormatException>(result.ErrorInfo.Exception);
    }

    [Fact]
    public void Given_player_id_makes_the_session_without_a_request()
    {
        var token = Token("{\"exp\":" + InAnHour + "}");
        // The one number given, 88, fills the player id, the account id and, as text, the Snuid,
        // so nothing has to be asked of the server.
        var result = ServiceRig.Done(Reader().SessionFromJwt(token, 88));
        Assert.True(result.IsSuccessful, result.ToString());
        var session = result.SuccessValue;
        Assert.Equal(token, session.Token);
        Assert.Equal(new Pid(88), session.PlayerId);
        Assert.Equal(new Yelmid(88), session.Yelmid);
        Assert.Equal(Snid.YelmisGameAccount, session.Snid);
        Assert.Equal("88", session.Snuid.Value);
        Assert.Equal(0, fake.RequestCount);
    }

    [Fact]
    public void Player_id_is_asked_of_the_external_api_with_the_token_as_authorisation()
    {
        // Passing null as the player id is what makes the reader send this request; the 314 in the
        // reply then becomes the session's player id.
        fake.Route("GET", "/external/session", FakeReply.Json(200, "{\"playerId\":314}"));
        var token = Token("{\"exp\":" + InAnHour + "}");
        var result = rig.Await(Reader().SessionFromJwt(token, null));
        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(new Pid(314), result.SuccessValue.PlayerId);

        var seen = Assert.Single(fake.RequestsTo("GET", "/external/session"));
        // The header carries the whole token, with its "JWT." prefix and no scheme word before it.
        Assert.Equal(token, seen.Header("Authorization"));
        Assert.Equal(ServiceRig.AppId, seen.Header("app-id"));
        Assert.Empty(seen.Body);
    }

    /// <summary>
    /// A missing id, a zero and a number written as text are all refused, so "314" in quotes is not
    /// converted. In the last case the server's Error-Message header takes the place of the
    /// standard message.
    /// </summary>
    [Theory]
    [InlineData("{\"other\":1}", null, "Invalid Player ID")]
    [InlineData("{\"playerId\":0}", null, "Invalid Player ID")]
    [InlineData("{\"playerId\":\"314\"}", null, "Invalid Player ID")]
    [InlineData("{}", "token revoked", "token revoked")]
    public void No_player_id_is_an_internal_error(string reply, string? errorHeader, string message)
    {
        fake.Route("GET", "/external/session", errorHeader is null
            ? FakeReply.Json(200, reply)
            : FakeReply.Json(401, reply).WithHeader("Error-Message", errorHeader));
        var result = rig.Await(Reader().SessionFromJwt(Token("{\"exp\":" + InAnHour + "}"), null));
        Assert.Equal(ServiceClientJwtError.Internal, result.ErrorInfo!.Error);
        Assert.Equal(message, result.ErrorInfo.Message);
    }

    [Fact]
    public void Client_sign_in_fails_cleanly_without_the_external_api()
    {
        // Counted to show that a failed sign-in does not announce the client as ready.
        var ready = 0;
        rig.Client.Ready += (_, _) => ready++;
        var token = Token("{\"exp\":" + InAnHour + "}");
        var provider = new JwtLoginProvider(rig.Client);

        // The client asks the deployment's external API, which is not reachable here: the sign-in fails cleanly.
        var failed = rig.Await(provider.LoginWithJwt(token));
        Assert.Equal(ServiceClientJwtError.Internal, failed.ErrorInfo!.Error);
        Assert.Equal(0, ready);
        Assert.Null(rig.Client.Session);
    }

    [Fact]
    public void Provider_relays_expiry_after_a_sign_in_and_logs_out()
    {
        var client = new ExpiringClient();
        var provider = new JwtLoginProvider(client);
        var relayed = 0;
        provider.SessionExpired += (_, _) => relayed++;

        // Before a sign-in the provider must not pass the client's expiry on; the same call after
        // the sign-in is relayed once.
        client.Expire();
        Assert.Equal(0, relayed);
        Assert.True(ServiceRig.Done(provider.LoginWithJwt("JWT.any")).IsSuccessful);
        client.Expire();
        Assert.Equal(1, relayed);

        // Logging out clears the session but does not replace the task that WaitForReady hands
        // out, and it ends the relaying, so the count stays at 1.
        var wait = client.WaitForReady();
        provider.Logout();
        Assert.Null(client.Session);
        Assert.Same(wait, client.WaitForReady());
        client.Expire();
        Assert.Equal(1, relayed);

        // A disposed provider and one made without a client both answer with a failed result and
        // do not throw.
        provider.Dispose();
        Assert.Equal("Initialization Error", ServiceRig.Done(provider.LoginWithJwt("JWT.any")).ErrorInfo!.Message);
        Assert.Equal("Initialization Error", ServiceRig.Done(new JwtLoginProvider(null).LoginWithJwt("JWT.any")).ErrorInfo!.Message);
    }

    // A client that signs in from any token and expires when told.
    private sealed class ExpiringClient : ServiceClient
    {
        public ExpiringClient()
            : base(new StubWebClient(r => Task.FromResult(new WebResult(r, null))), new ServicesSettings(), new Quorvel.Core.Platform.DeviceInfoDefault())
        {
        }

        /// <summary>
        /// Ignores the token and finishes before returning, so the test can read the result at once
        /// and no request is sent.
        /// </summary>
        public override Task<Result<ServiceClientJwtError>> SetSessionFromJwt(string? jwt)
        {
            SetSession(ServiceRig.SignedIn());
            return Task.FromResult(Result<ServiceClientJwtError>.Success());
        }

        /// <summary>
        /// An event can be raised only from inside the class that declares it, so the base class's
        /// raising method is opened to the test here.
        /// </summary>
        public void Expire() => RaiseSessionExpired();
    }
}
