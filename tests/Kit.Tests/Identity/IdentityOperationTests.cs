/*
 * Checks what the identity client puts on the wire and how it turns replies or missing arguments
 * into results, with a fake HTTP server on the other side. A table ties an operation name to a
 * call and the request it must produce; the theories pass only names and look the row up again.
 * The server is shared through the class fixture, so the constructor clears its recorded requests,
 * sets a default reply and signs in before a test body runs. A test that needs another reply
 * scripts it before the call and reads the recorded requests afterwards.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using ServiceFake;

namespace Kit.Tests.Identity;

/// <summary>Every operation of the identity client as the server sees it: method, path, body and whether the user session goes along.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class IdentityOperationTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private const string V2 = "/yelmis/v2/app/" + ServiceRig.AppId;
    /// <summary>
    /// Shared by the RequestAuthCode and VerifyAccount rows. The path cannot tell them apart; the
    /// `VERIFY` context, the SSO token and the user session do.
    /// </summary>
    private const string AuthCode = "/yelmis/v3/app/" + ServiceRig.AppId + "/auth_code/request";
    /// <summary>
    /// The text the client must write for `EmailLogin`. Bodies are compared as strings, so member
    /// order and spacing count, and a change to one of the two constants needs the same change in
    /// the other.
    /// </summary>
    private const string Login = "{\"type\":\"EMAIL_PASSWORD\",\"id\":\"a@x\",\"secret\":\"pw\"}";
    /// <summary>
    /// The counterpart of `Credentials`: the numeric id 77 has to go out as a quoted string.
    /// </summary>
    private const string Install = "{\"id\":\"77\",\"secret\":\"is\"}";

    private static readonly LoginCredentials EmailLogin = new(AuthenticationMethod.QuorvelEmailPassword, "a@x", "pw");
    private static readonly InstallCredentials Credentials = new(77, "is");
    private static readonly Dictionary<string, string> Custom = new() { ["k"] = "v" };

    /// <summary>
    /// Call is a delegate, so nothing is sent until a test hands in its own client. Body is matched
    /// character for character, which pins what is left out: a Steam login with a null secret has
    /// no `secret` member, and the account list query drops both secrets. RollbackYELMISToDraft5
    /// differs in that its null password is written as `null`. User tells whether the session token
    /// is expected; false demands that it is missing.
    /// </summary>
    private static readonly Dictionary<string, (Func<IdentityService, Task> Call, string Method, string Path, string Body, bool User)> Operations = new()
    {
        ["Create"] = (c => c.Create(null, null, null, null, null, null), "POST", V2 + "/account/create", "{}", false),
        ["PreauthAccountCreate"] = (c => c.PreauthAccountCreate("de"), "POST", V2 + "/preAuthAccount/create", "{\"locale\":\"de\"}", false),
        ["Recover"] = (c => c.Recover(EmailLogin, "de", true, null, null, Custom), "POST", V2 + "/account/recover",
            "{\"login\":" + Login + ",\"locale\":\"de\",\"marketing_opt_in\":true,\"custom_attributes\":{\"k\":\"v\"}}", false),
        ["Attach"] = (c => c.Attach(Credentials, EmailLogin, "de", null, null, Custom), "PUT", V2 + "/account/attach",
            "{\"login\":" + Login + ",\"locale\":\"de\",\"install_credentials\":" + Install + ",\"custom_attributes\":{\"k\":\"v\"}}", true),
        ["RefreshToken"] = (c => c.RefreshToken(Credentials, "t0", null, null, null), "POST", V2 + "/token/refresh/v2",
            "{\"install_credentials\":" + Install + ",\"token\":\"t0\"}", false),
        ["Impersonate"] = (c => c.Impersonate(new Pid(20000000009)), "POST", "/yelmis/v1/token/impersonate",
            "{\"app_id\":\"" + ServiceRig.AppId + "\",\"yelmid\":\"20000000009\"}", true),
        ["RequestAuthCode"] = (c => c.RequestAuthCode(EmailLogin, null, AuthContext.Recover), "POST", AuthCode,
            "{\"login\":" + Login + ",\"context\":\"RECOVER\"}", false),
        ["RequestAuthCode without context"] = (c => c.RequestAuthCode(EmailLogin, "de", null), "POST", AuthCode,
            "{\"login\":" + Login + ",\"locale\":\"de\"}", false),
        ["VerifyAccount"] = (c => c.VerifyAccount(EmailLogin, "de", "sso"), "POST", AuthCode,
            "{\"login\":" + Login + ",\"locale\":\"de\",\"context\":\"VERIFY\",\"sso_token\":\"sso\"}", true),
        ["Info"] = (c => c.Info(EmailLogin, null), "PUT", V2 + "/account/info", "{\"login\":" + Login + "}", false),
        ["UserAccountExists"] = (c => c.UserAccountExists(EmailLogin), "PUT", V2 + "/user_account/exists", "{\"login\":" + Login + "}", false),
        ["GameAccountExists"] = (c => c.GameAccountExists(EmailLogin), "PUT", V2 + "/account/game_account/exists", "{\"login\":" + Login + "}", false),
        ["GameAccountsFromLoginCredentials"] = (c => c.GameAccountsFromLoginCredentials(new HashSet<LoginCredentials> { EmailLogin, new(AuthenticationMethod.Steam, "s1", "x") }),
            "POST", V2 + "/accounts", "{\"logins\":[{\"type\":\"EMAIL_PASSWORD\",\"id\":\"a@x\"},{\"type\":\"STEAM\",\"id\":\"s1\"}]}", true),
        ["UpdateEmail"] = (c => c.UpdateEmail(EmailLogin, Credentials), "PUT", V2 + "/user_account/email/update",
            "{\"login\":" + Login + ",\"install_credentials\":" + Install + "}", true),
        ["ConfirmUpdateEmail"] = (c => c.ConfirmUpdateEmail(EmailLogin, Credentials, Custom), "POST", V2 + "/user_account/email/confirm_update",
            "{\"login\":" + Login + ",\"install_credentials\":" + Install + ",\"custom_attributes\":{\"k\":\"v\"}}", true),
        ["Migrate"] = (c => c.Migrate(EmailLogin, null, [new(AuthenticationMethod.Facebook, "f", "fb-secret")], false, null, null), "POST", V2 + "/migrate",
            "{\"auth_login\":" + Login + ",\"external_logins\":[{\"type\":\"FB\",\"secret\":\"fb-secret\"}],\"partial_facebook_migration_enabled\":false}", true),
        ["RollbackYELMISToDraft5"] = (c => c.RollbackYELMISToDraft5("t0", null), "POST", V2 + "/rollback", "{\"token\":\"t0\",\"password\":null}", true),
        ["RecoverAndMigrate"] = (c => c.RecoverAndMigrate(EmailLogin, "de", null, null), "POST", V2 + "/recoverAndMigrate",
            "{\"login\":" + Login + ",\"locale\":\"de\"}", true),
        ["RecoverWithCredentials"] = (c => c.RecoverWithCredentials(null, null), "POST", V2 + "/account/recover_with_credentials", "{}", false),
        ["WebAuthInitialize"] = (c => c.WebAuthInitialize("pre", "ytok", new LoginCredentials(AuthenticationMethod.Steam, "s", null), EmailLogin, null), "POST", V2 + "/web_auth/initialize",
            "{\"pre_auth_token\":\"pre\",\"login\":" + Login + ",\"yelmis_token\":\"ytok\",\"platform_login\":{\"type\":\"STEAM\",\"id\":\"s\"}}", true),
        ["WebAuthComplete"] = (c => c.WebAuthComplete(EmailLogin), "POST", V2 + "/web_auth/complete", "{\"login\":" + Login + "}", false),
        ["RequestLinkingCode"] = (c => c.RequestLinkingCode(), "POST", V2 + "/account_linking/initialize", "{}", true),
        ["LinkingCodeComplete"] = (c => c.LinkingCodeComplete(EmailLogin), "POST", V2 + "/account_linking/complete", "{\"login\":" + Login + "}", true),
        ["LinkingCodeCancel"] = (c => c.LinkingCodeCancel(EmailLogin), "POST", V2 + "/account_linking/cancel", "{\"login\":" + Login + "}", true),
        ["InitEmailAuth"] = (c => c.InitEmailAuth("a@x", "de", "cap", AuthContext.CreateOrRecover), "POST", V2 + "/email_auth/initialize",
            "{\"email\":\"a@x\",\"locale\":\"de\",\"captcha_token\":\"cap\",\"context\":\"CREATE_OR_RECOVER\"}", false),
        ["VerifyEmailAuth"] = (c => c.VerifyEmailAuth("a@x", "123456", null), "POST", V2 + "/email_auth/verify",
            "{\"email\":\"a@x\",\"auth_code\":\"123456\"}", false),
    };

    /// <summary>
    /// Belongs to the class fixture and outlives this instance, so it is not disposed here.
    /// </summary>
    private readonly FakeServer fake;
    private readonly ServiceRig rig;
    private readonly IdentityService client;

    public IdentityOperationTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        // xUnit builds a new instance for each test case while the server stays the same. Requests
        // left by an earlier case would break the `Assert.Single` and `Assert.Empty` checks.
        fake.ClearRequests();
        // Answers calls for which a test scripts nothing. Null data is also the reply that an
        // email update takes as success.
        fake.Default(FakeReply.Envelope("null"));
        rig = new ServiceRig(fake);
        // The session is present even for rows that expect no Authorization header, so those rows
        // show that the operation leaves the token out, not that there was none to send.
        rig.Client.SetSession(ServiceRig.SignedIn("user-token"));
        client = new IdentityService(rig.Client, ServiceEnvironment.Production);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Only the keys go to xUnit: strings can be serialized and shown as separate cases, which the
    /// delegates in the rows cannot. A new row in the table becomes a new case by itself.
    /// </summary>
    public static TheoryData<string> OperationNames => [.. Operations.Keys];

    /// <summary>
    /// Covers the request side only. The reply is the default null data, and no assertion is made
    /// here on what the operation makes of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void Each_operation_sends_its_method_path_and_body_with_the_right_session(string name)
    {
        var (call, method, path, body, user) = Operations[name];

        rig.Pump(call(client));

        // Fails on zero requests as well as on two, so a repeated send would show up here too.
        var sent = Assert.Single(fake.Requests);
        Assert.Equal((method, path), (sent.Method, sent.Path));
        Assert.Equal(body, sent.BodyText);
        // For a row with User false the expected value is null, meaning no such header, although
        // the rig is signed in.
        Assert.Equal(user ? "token user-token" : null, sent.Header("Authorization"));
        Assert.Equal(ServiceRig.AppId, sent.Header("app-id"));
    }

    /// <summary>
    /// Reads the table alone and calls no client; the theory over the rows ties the methods to real
    /// requests. The names are sorted before comparing, so the expected list has to stay in
    /// alphabetical order and must grow when a PUT row is added.
    /// </summary>
    [Fact]
    public void Exactly_five_operations_use_put()
    {
        Assert.Equal(
            ["Attach", "GameAccountExists", "Info", "UpdateEmail", "UserAccountExists"],
            Operations.Where(o => o.Value.Method == "PUT").Select(o => o.Key).Order());
    }

    /// <summary>
    /// The session passed as an argument must win over the `user-token` one that the constructor
    /// set on the service client. The body also shows that null external logins drop their member,
    /// where the table row with a list writes it.
    /// </summary>
    [Fact]
    public void Migrate_with_a_session_of_its_own_sends_that_session()
    {
        rig.Pump(client.MigrateWithSession(EmailLogin, null, null, true, null, null, ServiceRig.SignedIn("other-token")));

        var sent = Assert.Single(fake.Requests);
        Assert.Equal("token other-token", sent.Header("Authorization"));
        Assert.Equal("{\"auth_login\":" + Login + ",\"partial_facebook_migration_enabled\":true}", sent.BodyText);
    }

    /// <summary>
    /// These names must be keys of `Operations`, because the test indexes the table with them.
    /// </summary>
    public static TheoryData<string> Refusals => ["Attach", "UpdateEmail", "ConfirmUpdateEmail", "GameAccountsFromLoginCredentials"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Operations_that_need_the_user_are_refused_without_a_session_and_send_nothing(string name)
    {
        // Undoes the sign-in done by the constructor; the arguments stay the valid ones from the
        // table, so only the missing user can cause the refusal.
        rig.Client.SetSession(null);

        var task = Operations[name].Call(client);

        // Nothing has been pumped, so the refusal must be there as soon as the call returns. It
        // also has to be checked before `ErrorOf`, which reads the task's result and would block
        // on an unfinished one.
        Assert.True(task.IsCompleted);
        var error = ErrorOf(task);
        Assert.Equal((1, IdentityServiceErrorCategory.PreconditionFailure), (error.Code, error.Category));
        Assert.Contains("serviceClient has user", error.Message);
        Assert.Empty(fake.Requests);
    }

    /// <summary>
    /// Labels for the switch in the test below, not keys of `Operations`: `Rollback` and `Accounts`
    /// have no row there. `Accounts` is served by the default arm, so a further label needs an arm
    /// of its own or it would repeat that case.
    /// </summary>
    public static TheoryData<string> MissingArguments => new()
    {
        "Recover", "Info", "UserAccountExists", "GameAccountExists", "RequestAuthCode", "VerifyAccount", "RecoverAndMigrate", "Migrate", "Rollback", "Attach", "Accounts",
    };

    /// <summary>
    /// The session from the constructor stays in place, so a missing user cannot be what triggers
    /// the precondition failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void A_missing_required_argument_is_refused_before_sending(string name)
    {
        // The variable is typed as `Task` because the arms return tasks with different result
        // types. For the account list the missing argument is an empty set, not null; for Attach
        // the install credentials are given and only the login is missing.
        Task task = name switch
        {
            "Recover" => client.Recover(null, "de", null, null, null, null),
            "Info" => client.Info(null, null),
            "UserAccountExists" => client.UserAccountExists(null),
            "GameAccountExists" => client.GameAccountExists(null),
            "RequestAuthCode" => client.RequestAuthCode(null, null, null),
            "VerifyAccount" => client.VerifyAccount(null, null, null),
            "RecoverAndMigrate" => client.RecoverAndMigrate(null, null, null, null),
            "Migrate" => client.Migrate(null, null, null, false, null, null),
            "Rollback" => client.RollbackYELMISToDraft5(null, "pw"),
            "Attach" => client.Attach(Credentials, null, null, null, null, null),
            _ => client.GameAccountsFromLoginCredentials(new HashSet<LoginCredentials>()),
        };

        Assert.True(task.IsCompleted);
        Assert.Equal(IdentityServiceErrorCategory.PreconditionFailure, ErrorOf(task).Category);
        Assert.Empty(fake.Requests);
    }

    /// <summary>
    /// The reply carries no login, so position is the only link: entry 0 (20000000011) belongs to
    /// the Steam login sent first, entry 1 (20000000022) to the e-mail login. The last assertion
    /// checks the sent order as well, since a swapped request would make the mapping wrong.
    /// </summary>
    [Fact]
    public void Two_logins_map_their_accounts_in_the_order_they_were_sent()
    {
        var logins = new HashSet<LoginCredentials> { new(AuthenticationMethod.Steam, "s1", null), EmailLogin };
        fake.Script(FakeReply.Envelope("[{\"player_id\":\"20000000011\"},{\"player_id\":\"20000000022\"}]"));

        var result = rig.Await(client.GameAccountsFromLoginCredentials(logins));

        Assert.True(result.IsSuccessful, result.ToString());
        // The key is a new instance, so this lookup works only while `LoginCredentials` compares
        // by value.
        Assert.Equal(20000000011, result.SuccessValue[new(AuthenticationMethod.Steam, "s1", null)].PlayerId.Value);
        Assert.Equal(20000000022, result.SuccessValue[EmailLogin].PlayerId.Value);
        Assert.StartsWith("{\"logins\":[{\"type\":\"STEAM\"", Assert.Single(fake.Requests).BodyText);
    }

    /// <summary>
    /// An empty object is a well-formed reply, yet it must end as a parse error: the operation has
    /// no data to return and accepts nothing but null.
    /// </summary>
    [Theory]
    [InlineData("null", true)]
    [InlineData("{}", false)]
    public void An_email_update_succeeds_only_with_null_data(string data, bool success)
    {
        fake.Script(FakeReply.Envelope(data));

        var result = rig.Await(client.UpdateEmail(EmailLogin, Credentials));

        Assert.Equal(success, result.IsSuccessful);
        if (!success)
        {
            Assert.Equal(IdentityServiceErrorCategory.RequestParseException, result.ErrorValue.Category);
        }
    }

    /// <summary>
    /// Null data has no flag to read and must come out as false.
    /// </summary>
    [Theory]
    [InlineData("{\"user_account_exists\":true}", true)]
    [InlineData("{\"user_account_exists\":false}", false)]
    [InlineData("null", false)]
    public void User_account_exists_reads_its_flag(string data, bool exists)
    {
        fake.Script(FakeReply.Envelope(data));
        Assert.Equal(exists, rig.Await(client.UserAccountExists(EmailLogin)).SuccessValue);
    }

    /// <summary>
    /// Uses the same service client as the other tests, so the environment argument alone turns
    /// `/yelmis` into `/yelmis-staging-2`; the rest of the path is unchanged.
    /// </summary>
    [Fact]
    public void Other_environments_use_their_own_prefix()
    {
        rig.Pump(new IdentityService(rig.Client, ServiceEnvironment.Staging2).Create(null, null, null, null, null, null));
        Assert.Equal("/yelmis-staging-2/v2/app/" + ServiceRig.AppId + "/account/create", Assert.Single(fake.Requests).Path);
    }

    /// <summary>
    /// The calls are awaited directly, without the rig. Both must return a failed result, in the
    /// parse error category for Create, so a caller can rely on the result and needs no try block.
    /// </summary>
    [Fact]
    public async Task A_client_made_without_a_service_client_fails_every_call_instead_of_throwing()
    {
        var orphan = new IdentityService(null!, ServiceEnvironment.Production);

        var created = await orphan.Create(null, null, null, null, null, null);
        var migrated = await orphan.Migrate(EmailLogin, null, null, false, null, null);

        Assert.Equal(IdentityServiceErrorCategory.RequestParseException, created.ErrorValue.Category);
        Assert.Equal("The identity client has no service client.", migrated.ErrorValue.Detail);
        Assert.Empty(fake.Requests);
    }

    /// <summary>
    /// Resolves through the base class, as a consumer would, and needs neither the rig nor the
    /// server. The environment is asked for separately because it decides the path prefix.
    /// </summary>
    [Fact]
    public void The_container_hands_out_the_production_client()
    {
        var builder = new Quorvel.Core.Drak.Builder(new Quorvel.Core.DrakSettings(ServiceRig.AppId, "1.0"));
        builder.Register<DrakDependencyServicesIdentity>();
        using var container = builder.Build(false);

        Assert.IsType<IdentityService>(container.Get<IdentityServiceBase>());
        Assert.Equal(ServiceEnvironment.Production, container.Get<ServiceEnvironment>());
    }

    /// <summary>
    /// An operation without a success value returns `Result&lt;IdentityServiceError&gt;` and is
    /// matched directly. The others carry differing success types, so `Result` is fetched by
    /// reflection and cast to the non-generic base, whose error is then cast back. Both ways wait
    /// for the task, so callers assert completion first.
    /// </summary>
    private static IdentityServiceError ErrorOf(Task task) =>
        task switch
        {
            Task<Result<IdentityServiceError>> plain => plain.Result.ErrorValue,
            _ => (IdentityServiceError)((Result)task.GetType().GetProperty("Result")!.GetValue(task)!).ErrorValue!,
        };
}
