/*
 * Drives IdentityService over HTTP against a fake server, from the call to the parsed result. The
 * server is shared through the class fixture, while each test gets its own fake identity service,
 * rig and client. A typical test creates an account, calls the client through the rig, then
 * compares the result with the account stored in the fake and with the recorded request. Failures
 * come from wrong input, from replies scripted for a path, or from a second rig with other
 * settings.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using ServiceFake;
using ServiceFake.Identity;

namespace Kit.Tests.Identity;

/// <summary>Creation, refresh and recovery end to end: the identity client, the service client, the engine web client and the fake.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class IdentityFakeServerTests : IClassFixture<FakeServerFixture>, IDisposable
{
    /// <summary>
    /// Paths include the app id, so the service has to be registered under the same id the rig's
    /// client uses.
    /// </summary>
    private const string Prefix = "/yelmis/v2/app/" + ServiceRig.AppId;

    private readonly FakeServer fake;
    private readonly FakeIdentityService identity;
    private readonly ServiceRig rig;
    private readonly IdentityService client;

    /// <summary>
    /// xUnit builds this class anew for every test, but the fixture's server lives on. Recorded
    /// requests are cleared so that counts and Last see this test's traffic, and a new identity
    /// service is added because tests read Accounts.Single(), which throws if accounts pile up.
    /// </summary>
    public IdentityFakeServerTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        fake.ClearRequests();
        identity = FakeIdentityService.AddTo(fake, ServiceRig.AppId);
        rig = new ServiceRig(fake, settings => settings.ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(5));
        client = new IdentityService(rig.Client, ServiceEnvironment.Production);
    }

    /// <summary>
    /// Only the rig belongs to the test; the server is the fixture's and must outlive it.
    /// </summary>
    public void Dispose() => rig.Dispose();

    // The account-id rule of install attribution: ids a real service hands out.
    private static bool IsValidAccountId(long id) => (id / 10_000_000_000) is 2 or 3 or 4 or (>= 7 and <= 9999);

    /// <summary>
    /// The starting step for tests that need an existing account. Besides success it asserts that
    /// the result arrives on the engine thread, so a change that delivers callbacks elsewhere fails
    /// in many tests at once.
    /// </summary>
    private AccountCreated CreateAccount()
    {
        var (result, thread) = rig.Run(client.Create(null, null, null, null, null, null));
        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(rig.EngineThreadId, thread);
        return result.SuccessValue;
    }

    /// <summary>
    /// Takes the newest request, since a test may have sent several to one path; it throws if there
    /// was none.
    /// </summary>
    private RecordedRequest Last(string path) => fake.RequestsTo("POST", path).Last();

    [Fact]
    public void An_anonymous_account_is_created_with_an_empty_body_and_no_session()
    {
        var account = CreateAccount();

        var sent = Last(Prefix + "/account/create");
        // Null arguments are left out of the body, not written as null members.
        Assert.Equal("{}", sent.BodyText);
        Assert.Null(sent.Header("Authorization"));
        Assert.Null(sent.Header("network-id"));
        Assert.Equal(ServiceRig.AppId, sent.Header("app-id"));

        var stored = identity.Accounts.Single();
        Assert.Equal(new InstallCredentials(stored.InstallId, stored.InstallSecret), account.InstallCredentials);
        Assert.Equal(stored.PlayerId, account.GameAccount!.PlayerId.Value);
        Assert.True(IsValidAccountId(account.GameAccount.PlayerId.Value));
        // The new account logs in to itself: its own player id is listed under the
        // YelmisGameAccount network.
        Assert.Equal(new Yelmid(stored.PlayerId), account.GameAccount.Logins![Snid.YelmisGameAccount]);
        Assert.Equal(stored.Token, account.YelmisToken!.Token);
        Assert.Equal(TimeUtil.TimestampToDateTime(stored.ExpiresAt), account.YelmisToken.ExpiresAt);
    }

    [Fact]
    public void Creation_with_every_argument_writes_them_in_order()
    {
        // Body order is not argument order: the security login is passed fifth but written second,
        // after the login. Marketing consent is false, not null, so it must appear.
        var login = new LoginCredentials(AuthenticationMethod.Facebook, "f1", "fs");
        var security = new SecurityLoginCredentials(SecurityLoginType.Captcha, "c1", "cs");
        var adv = new OrderedDictionary<AdvertisementIdentitifer, string> { [AdvertisementIdentitifer.GoogleAdvertisingId] = "g-1", [AdvertisementIdentitifer.Idfv] = "v-2" };
        // "b" comes before "a" to prove that attributes keep insertion order and are not sorted.
        var custom = new OrderedDictionary<string, string> { ["b"] = "2", ["a"] = "1" };

        rig.Await(client.Create(login, "en-US", false, adv, security, custom));

        Assert.Equal(
            "{\"login\":{\"type\":\"FB\",\"id\":\"f1\",\"secret\":\"fs\"},\"security_challenge_login\":{\"type\":\"CAPTCHA\",\"id\":\"c1\",\"secret\":\"cs\"}," +
            "\"locale\":\"en-US\",\"marketing_opt_in\":false,\"adv_metadata\":[{\"type\":\"goog_adv_id\",\"id\":\"g-1\"},{\"type\":\"idfv\",\"id\":\"v-2\"}]," +
            "\"custom_attributes\":{\"b\":\"2\",\"a\":\"1\"}}",
            Last(Prefix + "/account/create").BodyText);
    }

    [Fact]
    public void A_token_is_refreshed_with_the_install_credentials_and_the_last_token()
    {
        var account = CreateAccount();

        var refreshed = rig.Await(client.RefreshToken(account.InstallCredentials, account.YelmisToken!.Token, null, null, null));

        Assert.True(refreshed.IsSuccessful, refreshed.ToString());
        var stored = identity.Accounts.Single();
        // One token came from creation and one from the refresh.
        Assert.Equal(2, stored.TokensIssued);
        Assert.Equal(stored.Token, refreshed.SuccessValue.YelmisToken!.Token);
        Assert.NotEqual(account.YelmisToken.Token, refreshed.SuccessValue.YelmisToken.Token);
        Assert.Equal(account.GameAccount!.PlayerId, refreshed.SuccessValue.GameAccount!.PlayerId);

        var sent = Last(Prefix + "/token/refresh/v2");
        // The body must hold the token the account had before the refresh; by now the fake has
        // replaced its stored one.
        Assert.Equal(
            "{\"install_credentials\":{\"id\":\"" + stored.InstallId + "\",\"secret\":\"" + stored.InstallSecret + "\"},\"token\":\"" + account.YelmisToken.Token + "\"}",
            sent.BodyText);
        Assert.Null(sent.Header("Authorization"));
    }

    [Fact]
    public void The_refresh_body_puts_its_optional_members_around_the_token()
    {
        // The security login and the SSO token go before the token and the custom attributes after
        // it. The credentials are made up because only the body sent is checked, not the answer.
        var security = new SecurityLoginCredentials(SecurityLoginType.QuorvelEmailAuth, "e", "123");
        rig.Await(client.RefreshToken(new InstallCredentials(9, "s"), "old", security, "sso-1", new Dictionary<string, string> { ["k"] = "v" }));

        Assert.Equal(
            "{\"install_credentials\":{\"id\":\"9\",\"secret\":\"s\"},\"security_challenge_login\":{\"type\":\"EMAIL_AUTHCODE\",\"id\":\"e\",\"secret\":\"123\"}," +
            "\"sso_token\":\"sso-1\",\"token\":\"old\",\"custom_attributes\":{\"k\":\"v\"}}",
            Last(Prefix + "/token/refresh/v2").BodyText);
    }

    /// <summary>
    /// Each row spoils one thing: the token, the secret or the account id. A null token stands for
    /// the account's current one, so the other rows fail for their own reason alone.
    /// </summary>
    [Theory]
    [InlineData("wrong-token", false, false, 401, IdentityServiceErrorCategory.InvalidYelmisToken)]
    [InlineData(null, true, false, 401, IdentityServiceErrorCategory.InvalidInstallCredentials)]
    [InlineData(null, false, true, 404, IdentityServiceErrorCategory.NotFound)]
    public void A_refused_refresh_gives_the_servers_category(string? token, bool wrongSecret, bool unknownAccount, int code, IdentityServiceErrorCategory category)
    {
        var account = CreateAccount();
        // Adding 1000 moves the id away from the one account that exists, giving 404 instead of
        // 401.
        var credentials = new InstallCredentials(
            account.InstallCredentials!.Identifier + (unknownAccount ? 1000 : 0),
            wrongSecret ? "not-the-secret" : account.InstallCredentials.Secret);

        var result = rig.Await(client.RefreshToken(credentials, token ?? account.YelmisToken!.Token, null, null, null));

        Assert.False(result.IsSuccessful);
        Assert.Equal((code, category), (result.ErrorValue.Code, result.ErrorValue.Category));
        // A refused refresh must not issue a token: the count stays at the one from creation.
        Assert.Equal(1, identity.Accounts.Single().TokensIssued);
    }

    [Fact]
    public void Refresh_without_credentials_or_token_is_refused_before_sending()
    {
        var before = fake.RequestCount;
        // The check fails locally, so the result is ready without a wait, its message names both
        // missing arguments, and the request count does not move.
        var result = ServiceRig.Done(client.RefreshToken(null, null, null, null, null));

        Assert.Equal((1, IdentityServiceErrorCategory.PreconditionFailure), (result.ErrorValue.Code, result.ErrorValue.Category));
        Assert.Contains("installCredentials", result.ErrorValue.Message);
        Assert.Contains("tokenValue", result.ErrorValue.Message);
        Assert.Equal(before, fake.RequestCount);
    }

    [Fact]
    public void An_account_is_recovered_with_its_install_credentials()
    {
        var account = CreateAccount();
        var custom = new Dictionary<string, string> { ["device"] = "desk" };

        var recovered = rig.Await(client.RecoverWithCredentials(account.InstallCredentials, custom));

        Assert.True(recovered.IsSuccessful, recovered.ToString());
        Assert.Equal(account.GameAccount!.PlayerId, recovered.SuccessValue.GameAccount!.PlayerId);
        // Created is false because recovery returns an existing account.
        Assert.False(recovered.SuccessValue.GameAccount.Created);
        Assert.Equal(identity.Accounts.Single().Token, recovered.SuccessValue.YelmisToken!.Token);
        var sent = Last(Prefix + "/account/recover_with_credentials");
        // Joining ToJson() to the text writes the real secret; joining the credentials themselves
        // would call their ToString and give the redacted form, which the request would not match.
        Assert.Equal("{\"install_credentials\":" + account.InstallCredentials!.ToJson() + ",\"custom_attributes\":{\"device\":\"desk\"}}", sent.BodyText);
        Assert.Null(sent.Header("Authorization"));
    }

    [Fact]
    public void Recovery_with_a_wrong_secret_or_without_credentials_fails_as_the_server_says()
    {
        var account = CreateAccount();

        var wrong = rig.Await(client.RecoverWithCredentials(new InstallCredentials(account.InstallCredentials!.Identifier, "guess"), null));
        Assert.Equal(IdentityServiceErrorCategory.InvalidInstallCredentials, wrong.ErrorValue.Category);

        // Missing credentials are not checked locally here, unlike in RefreshToken: an empty body
        // is sent and the server answers 400.
        var nothing = rig.Await(client.RecoverWithCredentials(null, null));
        Assert.Equal("{}", Last(Prefix + "/account/recover_with_credentials").BodyText);
        Assert.Equal((400, IdentityServiceErrorCategory.MalformedRequest), (nothing.ErrorValue.Code, nothing.ErrorValue.Category));
    }

    [Fact]
    public void Releasing_the_request_of_a_new_account_keeps_its_reply()
    {
        // The fake answers pre-authorised creation as it answers creation.
        var result = rig.Await(client.PreauthAccountCreate("fr-FR"));
        Assert.True(result.IsSuccessful, result.ToString());
        Assert.True(result.SuccessValue.InstallCredentials!.Identifier > 0);
        Assert.Equal("{\"locale\":\"fr-FR\"}", Last(Prefix + "/preAuthAccount/create").BodyText);

        // A script replaces the fake's usual reply, and its token "pre" shows that the result was
        // read from this reply.
        fake.Script("POST", Prefix + "/preAuthAccount/create", FakeReply.Envelope(
            "{\"install_credentials\":{\"id\":\"5\",\"secret\":\"s\"},\"game_account\":{\"player_id\":\"20000000005\"},\"yelmis_token\":{\"token\":\"pre\"}}"));
        var created = rig.Await(client.PreauthAccountCreate(null));
        Assert.True(created.IsSuccessful, created.ToString());
        Assert.Equal("pre", created.SuccessValue.YelmisToken!.Token);
    }

    /// <summary>
    /// Each row holds a label, the reply body, the expected category and the expected message,
    /// where null means the message is not checked. An http_code of 200 leads the parse to "data"
    /// and the other envelopes to "error_data", so {} is reported as lacking the latter. An
    /// unfamiliar category gives Unknown, but an empty one counts as a parse failure.
    /// </summary>
    public static TheoryData<string, string, IdentityServiceErrorCategory, string?> ScriptedReplies => new()
    {
        { "not found", "{\"http_code\":404,\"error_data\":{\"code\":404,\"category\":\"yelmis.account.accountNotFound\",\"message\":\"gone\"}}", IdentityServiceErrorCategory.NotFound, "gone" },
        { "unknown category", "{\"http_code\":409,\"error_data\":{\"code\":9,\"category\":\"yelmis.something.new\"}}", IdentityServiceErrorCategory.Unknown, null },
        { "empty category", "{\"http_code\":409,\"error_data\":{\"code\":9,\"category\":\"\"}}", IdentityServiceErrorCategory.RequestParseException, null },
        { "cancelled by the server", "{\"http_code\":409,\"error_data\":{\"category\":\"yelmis.operation.cancel\"}}", IdentityServiceErrorCategory.Canceled, null },
        { "null reply", "null", IdentityServiceErrorCategory.RequestParseException, "Reply is not an envelope." },
        { "empty object", "{}", IdentityServiceErrorCategory.RequestParseException, "Reply has no \"error_data\"." },
        { "success without data", "{\"http_code\":200}", IdentityServiceErrorCategory.RequestParseException, "Reply has no \"data\"." },
        { "success with null data", "{\"http_code\":200,\"data\":null}", IdentityServiceErrorCategory.RequestParseException, "Reply has no \"data\"." },
        { "not json", "<html>busy</html>", IdentityServiceErrorCategory.RequestParseException, null },
    };

    [Theory]
    [MemberData(nameof(ScriptedReplies))]
    public void Scripted_replies_to_account_creation_end_as_the_reply_parse_says(string name, string reply, IdentityServiceErrorCategory category, string? message)
    {
        // The HTTP status is made to agree with the envelope: 200 for bodies that begin with that
        // code, and 409 for the rest, including those that are no envelope.
        fake.Script("POST", Prefix + "/account/create", FakeReply.Json(reply.StartsWith("{\"http_code\":200", StringComparison.Ordinal) ? 200 : 409, reply));

        var result = rig.Await(client.Create(null, null, null, null, null, null));

        // The label is passed as the assertion message, so a failing row can be told from the
        // others.
        Assert.False(result.IsSuccessful, name);
        Assert.Equal(category, result.ErrorValue.Category);
        if (message is not null)
        {
            Assert.Equal(message, result.ErrorValue.Message);
        }
    }

    [Fact]
    public void A_refresh_whose_reply_has_no_token_is_a_parse_failure_and_never_a_success()
    {
        var account = CreateAccount();
        // The game account is present, so the missing token is the sole cause of the failure.
        // Accepting this reply would leave the caller with a success and no session.
        fake.Script("POST", Prefix + "/token/refresh/v2", FakeReply.Envelope("{\"game_account\":{\"player_id\":\"" + account.GameAccount!.PlayerId + "\"}}"));

        var result = rig.Await(client.RefreshToken(account.InstallCredentials, account.YelmisToken!.Token, null, null, null));

        Assert.Equal((IdentityServiceErrorCategory.RequestParseException, "Reply data lacks \"yelmis_token\"."), (result.ErrorValue.Category, result.ErrorValue.Message));
    }

    [Fact]
    public void A_reply_later_than_the_service_time_out_is_no_connection()
    {
        // The rig waits 0.3 seconds and the reply comes after 1.5, a gap wide enough that a slow
        // machine should not change the outcome. The class's own rig allows 5 seconds and would
        // have received the reply.
        using var slow = new ServiceRig(fake, settings => settings.ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(0.3));
        fake.Script("POST", Prefix + "/account/create", FakeReply.Envelope().After(TimeSpan.FromSeconds(1.5)));

        var result = slow.Await(new IdentityService(slow.Client, ServiceEnvironment.Production).Create(null, null, null, null, null, null));

        // Code 0 marks a call that got no answer at all, as opposed to a code sent by the server.
        Assert.Equal((0, IdentityServiceErrorCategory.NoConnection), (result.ErrorValue.Code, result.ErrorValue.Category));
    }

    [Fact]
    public void A_refused_connection_is_no_connection()
    {
        // Only this rig's service address is changed, to one that refuses connections, so the
        // shared server stays usable for other tests.
        using var offline = new ServiceRig(fake, settings => settings.QuorvelServiceUrl = FakeServer.RefusedUrl("/"));

        var result = offline.Await(new IdentityService(offline.Client, ServiceEnvironment.Production).Create(null, null, null, null, null, null));

        Assert.Equal((0, IdentityServiceErrorCategory.NoConnection), (result.ErrorValue.Code, result.ErrorValue.Category));
        Assert.False(string.IsNullOrEmpty(result.ErrorValue.Message));
    }

    [Fact]
    public void A_server_error_status_is_read_from_its_envelope()
    {
        // Scripted replies are used up in order, one per request: the first create gets the 500
        // envelope and the second a bare 503.
        fake.Script("POST", Prefix + "/account/create",
            FakeIdentityService.Error(500, "yelmis.server.internalError", "down"), FakeReply.Status(503));

        var first = rig.Await(client.Create(null, null, null, null, null, null));
        Assert.Equal((500, IdentityServiceErrorCategory.ServerInternal, "down"), (first.ErrorValue.Code, first.ErrorValue.Category, first.ErrorValue.Message));

        var second = rig.Await(client.Create(null, null, null, null, null, null));
        // The bare 503 has no envelope to read, so it ends as a parse failure and not as
        // ServerInternal; the status line is kept in Detail so the cause is not lost.
        Assert.Equal(IdentityServiceErrorCategory.RequestParseException, second.ErrorValue.Category);
        Assert.Equal(("Null response got.", "HTTP/1.1 503 Service Unavailable"), (second.ErrorValue.Message, second.ErrorValue.Detail));
    }
}
