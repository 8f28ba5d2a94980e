/*
 * Runs commands of a CommandLauncher against scripted service answers and checks what they leave
 * behind. A test queues answers with rig.Identity.On, starts a command, lets SignInRig.Done turn
 * its task into a result, and then reads the state that the commands share: the stored accounts,
 * the single sign-on token, the context's current account, the client's session and the list of
 * tracked steps. The answers have to be queued before the command starts. xUnit builds a new
 * instance for each test case, so each case gets its own rig and no stored account carries over.
 */
using Quorvel.Authentication;
using Quorvel.Authentication.Command;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using C = Quorvel.Drak.Services.Identity.IdentityServiceErrorCategory;

namespace Kit.Tests.Identity.SignIn;

/// <summary>The commands of the game's own sign-in: refresh, creation, credential recovery, logout, verification.</summary>
public sealed class CoreCommandTests : IDisposable
{
    /// <summary>
    /// Fixed UTC start for the test data, so that results do not depend on the clock. Other times
    /// are offsets from it: T0.AddMinutes(9) is 08:09 on the same day.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly SignInRig rig = new();

    public void Dispose() => rig.Dispose();

    private CommandLauncher Launcher => rig.Context.CommandLauncher;

    /// <summary>
    /// Reads the store anew at each call and keeps the store's order, so a comparison with [1, 3]
    /// checks the order as well as the members. A store that answers null, or an entry without a
    /// game account, makes the test throw here.
    /// </summary>
    private List<long> StoredPlayers() => [.. rig.Accounts.GetAccounts()!.Select(a => a.GameAccount!.PlayerId.Value)];

    private static AccountDetails Stored(long player, long install, string token, int minutes = 0) => SignInRig.Account(player, install, token, T0.AddMinutes(minutes));

    [Fact]
    public void A_refresh_saves_the_updated_account_and_installs_its_session()
    {
        // The player id is larger than a 32-bit integer can hold (2,147,483,647), so an id cut to
        // 32 bits on its way to the session would fail the comparisons below.
        var stored = Stored(20_000_000_001, 7, "old-token");
        // The single sign-on token and the metadata are set on the stored account alone. The token
        // must turn up in the request, and the metadata must survive into the refreshed account.
        stored.SsoToken = new SsoToken("sso-text", T0, null);
        stored.SetMetadata(new Dictionary<string, object?> { ["m"] = 1.0 });
        rig.Accounts.Save(stored);
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken), SignInRig.Ok(SignInRig.Updated(20_000_000_001, "new-token", T0.AddMinutes(9))));

        var result = SignInRig.Done(Launcher.LoginAccount(stored, null));

        Assert.True(result.IsSuccessful, result.ToString());
        // The result has to be the very object the context holds, not an equal copy, so a later
        // change to the current account is seen through both.
        Assert.Same(rig.Context.Account, result.SuccessValue);
        Assert.Equal(("new-token", stored.InstallCredentials), (result.SuccessValue.YelmisToken!.Token, result.SuccessValue.InstallCredentials));
        Assert.Equal(stored.Metadata, result.SuccessValue.Metadata);
        Assert.Equal("new-token", rig.Accounts.GetAccounts()!.Single().YelmisToken!.Token);
        // The request is checked by position: index 0 holds the install credentials, 1 the old
        // token, 2 the login credentials (null, since none were passed) and 3 the single sign-on
        // text. The range 1..4 leaves out its end, so it covers indexes 1 to 3, and index 4 is
        // checked on its own.
        var sent = rig.Identity.ArgumentsOf(nameof(IdentityServiceBase.RefreshToken));
        Assert.Equal(stored.InstallCredentials, sent[0]);
        Assert.Equal(["old-token", null, "sso-text"], sent[1..4]);
        Assert.Equal("v", ((IDictionary<string, string>)sent[4]!)["k"]);

        var session = rig.Client.Session!;
        // One player id fills three session fields: the player id, the Yelmid and, as text, the
        // Snuid. The device identifier is the install id 7 from the stored account, while the
        // token is the new one from the reply.
        Assert.Equal(("new-token", 20_000_000_001L, 20_000_000_001L, Snid.YelmisGameAccount, "20000000001", 7L),
            (session.Token, session.PlayerId.Value, session.Yelmid.Value, session.Snid, session.Snuid.ToString(), session.DeviceIdentifier));
        Assert.True(rig.Client.HasUserAuth);
        // Compares the whole list, so a missing, repeated or extra step fails the test too.
        Assert.Equal(["game_account/refresh/submit/-/1", "game_account/refresh/success/-/2"], rig.Steps);
    }

    /// <summary>
    /// Both categories mean that the stored account can't be used again, so it has to be gone by
    /// the time the caller sees the failure. A caller that reads the store in its continuation
    /// would otherwise find the dead account and could try it again.
    /// </summary>
    [Theory]
    [InlineData(C.NotFound, LoginError.AccountNotFound)]
    [InlineData(C.InvalidInstallCredentials, LoginError.InvalidInstallCredentials)]
    public void An_account_the_service_no_longer_knows_is_deleted_before_the_failure_is_delivered(C category, LoginError expected)
    {
        rig.Accounts.Save(Stored(1, 11, "a"));
        var refreshed = Stored(2, 22, "b");
        rig.Accounts.Save(refreshed);
        rig.Accounts.Save(Stored(3, 33, "c"));
        // Holds the service's reply open, so that the continuation below can be attached while the
        // login is still running. With a ready answer the login could end before anything was
        // listening.
        var reply = new TaskCompletionSource<Result<AccountUpdated, IdentityServiceError>>();
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken), _ => reply.Task);

        var task = Launcher.LoginAccount(refreshed, null);
        List<long>? storedWhenDelivered = null;
        // ExecuteSynchronously runs the continuation inline when the login's task completes, so
        // the store is read at the moment of delivery. A continuation queued to the thread pool
        // could run later and hide a deletion that came after the result.
        task.ContinueWith(_ => storedWhenDelivered = StoredPlayers(), TaskContinuationOptions.ExecuteSynchronously);
        reply.SetResult(ScriptedIdentityService.Failure<AccountUpdated>(category));

        var result = SignInRig.Done(task);
        Assert.Equal(expected, result.ErrorValue.LoginError);
        Assert.Null(result.ErrorValue.LoginCredentials);
        Assert.Equal("Token issue failed: " + category, result.ErrorInfo!.Message);
        Assert.Equal(category, ((IdentityServiceError)result.ErrorInfo.InnerError!.Error!).Category);
        // The refreshed account sits between two others, so the list shows that just the middle
        // one went and that the rest kept their order. The value would still be null if the
        // continuation had not run.
        Assert.Equal([1, 3], storedWhenDelivered);
        Assert.Equal("game_account/refresh/fail/" + category + "/2", rig.Steps[^1]);
    }

    [Fact]
    public void Not_found_while_another_account_is_current_leaves_the_session_alone()
    {
        // The two answers are used in turn: the first login succeeds and makes player 1 current,
        // and the second one is told NotFound.
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken),
            SignInRig.Ok(SignInRig.Updated(1, "current")), ScriptedIdentityService.Failure<AccountUpdated>(C.NotFound));
        var current = Stored(1, 11, "a");
        SignInRig.Done(Launcher.LoginAccount(current, null));
        var other = Stored(2, 22, "b");
        rig.Accounts.Save(other);

        Assert.Equal(LoginError.AccountNotFound, SignInRig.Done(Launcher.LoginAccount(other, null)).ErrorValue.LoginError);
        // Player 1 was not saved by the test, so its entry comes from the successful login. Player
        // 2 was saved by hand and is removed by the failed one.
        Assert.Equal([1], StoredPlayers());
        Assert.Equal("current", rig.Client.Session!.Token);
        Assert.Equal(1, rig.Context.Account!.GameAccount!.PlayerId.Value);
    }

    /// <summary>
    /// The same two answers as in the test before, but here the refused account is the current one.
    /// Its removal must therefore also clear the context's account and the client's session, or the
    /// game would go on with an account that is no longer stored.
    /// </summary>
    [Fact]
    public void Not_found_for_the_current_account_logs_out_before_the_failure_is_delivered()
    {
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken),
            SignInRig.Ok(SignInRig.Updated(1, "current")), ScriptedIdentityService.Failure<AccountUpdated>(C.NotFound));
        SignInRig.Done(Launcher.LoginAccount(Stored(1, 11, "a"), null));
        var current = rig.Context.Account!;

        Assert.Equal(LoginError.AccountNotFound, SignInRig.Done(Launcher.LoginAccount(current, null)).ErrorValue.LoginError);
        Assert.Empty(StoredPlayers());
        Assert.Null(rig.Context.Account);
        Assert.Null(rig.Client.Session);
    }

    /// <summary>
    /// None of these categories says that the account is gone, so the entry stays and a later login
    /// can use it. The message is the fixed prefix plus the category, and InvalidYelmisToken adds a
    /// sentence of its own. Canceled has no login error to itself here and arrives as Unknown.
    /// </summary>
    [Theory]
    [InlineData(C.InvalidYelmisToken, LoginError.InvalidAuthToken, "Token issue failed: InvalidYelmisToken Can't verify yelmis auth token.")]
    [InlineData(C.NoConnection, LoginError.NoConnection, "Token issue failed: NoConnection")]
    [InlineData(C.Canceled, LoginError.Unknown, "Token issue failed: Canceled")]
    public void Other_refresh_failures_keep_the_account_and_name_the_category(C category, LoginError expected, string message)
    {
        var stored = Stored(1, 11, "a");
        rig.Accounts.Save(stored);
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken), ScriptedIdentityService.Failure<AccountUpdated>(category));
        var result = SignInRig.Done(Launcher.LoginAccount(stored, null));
        Assert.Equal((expected, message), (result.ErrorValue.LoginError, result.ErrorInfo!.Message));
        Assert.Equal([1], StoredPlayers());
    }

    [Fact]
    public void An_anonymous_creation_tracks_the_game_account_and_never_verifies()
    {
        rig.Identity.On(nameof(IdentityServiceBase.Create), SignInRig.Ok(SignInRig.Created(5, 55, "fresh")));
        var result = SignInRig.Done(Launcher.CreateNewAccount(null, null));

        Assert.True(result.IsSuccessful);
        Assert.Equal([5], StoredPlayers());
        Assert.Equal(new InstallCredentials(55, "secret-55"), rig.Context.Account!.InstallCredentials);
        // Compares the first five arguments. Only the locale is filled in, because an anonymous
        // creation has no login credentials to send.
        Assert.Equal([null, "en_US", null, null, null], rig.Identity.ArgumentsOf(nameof(IdentityServiceBase.Create))[..5]);
        Assert.Equal(["game_account/create/submit/-/10", "game_account/create/success/-/11"], rig.Steps);
        Assert.Empty(rig.Callbacks.Prompts);
    }

    /// <summary>
    /// Follows an e-mail creation past its Create call: the reply asks for a code, the player
    /// enters one, and the code goes out with a RefreshToken call that fails. The command reports
    /// that failure, yet the account exists at the service, so it must stay stored and current or
    /// the player would lose it.
    /// </summary>
    [Fact]
    public void An_e_mail_creation_is_saved_before_its_verification_and_stays_current_when_that_fails()
    {
        var email = new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, "ann@example.com", null);
        var created = SignInRig.Created(6, 66, "made");
        // This value in the reply is what makes the command ask for a code. The anonymous creation
        // above is answered without it being set and shows no prompt.
        created.VerificationMethod = VerificationMethod.Code;
        rig.Identity.On(nameof(IdentityServiceBase.Create), SignInRig.Ok(created))
            .On(nameof(IdentityServiceBase.Info), SignInRig.Ok<AccountInfo?>(null))
            .On(nameof(IdentityServiceBase.RefreshToken), ScriptedIdentityService.Failure<AccountUpdated>(C.NoConnection));
        rig.Callbacks.OnCode = flow => flow.SubmitCode("123456");

        var result = SignInRig.Done(Launcher.CreateNewAccount(email, null));

        Assert.Equal(LoginError.NoConnection, result.ErrorValue.LoginError);
        Assert.Equal(6, rig.Context.Account!.GameAccount!.PlayerId.Value);
        Assert.Equal([6], StoredPlayers());
        Assert.Equal(["code ann@example.com"], rig.Callbacks.Prompts);
        // The entered code travels as security credentials in argument 2 of RefreshToken, the
        // place that is null in a plain refresh. The address is the identifier and the code is the
        // secret.
        var security = (SecurityLoginCredentials)rig.Identity.ArgumentsOf(nameof(IdentityServiceBase.RefreshToken))[2]!;
        Assert.Equal((SecurityLoginType.QuorvelEmailAuth, "ann@example.com", "123456"), (security.Type, security.Identifier, security.Secret));
        Assert.StartsWith("email/create/submit/-/10", rig.Steps[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The error hands back the same login credentials that were passed in, so the caller still
    /// knows which login was refused. The tracked steps start with "line", the login's method,
    /// where an anonymous creation has "game_account". No account becomes current.
    /// </summary>
    [Fact]
    public void A_failed_creation_carries_its_credentials_and_names_the_category()
    {
        var login = new LoginCredentials(AuthenticationMethod.Line, "l", "hidden");
        rig.Identity.On(nameof(IdentityServiceBase.Create), ScriptedIdentityService.Failure<AccountCreated>(C.AccountBanned));
        var result = SignInRig.Done(Launcher.CreateNewAccount(login, null));
        Assert.Equal((LoginError.AccountBanned, login, "Create account failed: AccountBanned"), (result.ErrorValue.LoginError, result.ErrorValue.LoginCredentials, result.ErrorInfo!.Message));
        Assert.Equal(["line/create/submit/-/10", "line/create/fail/AccountBanned/11"], rig.Steps);
        Assert.Null(rig.Context.Account);
    }

    [Fact]
    public void A_credential_recovery_saves_the_account_and_keeps_the_sent_credentials_when_the_reply_omits_them()
    {
        var sent = new InstallCredentials(77, "legacy-secret");
        // The reply holds a game account and a token but no install credentials. The id 77 that
        // shows up in the result, the store and the session can therefore only come from the
        // credentials that were sent.
        var reply = new AccountCreated(null, SignInRig.Game(8), SignInRig.Token("rec"), null, null, null);
        rig.Identity.On(nameof(IdentityServiceBase.RecoverWithCredentials), SignInRig.Ok(reply));

        var result = SignInRig.Done(Launcher.RecoverWithCredentials(sent));

        Assert.True(result.IsSuccessful);
        Assert.Equal(sent, result.SuccessValue.InstallCredentials);
        Assert.Equal(sent, rig.Accounts.GetLastUsedAccount()!.InstallCredentials);
        Assert.Equal(77L, rig.Client.Session!.DeviceIdentifier);
        Assert.Equal(["game_account/recover_with_creds/submit/-/13", "game_account/recover_with_creds/success/-/14"], rig.Steps);
    }

    /// <summary>
    /// Recovery by credentials has no way to answer a security challenge, so that category becomes
    /// a Preconditions error whose text points to Login. The second row shows an ordinary refusal
    /// with the general text. In both, the list of prompts stays empty.
    /// </summary>
    [Theory]
    [InlineData(C.SecurityChallenge, LoginError.Preconditions, "Received Security Challenge. The account is not anonymous. Call Login method instead.")]
    [InlineData(C.InvalidInstallCredentials, LoginError.InvalidInstallCredentials, "Error while attempting to recover the account.")]
    public void A_failed_credential_recovery_never_asks_the_player(C category, LoginError expected, string message)
    {
        rig.Identity.On(nameof(IdentityServiceBase.RecoverWithCredentials), ScriptedIdentityService.Failure<AccountCreated>(category));
        var result = SignInRig.Done(Launcher.RecoverWithCredentials(new InstallCredentials(1, "s")));
        Assert.Equal((expected, message), (result.ErrorValue.LoginError, result.ErrorInfo!.Message));
        Assert.Null(result.ErrorValue.LoginCredentials);
        Assert.Empty(rig.Callbacks.Prompts);
        Assert.Equal("game_account/recover_with_creds/fail/" + category + "/14", rig.Steps[^1]);
    }

    [Fact]
    public void Logout_without_an_account_is_not_logged_in_and_with_one_removes_exactly_it_and_its_users_token()
    {
        Assert.Equal(LogoutError.NotLoggedIn, SignInRig.Done(Launcher.Logout()).ErrorValue);

        var user = new UserAccount(new Yelmid(900), null, null, null, null, null, null);
        // The refresh reply brings the user and the single sign-on token, and the login stores
        // them together. Logout later finds the token through that user.
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken), SignInRig.Ok(SignInRig.Updated(1, "t", user: user, sso: new SsoToken("sso-1", T0, null))));
        rig.Accounts.Save(Stored(2, 22, "other"));
        SignInRig.Done(Launcher.LoginAccount(Stored(1, 11, "a"), null));
        // Makes sure that the login did store a token. Without this line the null check after the
        // logout would also pass if there had been nothing to remove.
        Assert.NotNull(rig.Sso.Get());

        var logout = Launcher.Logout();
        // With no channel to wait for, the logout is finished when the call returns, before
        // SignInRig.Done looks at it.
        Assert.True(logout.IsCompletedSuccessfully);
        Assert.True(SignInRig.Done(logout).IsSuccessful);
        Assert.Equal([2], StoredPlayers());
        Assert.Null(rig.Sso.Get());
        Assert.Null(rig.Context.Account);
        Assert.Null(rig.Client.Session);
    }

    [Fact]
    public void Logout_keeps_a_single_sign_on_token_of_another_user()
    {
        // The stored token belongs to user 555, who is not the user of the account that logs out.
        // Logout compares the owner and leaves the token, so the other user's sign-in is not lost.
        rig.Sso.Save(new SsoTokenInfo(new UserAccount(new Yelmid(555), null, null, null, null, null, null), new SsoToken("someone-else", T0, null)));
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken), SignInRig.Ok(SignInRig.Updated(1, "t")));
        SignInRig.Done(Launcher.LoginAccount(Stored(1, 11, "a"), null));
        Assert.True(SignInRig.Done(Launcher.Logout()).IsSuccessful);
        Assert.Equal("someone-else", rig.Sso.Get()!.SsoToken!.Token);
    }

    [Fact]
    public void Logout_logs_out_the_channels_its_account_uses_and_waits_for_them()
    {
        var line = new ScriptedChannel(AuthenticationMethod.Line);
        var email = new ScriptedChannel(AuthenticationMethod.QuorvelEmailAuthCode);
        var facebook = new ScriptedChannel(AuthenticationMethod.Facebook);
        var pending = new TaskCompletionSource<Result<LoginChannelErrorInfo>>();
        // The Line channel's logout stays open until the test completes it, which lets the test
        // look at the state in the middle of a logout.
        line.LogoutAnswer = () => pending.Task;
        rig.Channels.AddRange([line, email, facebook]);
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken), SignInRig.Ok(SignInRig.Updated(1, "t")));
        SignInRig.Done(Launcher.LoginAccount(Stored(1, 11, "a"), null));

        var logout = Launcher.Logout();
        // The counts 1, 0 and 0 show that the Line channel alone is asked, although three are
        // registered. While its answer is pending, the logout stays open and the account remains
        // current.
        Assert.Equal((1, 0, 0), (line.Logouts, email.Logouts, facebook.Logouts));
        Assert.False(logout.IsCompleted);
        Assert.NotNull(rig.Context.Account);
        // The channel answers with an error, and the logout still succeeds and clears the account.
        // A failing channel can delay a logout but not stop it.
        pending.SetResult(Result<LoginChannelErrorInfo>.Error(new LoginChannelErrorInfo(LoginChannelFailure.Unknown, null)));
        Assert.True(SignInRig.Done(logout).IsSuccessful);
        Assert.Null(rig.Context.Account);
    }

    [Fact]
    public void Removing_another_accounts_credentials_deletes_every_entry_of_its_install_id_and_its_users_token()
    {
        var user = new UserAccount(new Yelmid(42), null, null, null, null, null, null);
        var gone = Stored(2, 22, "b");
        gone.UserAccount = user;
        rig.Accounts.Save(Stored(1, 11, "a"));
        // Writes the stored list straight into the preferences, so that two entries share install
        // id 22 whatever Save does with a duplicate. Removing player 2 must then take player 3
        // along, since the entries are matched by install id, and leave player 1 with id 11.
        rig.Preferences.SetString(rig.Accounts.PreferencesKey!, "[" + Stored(1, 11, "a").ToJson() + "," + gone.ToJson() + "," + Stored(3, 22, "c").ToJson() + "]");
        rig.Sso.Save(new SsoTokenInfo(user, new SsoToken("theirs", T0, null)));

        rig.Context.RemoveAccountCredentials(gone);
        Assert.Equal([1], StoredPlayers());
        Assert.Null(rig.Sso.Get());
    }

    /// <summary>
    /// With no verification method there is nothing to ask the player. After a creation that is a
    /// success with the current account, but a player who asked to verify gets an error, because
    /// nothing was verified.
    /// </summary>
    [Theory]
    [InlineData(AuthContext.Create, true)]
    [InlineData(AuthContext.Verify, false)]
    public void Verification_without_a_method_answers_the_current_account_unless_verifying(AuthContext context, bool succeeds)
    {
        rig.Context.SaveAndSetSession(Stored(1, 11, "a"));
        var result = SignInRig.Done(Launcher.VerifyEmailLinkOrCode(null, new LoginCredentials(), context));
        Assert.Equal(succeeds, result.IsSuccessful);
        if (!succeeds)
        {
            Assert.Equal(LoginError.Unknown, result.ErrorValue.LoginError);
        }
    }

    /// <summary>
    /// A link is opened outside the game, so the command shows a notice, waits for it to end and
    /// asks for no code. The context changes just the reason in the steps: "verification" after a
    /// creation, "manual_verification" when the player asked for it.
    /// </summary>
    [Theory]
    [InlineData(AuthContext.Create, "verification")]
    [InlineData(AuthContext.Verify, "manual_verification")]
    public void A_link_verification_waits_for_the_link_notice_and_answers_the_current_account(AuthContext context, string reason)
    {
        rig.Context.SaveAndSetSession(Stored(1, 11, "a"));
        var email = new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, "ann@example.com", null);
        var result = SignInRig.Done(Launcher.VerifyEmailLinkOrCode(VerificationMethod.Link, email, context));
        Assert.Same(rig.Context.Account, result.SuccessValue);
        Assert.Equal(["link ann@example.com"], rig.Callbacks.Prompts);
        Assert.Equal(["email_link/" + reason + "/view/-/-", "email_link/" + reason + "/success/-/-"], rig.Steps);
    }

    /// <summary>
    /// OnCode is left unset, and the rig then acts as a player who cancels the entry. A null
    /// expectation stands for success: after a creation the account is usable without the code,
    /// while an explicit verification has to report the cancellation.
    /// </summary>
    [Theory]
    [InlineData(AuthContext.Create, null)]
    [InlineData(AuthContext.Verify, LoginError.VerificationCancelled)]
    public void A_cancelled_code_entry_answers_the_current_account_unless_verifying(AuthContext context, LoginError? expected)
    {
        rig.Context.SaveAndSetSession(Stored(1, 11, "a"));
        rig.Identity.On(nameof(IdentityServiceBase.RequestAuthCode), SignInRig.Ok(VerificationMethod.Code));
        var email = new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, "ann@example.com", null);
        var result = SignInRig.Done(Launcher.VerifyEmailLinkOrCode(VerificationMethod.Code, email, context));
        Assert.Equal(expected, result.IsSuccessful ? null : result.ErrorValue.LoginError);
        // A submitted code is sent with RefreshToken, so the absence of that call shows that the
        // cancelled entry sent nothing.
        Assert.DoesNotContain(nameof(IdentityServiceBase.RefreshToken), rig.Identity.Operations);
    }
}
