/*
 * Runs the sign-in flow against a scripted identity service and checks which service operations
 * each call leads to and what state it leaves behind. A test scripts answers by operation name on
 * the rig, starts a flow method, and unwraps its task with SignInRig.Done. It then reads the
 * result together with the account store, the single sign-on store, the client session and the
 * recorded steps. Answers have to be scripted before the flow method is called. xUnit builds a new
 * instance for every test, so no stored account or recorded call carries over.
 */
using Quorvel.Authentication;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using C = Quorvel.Drak.Services.Identity.IdentityServiceErrorCategory;

namespace Kit.Tests.Identity.SignIn;

/// <summary>The flow's decisions: which command each operation runs, and its state checks.</summary>
public sealed class AuthenticationFlowTests : IDisposable
{
    /// <summary>
    /// A fixed UTC instant keeps the order of stored accounts dependent on the offsets added to it,
    /// not on the clock of the machine.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly SignInRig rig;
    private readonly AuthenticationFlow flow;

    public AuthenticationFlowTests()
    {
        rig = new SignInRig();
        flow = rig.NewFlow();
    }

    public void Dispose() => rig.Dispose();

    private static LoginError ErrorOf(Result<AccountDetails, LoginErrorInfo> result) => result.ErrorValue.LoginError;

    /// <summary>
    /// Attach and e-mail results carry one of two error shapes. A conflict on the left becomes -1,
    /// so the comparison with a named login error fails instead of hiding it.
    /// </summary>
    private static LoginError RightOf(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>> result) =>
        result.ErrorValue.Match(_ => (LoginError)(-1), r => r.LoginError);

    [Fact]
    public void With_no_stored_account_login_creates_an_anonymous_one_stores_it_and_installs_its_session()
    {
        rig.Identity.On(nameof(IdentityServiceBase.Create), SignInRig.Ok(SignInRig.Created(20_000_000_001, 7_000_001, "first")));
        var ready = new List<string>();
        // Subscribed before the login starts, because an event raised during it would otherwise be
        // missed. The list also shows a second raise, which a flag would not.
        rig.Client.Ready += (_, _) => ready.Add("ready");

        var result = SignInRig.Done(flow.Login(false));

        Assert.True(result.IsSuccessful);
        // Same, not Equal: the result must hand out the very object that the flow keeps as its
        // current account.
        Assert.Same(flow.Account, result.SuccessValue);
        Assert.Equal(["Create"], rig.Identity.Operations);
        // The id is larger than a 32-bit integer can hold, so it survives the store only if it is
        // carried as 64 bits throughout.
        Assert.Equal(20_000_000_001, rig.Accounts.GetLastUsedAccount()!.GameAccount!.PlayerId.Value);
        Assert.Equal("first", rig.Client.Session!.Token);
        Assert.Equal(["ready"], ready);
    }

    [Fact]
    public void Login_existing_without_a_stored_account_fails_and_sends_nothing()
    {
        // The error comes from the empty store alone, so nothing needs to be scripted and no call
        // may be recorded.
        Assert.Equal(LoginError.NoLoginAvailable, ErrorOf(SignInRig.Done(flow.LoginExisting())));
        Assert.Empty(rig.Identity.Calls);
    }

    [Fact]
    public void With_a_stored_account_login_refreshes_the_last_used_one_and_never_recovers_frictionlessly()
    {
        rig.Accounts.Save(SignInRig.Account(1, 11, "older", T0));
        // Account 2 carries the later time and is also saved last, which makes it the last used
        // one.
        rig.Accounts.Save(SignInRig.Account(2, 22, "newer", T0.AddMinutes(1)));
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken), SignInRig.Ok(SignInRig.Updated(2, "refreshed", T0.AddMinutes(2))));

        var result = SignInRig.Done(flow.Login(true));

        Assert.Equal(["RefreshToken"], rig.Identity.Operations);
        // The second argument of the refresh call is the stored token. Finding "newer" there
        // proves that account 2 was picked, not account 1.
        Assert.Equal("newer", rig.Identity.ArgumentsOf("RefreshToken")[1]);
        Assert.Equal(2, result.SuccessValue.GameAccount!.PlayerId.Value);
        Assert.Equal("refreshed", rig.Accounts.GetLastUsedAccount()!.YelmisToken!.Token);
        // Login was given true, yet a stored account leads straight to the refresh without a
        // frictionless step being tracked.
        Assert.DoesNotContain(rig.Steps, s => s.Contains("frictionless", StringComparison.Ordinal));
        Assert.True(SignInRig.Done(flow.LoginExisting()).IsSuccessful);
    }

    [Fact]
    public void An_account_the_service_does_not_know_is_deleted_and_the_next_login_creates_a_new_one()
    {
        rig.Accounts.Save(SignInRig.Account(1, 11, "stale"));
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken), ScriptedIdentityService.Failure<AccountUpdated>(C.NotFound));
        rig.Identity.On(nameof(IdentityServiceBase.Create), SignInRig.Ok(SignInRig.Created(2, 22, "fresh")));

        // The login that meets NotFound reports it and stops. It removes the stored account but
        // does not go on to create one in the same call.
        Assert.Equal(LoginError.AccountNotFound, ErrorOf(SignInRig.Done(flow.Login(false))));
        Assert.Empty(rig.Accounts.GetAccounts()!);
        Assert.Null(rig.Client.Session);

        // The store is empty by now, so the same call takes the creation path. Over both logins
        // the service sees one RefreshToken followed by one Create.
        var second = SignInRig.Done(flow.Login(false));
        Assert.Equal(2, second.SuccessValue.GameAccount!.PlayerId.Value);
        Assert.Equal(["RefreshToken", "Create"], rig.Identity.Operations);
        Assert.Equal([2L], rig.Accounts.GetAccounts()!.Select(a => a.GameAccount!.PlayerId.Value));
    }

    [Fact]
    public void A_stored_account_without_a_token_is_not_refreshed_but_recovered_with_its_credentials()
    {
        var tokenless = SignInRig.Account(1, 11, "x");
        // The helper's account comes with a token, so it is removed before saving to get a stored
        // account that has nothing to refresh.
        tokenless.YelmisToken = null;
        rig.Accounts.Save(tokenless);
        rig.Identity.On(nameof(IdentityServiceBase.RecoverWithCredentials), SignInRig.Ok(SignInRig.Created(1, 11, "fresh")));
        var result = SignInRig.Done(flow.Login(false));
        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(1, result.SuccessValue.GameAccount!.PlayerId.Value);
        Assert.Equal(["RecoverWithCredentials"], rig.Identity.Operations);
    }

    [Fact]
    public void Login_new_recovers_frictionlessly_only_with_a_handler()
    {
        rig.Identity.On(nameof(IdentityServiceBase.Create), SignInRig.Ok(SignInRig.Created(2, 22, "fresh")));
        var asked = new List<AuthenticationMethod>();
        // This handler notes the method it is asked about and then cancels, so the list tells
        // whether it was reached and the result tells what a cancel leads to.
        using var withHandler = new SignInRig(b => b.HandleFrictionlessRecovery = q =>
        {
            asked.Add(q.AuthenticationMethod);
            return Task.FromResult(FrictionlessRecoveryChoice.Cancel);
        });
        withHandler.Identity.On(nameof(IdentityServiceBase.Create), SignInRig.Ok(SignInRig.Created(3, 33, "fresh")));

        // The game's settings have no handler: a plain anonymous creation.
        using var game = new SignInRig(b => b.HandleFrictionlessRecovery = null);
        game.Identity.On(nameof(IdentityServiceBase.Create), SignInRig.Ok(SignInRig.Created(4, 44, "fresh")));
        Assert.True(SignInRig.Done(game.NewFlow().LoginNew(true)).IsSuccessful);

        // With a handler but no known login (single sign-on store empty, no channels) the handler is never asked.
        Assert.True(SignInRig.Done(withHandler.NewFlow().LoginNew(true)).IsSuccessful);
        Assert.Empty(asked);
        Assert.Equal(["Create"], withHandler.Identity.Operations);

        // A stored single-sign-on token is a known login: the handler is asked, and a cancel creates anonymously.
        withHandler.Sso.Save(new SsoTokenInfo(new UserAccount(new Yelmid(77), null, null, null, null, null, null), new SsoToken("sso", T0, null)));
        // The flow checks with the service that the known login exists before it asks the handler,
        // so this answer has to be true for the question to come up.
        withHandler.Identity.On(nameof(IdentityServiceBase.UserAccountExists), SignInRig.Ok(true));
        Assert.True(SignInRig.Done(withHandler.NewFlow().LoginNew(true)).IsSuccessful);
        Assert.Equal([AuthenticationMethod.QuorvelSso], asked);
        // The user id 77 from the stored single sign-on account is sent as the text "77" in the
        // identifier of the credentials.
        Assert.Equal("77", ((LoginCredentials)withHandler.Identity.ArgumentsOf("UserAccountExists")[0]!).Identifier);
        Assert.Contains("sso/frictionless_choice/cancel/-/7", withHandler.Steps);
    }

    [Fact]
    public void An_e_mail_login_without_its_secret_takes_the_e_mail_road_and_with_one_the_plain_road()
    {
        // A failing first call is enough here: it ends the flow at once and leaves the name of the
        // branch taken in the operations list.
        rig.Identity.On(nameof(IdentityServiceBase.InitEmailAuth), ScriptedIdentityService.Failure<InitEmailAuthResult?>(C.NoConnection));
        // The secret is two spaces, not null, which shows that blank text counts as missing.
        var noSecret = new LoginCredentials(AuthenticationMethod.QuorvelEmailAuthCode, "ann@example.com", "  ");
        Assert.Equal(LoginError.NoConnection, ErrorOf(SignInRig.Done(flow.Login(noSecret, true))));
        Assert.Equal(["InitEmailAuth"], rig.Identity.Operations);

        rig.Identity.On(nameof(IdentityServiceBase.GameAccountExists), ScriptedIdentityService.Failure<bool>(C.ServerInternal));
        var withSecret = new LoginCredentials(AuthenticationMethod.QuorvelEmailAuthCode, "ann@example.com", "123456");
        var plain = SignInRig.Done(flow.Login(withSecret, true));
        Assert.Equal(("GameAccountExists() request failed: ServerInternal", LoginError.ServerInternal), (plain.ErrorInfo!.Message, ErrorOf(plain)));
        // The list grows across both logins. The second one adds only GameAccountExists, so a
        // present secret skips InitEmailAuth.
        Assert.Equal(["InitEmailAuth", "GameAccountExists"], rig.Identity.Operations);
    }

    [Fact]
    public void A_token_or_credentials_login_needs_them_present()
    {
        // The casts choose the overload, since a bare null would fit both the token and the
        // credentials parameter.
        Assert.Equal(LoginError.Preconditions, ErrorOf(SignInRig.Done(flow.Login((SsoToken?)null, true))));
        Assert.Equal(LoginError.Preconditions, ErrorOf(SignInRig.Done(flow.Login((LoginCredentials?)null, true))));
        rig.Identity.On(nameof(IdentityServiceBase.Recover), ScriptedIdentityService.Failure<AccountCreated>(C.NotFound));
        var sso = SignInRig.Done(flow.Login(new SsoToken("sso-text", T0, null), false));
        Assert.Equal(LoginError.AccountNotFound, ErrorOf(sso));
        // A single sign-on token travels as ordinary login credentials: its text becomes the
        // secret and the identifier stays null.
        var sent = (LoginCredentials)rig.Identity.ArgumentsOf("Recover")[0]!;
        Assert.Equal((AuthenticationMethod.QuorvelSso, null, "sso-text"), (sent.Type, sent.Identifier, sent.Secret));
    }

    [Fact]
    public void Attaching_a_token_while_impersonating_fails_with_impersonating_even_without_a_token()
    {
        rig.Identity.On(nameof(IdentityServiceBase.Impersonate), SignInRig.Ok(new AccountImpersonated()));
        // The same null token is tried before and after impersonation starts. Preconditions turns
        // into Impersonating, so the impersonation check must run before the token check.
        Assert.Equal(LoginError.Preconditions, RightOf(SignInRig.Done(flow.Attach((SsoToken?)null))));
        Assert.True(SignInRig.Done(flow.Impersonate(new AccountImpersonated(SignInRig.Game(9), SignInRig.Token("imp")))).IsSuccessful);
        Assert.Equal(LoginError.Impersonating, RightOf(SignInRig.Done(flow.Attach((SsoToken?)null))));
        Assert.Equal(LoginError.Impersonating, RightOf(SignInRig.Done(flow.Attach(AuthenticationMethod.Line))));
        // An impersonated account supplies the client's session but is not written to the account
        // store.
        Assert.Empty(rig.Accounts.GetAccounts()!);
        Assert.Equal("imp", rig.Client.Session!.Token);
    }

    [Fact]
    public void After_dispose_logins_fail_at_once_and_logout_answers_its_own_precondition_error()
    {
        // After this, each operation still returns a result in its own error type instead of
        // throwing, and none reaches the identity service.
        flow.Dispose();
        Assert.Equal(LoginError.Preconditions, ErrorOf(SignInRig.Done(flow.Login(false))));
        Assert.Equal(LoginError.Preconditions, ErrorOf(SignInRig.Done(flow.LoginNew(false))));
        Assert.Equal(VerifyError.Preconditions, SignInRig.Done(flow.VerifyAccount()).ErrorValue.Error);
        Assert.Equal(LoginError.Preconditions, RightOf(SignInRig.Done(flow.UpdateEmail())));
        Assert.Equal(LogoutError.Preconditions, SignInRig.Done(flow.Logout()).ErrorValue);
        Assert.Equal(LoginError.Preconditions, ErrorOf(SignInRig.Done(flow.RecoverWithCredentials(new InstallCredentials(1, "s")))));
        Assert.Empty(rig.Identity.Calls);
    }

    [Fact]
    public void A_flow_missing_a_collaborator_is_unusable_but_never_throws()
    {
        // The messaging collaborator is the null one.
        var broken = new AuthenticationFlow(rig.Settings, rig.Accounts, rig.Sso, rig.Tracking, rig.Identity, null, rig.Client, rig.Channels);
        Assert.Equal(LoginError.Preconditions, ErrorOf(SignInRig.Done(broken.Login(false))));
        Assert.Equal(LogoutError.Preconditions, SignInRig.Done(broken.Logout()).ErrorValue);
        Assert.Empty(broken.LoginChannels);
        Assert.Null(broken.Account);
        // These last two calls have no assertion. The test passes as long as neither throws.
        broken.SaveAndSetSession(SignInRig.Account(1, 1, "t"));
        broken.Dispose();
    }

    [Fact]
    public void Saving_none_changes_nothing_and_a_user_account_without_a_token_stores_no_token()
    {
        flow.SaveAndSetSession(SignInRig.Account(1, 11, "a"));
        // Null is ignored, not read as a sign-out: account 1 and session token "a" both stay in
        // place.
        flow.SaveAndSetSession(null);
        Assert.Equal(1, flow.Account!.GameAccount!.PlayerId.Value);
        Assert.Equal("a", rig.Client.Session!.Token);

        var withUser = SignInRig.Account(2, 22, "b");
        withUser.UserAccount = new UserAccount(new Yelmid(5), null, null, null, null, null, null);
        flow.SaveAndSetSession(withUser);
        Assert.Equal(2, rig.Accounts.GetAccounts()!.Count);
        // The account itself was saved beside the first one, but a user account alone writes
        // nothing to the single sign-on store.
        Assert.Null(rig.Sso.Get());

        // Saving the same account again, now with a token, is what fills the single sign-on store.
        withUser.SsoToken = new SsoToken("sso", T0, null);
        flow.SaveAndSetSession(withUser);
        Assert.Equal("sso", rig.Sso.Get()!.SsoToken!.Token);
    }

    [Fact]
    public void Updating_the_e_mail_opens_the_change_prompt_whose_cancel_ends_the_operation()
    {
        // No answer is scripted for the prompt, so the rig's callbacks end it with a cancel, which
        // comes back as an error result and not as a cancelled task.
        var result = SignInRig.Done(flow.UpdateEmail());
        Assert.Equal(LoginError.SecuringCanceledLogin, RightOf(result));
        Assert.Equal(["email change"], rig.Callbacks.Prompts);
        Assert.Equal(["email_edit/update/view/-/1", "email_edit/update/cancel/-/2"], rig.Steps);
    }

    [Fact]
    public void The_session_is_built_from_the_account_field_by_field()
    {
        // The two ids differ, so swapped fields would show. The player id feeds three session
        // fields (Yelmid, Snuid as text, PlayerId), while 987 becomes the device identifier.
        var account = SignInRig.Account(20_000_000_123, 987, "tok");
        var session = AuthenticationFlowUtils.ToUserSession(account)!;
        Assert.Null(session.Password);
        Assert.Equal(new Yelmid(20_000_000_123), session.Yelmid);
        Assert.Equal(Snid.YelmisGameAccount, session.Snid);
        Assert.Equal("20000000123", session.Snuid.ToString());
        Assert.Equal(987L, session.DeviceIdentifier);
        Assert.Equal(new Pid(20_000_000_123), session.PlayerId);
        Assert.Equal(("tok", account.YelmisToken!.ExpiresAt, true), (session.Token, session.Expires, session.HasToken));
        Assert.Null(AuthenticationFlowUtils.ToUserSession(null));
    }
}
