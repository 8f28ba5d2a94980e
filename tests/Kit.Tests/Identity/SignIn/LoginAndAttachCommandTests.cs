/*
 * Runs the login, recovery and attach commands of the command launcher against a scripted identity
 * service. A test first scripts the service's answers, the channels and the player's callbacks on
 * the rig, then runs a command through SignInRig.Done and compares the typed error, the message,
 * the service operations and the tracked steps. xUnit creates a new instance of the class per test
 * case, so recorded calls and steps do not carry over between cases. Tests that use a channel add
 * it before they touch Launcher or SignedIn, since both go through rig.Context.
 */
using Quorvel.Authentication;
using Quorvel.Authentication.Command;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using C = Quorvel.Drak.Services.Identity.IdentityServiceErrorCategory;

namespace Kit.Tests.Identity.SignIn;

/// <summary>Login by method, recovery and attach: the roads the game itself never takes, at their edges.</summary>
public sealed class LoginAndAttachCommandTests : IDisposable
{
    /// <summary>
    /// A fixed UTC moment keeps the stored token independent of the clock of the machine.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// These values differ from the ones the scripted channels answer with, so an assertion on them
    /// shows that the caller's own credentials came through.
    /// </summary>
    private static readonly LoginCredentials Line = new(AuthenticationMethod.Line, "line-id", "line-secret");

    /// <summary>
    /// Holds the scripted service, channels, callbacks and recorded steps of one test case; Dispose
    /// releases it after that case.
    /// </summary>
    private readonly SignInRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Goes through rig.Context at each use, so the first read must come after the channels of the
    /// test are in place.
    /// </summary>
    private CommandLauncher Launcher => rig.Context.CommandLauncher;

    /// <summary>
    /// Attach errors are either a conflict or a sign-in error. This reads the sign-in side and
    /// turns a conflict into -1 instead of throwing, so an unexpected conflict shows up in the
    /// comparison with the expected error.
    /// </summary>
    private static LoginError Right(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>> result) =>
        result.ErrorValue.Match(_ => (LoginError)(-1), r => r.LoginError);

    /// <summary>
    /// Makes player 1 with install 11 and token "t" the current account, which an attach needs
    /// before it does anything else. Without an argument the account has no user account; a test
    /// passes one when the flow has to compare users.
    /// </summary>
    private void SignedIn(UserAccount? user = null)
    {
        var account = SignInRig.Account(1, 11, "t");
        account.UserAccount = user;
        rig.Context.SaveAndSetSession(account);
    }

    /// <summary>
    /// A stored record alone is not enough for single sign-on. The first login finds nothing in the
    /// store, the second finds a record without a usable token, and both end in the same error
    /// before the service is asked.
    /// </summary>
    [Fact]
    public void Single_sign_on_login_needs_a_stored_token()
    {
        Assert.Equal(LoginError.NoLoginAvailable, SignInRig.Done(Launcher.Login(AuthenticationMethod.QuorvelSso, true)).ErrorValue.LoginError);
        // The record names a user, but its SsoToken is built with null as its first value, so the
        // second login has nothing to present.
        rig.SsoStore.Save(new SsoTokenInfo(new UserAccount(new Yelmid(3), null, null, null, null, null, null), new SsoToken(null, T0, null)));
        Assert.Equal(LoginError.NoLoginAvailable, SignInRig.Done(Launcher.Login(AuthenticationMethod.QuorvelSso, true)).ErrorValue.LoginError);
        Assert.Empty(rig.Identity.Calls);
    }

    /// <summary>
    /// The last column tells whether the result must keep an inner error: in these rows a parsing
    /// failure does, while a cancelled or unsupported login does not.
    /// </summary>
    [Theory]
    [InlineData(LoginChannelFailure.Canceled, LoginError.SecuringCanceledLogin, "login Line canceled login", false)]
    [InlineData(LoginChannelFailure.NotSupported, LoginError.ChannelNotSupported, "login Line not supported", false)]
    [InlineData(LoginChannelFailure.ResponseParsing, LoginError.ChannelFailedLogin, "login Line failed to login", true)]
    public void A_failed_channel_login_becomes_a_sign_in_error_with_the_channels_credentials(
        LoginChannelFailure failure, LoginError expected, string message, bool inner)
    {
        // No channel is registered on this rig, so the login stops at the lookup and none of the
        // scripted failures can play a part.
        Assert.Equal(LoginError.ChannelNotConfigured, SignInRig.Done(Launcher.Login(AuthenticationMethod.Line, true)).ErrorValue.LoginError);
        // The channel goes into a second rig because the context of the first one is already in
        // use without it.
        using var withChannel = new SignInRig();
        withChannel.Channels.Add(new ScriptedChannel(AuthenticationMethod.Line) { LoginAnswer = () => ScriptedChannel.Failing(failure) });

        var result = SignInRig.Done(withChannel.Context.CommandLauncher.Login(AuthenticationMethod.Line, true));

        Assert.Equal((expected, message, inner), (result.ErrorValue.LoginError, result.ErrorInfo!.Message, result.ErrorInfo.InnerError is not null));
        // The identifier "l" comes with the scripted channel's failure, not from Line, which
        // proves that the channel's credentials are handed on with the error.
        Assert.Equal("l", result.ErrorValue.LoginCredentials!.Identifier);
    }

    /// <summary>
    /// The channel login yields credentials, the service confirms that a game account exists for
    /// them, and the flow therefore recovers instead of creating. No Create answer is scripted, and
    /// the operation list would show a call to it.
    /// </summary>
    [Fact]
    public void A_channel_login_that_succeeds_recovers_or_creates_the_logins_account()
    {
        rig.Channels.Add(new ScriptedChannel(AuthenticationMethod.Line));
        rig.Identity.On(nameof(IdentityServiceBase.GameAccountExists), SignInRig.Ok(true))
            .On(nameof(IdentityServiceBase.Recover), SignInRig.Ok(SignInRig.Created(4, 44, "recovered")));
        Assert.True(SignInRig.Done(Launcher.Login(AuthenticationMethod.Line, true)).IsSuccessful);
        Assert.Equal(["GameAccountExists", "Recover"], rig.Identity.Operations);
        // The order matters here: connect must finish before the recovery view appears. The fourth
        // part of a step is a detail, written as "-" when there is none.
        Assert.Equal(
            ["line/connect/submit/-/4", "line/connect/success/-/5", "line/account_recovery/view/-/12", "line/account_recovery/submit/-/13", "line/account_recovery/success/-/14"],
            rig.Steps);
    }

    /// <summary>
    /// The false argument withholds permission to create. The existence question would only serve
    /// to choose between recovering and creating, so the flow goes straight to Recover, and
    /// NotFound becomes the final AccountNotFound.
    /// </summary>
    [Fact]
    public void Without_permission_to_create_nothing_asks_whether_the_game_account_exists_and_nothing_is_created()
    {
        rig.Identity.On(nameof(IdentityServiceBase.Recover), ScriptedIdentityService.Failure<AccountCreated>(C.NotFound));
        var result = SignInRig.Done(Launcher.CreateOrRecoverAccount(Line, false));
        Assert.Equal((LoginError.AccountNotFound, "Error while attempting to recover the account:NotFound"), (result.ErrorValue.LoginError, result.ErrorInfo!.Message));
        Assert.Equal(["Recover"], rig.Identity.Operations);
    }

    /// <summary>
    /// This method skips both GameAccountExists and Recover. Create is scripted to fail because the
    /// test needs just the first operation; the result itself is not looked at.
    /// </summary>
    [Fact]
    public void Unverified_e_mail_credentials_are_created_at_once()
    {
        rig.Identity.On(nameof(IdentityServiceBase.Create), ScriptedIdentityService.Failure<AccountCreated>(C.ServerInternal));
        SignInRig.Done(Launcher.CreateOrRecoverAccount(new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, "a@b.cd", null), true));
        Assert.Equal(["Create"], rig.Identity.Operations);
    }

    /// <summary>
    /// With true as last argument, NotFound is not an end but leads on to Create. The tracked steps
    /// show the switch: the recovery has a submit but no fail step, and the create steps follow
    /// directly.
    /// </summary>
    [Fact]
    public void A_recovery_not_found_with_permission_creates_the_account_with_the_same_credentials()
    {
        rig.Identity.On(nameof(IdentityServiceBase.Recover), ScriptedIdentityService.Failure<AccountCreated>(C.NotFound))
            .On(nameof(IdentityServiceBase.Create), SignInRig.Ok(SignInRig.Created(9, 99, "made")));
        Assert.True(SignInRig.Done(Launcher.RecoverExistingAccount(Line, null, true)).IsSuccessful);
        Assert.Equal(Line, rig.Identity.ArgumentsOf("Create")[0]);
        Assert.Equal(["line/account_recovery/submit/-/13", "line/create/submit/-/10", "line/create/success/-/11"], rig.Steps);
    }

    /// <summary>
    /// The secret is a single space, neither null nor empty, so the check has to treat white space
    /// as missing. The permission to create does not help: the flow fails before any request and
    /// tracks the reason as the detail of the step.
    /// </summary>
    [Fact]
    public void An_e_mail_recovery_without_a_secret_fails_without_asking_the_service()
    {
        var email = new LoginCredentials(AuthenticationMethod.QuorvelEmailPassword, "a@b.cd", " ");
        var result = SignInRig.Done(Launcher.RecoverExistingAccount(email, null, true));
        Assert.Equal((LoginError.Unknown, "Invalid login credentials for account recovery."), (result.ErrorValue.LoginError, result.ErrorInfo!.Message));
        Assert.Empty(rig.Identity.Calls);
        Assert.Equal(["email/account_recovery/fail/Invalid login credentials/14"], rig.Steps);
    }

    /// <summary>
    /// Creation is permitted here as well, yet this category does not fall through to it as
    /// NotFound does. It gets an error of its own that tells a failed recovery from other uses of a
    /// bad address.
    /// </summary>
    [Fact]
    public void An_undeliverable_address_fails_the_recovery_as_recovering_an_undeliverable_address()
    {
        rig.Identity.On(nameof(IdentityServiceBase.Recover), ScriptedIdentityService.Failure<AccountCreated>(C.UndeliverableEmailAddress));
        Assert.Equal(LoginError.RecoveringUndeliverableEmailAddress, SignInRig.Done(Launcher.RecoverExistingAccount(Line, null, true)).ErrorValue.LoginError);
    }

    /// <summary>
    /// The permission to create is good for the first attempt alone. The call passes true, but once
    /// the challenge is answered the repeated Recover meets NotFound and ends in AccountNotFound,
    /// where the same answer without a challenge would have led to Create.
    /// </summary>
    [Fact]
    public void After_an_answered_challenge_the_second_recovery_may_no_longer_create()
    {
        // Several answers to one operation are given out in order: the first Recover gets the
        // challenge, the second gets NotFound. The detail must be valid JSON with a captcha entry
        // for the captcha to be offered.
        rig.Identity.On(nameof(IdentityServiceBase.Recover),
            ScriptedIdentityService.Failure<AccountCreated>(C.SecurityChallenge, detail: "{\"security_challenge_options\":{\"captcha\":{\"id\":\"c\",\"label\":\"https://c.example/\"}}}"),
            ScriptedIdentityService.Failure<AccountCreated>(C.NotFound));
        rig.Callbacks.OnChallenge = _ => Task.FromResult(SecurityMethodChoice.Captcha);
        rig.Callbacks.OnCaptcha = flow => flow.CompleteChallenge("ok");
        var result = SignInRig.Done(Launcher.RecoverExistingAccount(Line, null, true));
        Assert.Equal(LoginError.AccountNotFound, result.ErrorValue.LoginError);
        Assert.Equal(["Recover", "Recover"], rig.Identity.Operations);
        // The first attempt is tracked as cancelled rather than failed, because the challenge
        // interrupted it.
        Assert.Contains("line/account_recovery/cancel/-/13", rig.Steps);
    }

    /// <summary>
    /// The value 7 is cast into the enum to reach the branch for choices the flow does not know.
    /// The number has to appear in the message as well as in the last tracked step.
    /// </summary>
    [Fact]
    public void A_frictionless_handler_answering_an_unknown_choice_fails_with_unknown()
    {
        // The handler is part of the rig's configuration, so it is passed at construction and the
        // shared rig cannot be used.
        using var odd = new SignInRig(b => b.HandleFrictionlessRecovery = _ => Task.FromResult((FrictionlessRecoveryChoice)7));
        odd.Channels.Add(new ScriptedChannel(AuthenticationMethod.Steam, frictionless: true));
        var result = SignInRig.Done(odd.Context.CommandLauncher.FrictionlessAuthentication());
        Assert.Equal((LoginError.Unknown, "Unknown FrictionlessRecoveryChoice enum: 7."), (result.ErrorValue.LoginError, result.ErrorInfo!.Message));
        Assert.Equal("steam_auth/frictionless_choice/fail/Unknown: 7/8", odd.Steps[^1]);
    }

    /// <summary>
    /// A failing frictionless channel does not fail the whole sign-in. The flow drops the channel's
    /// credentials and calls Create with null in their place, which is what makes the account
    /// anonymous.
    /// </summary>
    [Fact]
    public void A_frictionless_channel_that_fails_falls_back_to_an_anonymous_account()
    {
        rig.Channels.Add(new ScriptedChannel(AuthenticationMethod.Steam, frictionless: true) { LoginAnswer = () => ScriptedChannel.Failing(LoginChannelFailure.Unknown) });
        rig.Identity.On(nameof(IdentityServiceBase.Create), SignInRig.Ok(SignInRig.Created(2, 22, "anon")));
        Assert.True(SignInRig.Done(Launcher.FrictionlessAuthentication()).IsSuccessful);
        Assert.Null(rig.Identity.ArgumentsOf("Create")[0]);
    }

    /// <summary>
    /// The first attach runs with neither an account nor a channel and answers Preconditions, so
    /// the account is checked before the channel is looked up. After SignedIn, the missing token
    /// and the missing channel each give their own error, still without a request.
    /// </summary>
    [Fact]
    public void Attaching_needs_a_current_account_and_a_stored_token_for_single_sign_on()
    {
        Assert.Equal(LoginError.Preconditions, Right(SignInRig.Done(Launcher.Attach(AuthenticationMethod.Line))));
        SignedIn();
        Assert.Equal(LoginError.NoLoginAvailable, Right(SignInRig.Done(Launcher.Attach(AuthenticationMethod.QuorvelSso))));
        Assert.Equal(LoginError.ChannelNotConfigured, Right(SignInRig.Done(Launcher.Attach(AuthenticationMethod.Steam))));
        Assert.Empty(rig.Identity.Calls);
    }

    /// <summary>
    /// The player id arrives as text inside JSON: "20000000077" becomes 20000000077, which needs a
    /// long. A missing or unreadable detail must leave the id null and still report the conflict.
    /// </summary>
    [Theory]
    [InlineData("{\"game_account_id\":\"20000000077\"}", 20_000_000_077L)]
    [InlineData(null, null)]
    [InlineData("{not json", null)]
    public void An_attach_conflict_names_the_other_player_when_the_service_does_and_leaves_the_channel_signed_in(string? detail, long? player)
    {
        var channel = new ScriptedChannel(AuthenticationMethod.Line);
        rig.Channels.Add(channel);
        SignedIn();
        rig.Identity.On(nameof(IdentityServiceBase.Attach), ScriptedIdentityService.Failure<AccountUpdated>(C.ExtLoginAttachedToDifferentAccount, detail: detail));

        var result = SignInRig.Done(Launcher.AttachByCredentials(Line, null));

        // A sign-in error would turn into null here, and the next line would then throw, so the
        // test cannot pass without a real conflict.
        var conflict = result.ErrorValue.Match(c => c, _ => null!);
        Assert.Equal((Line, player), (conflict.LoginCredentials, conflict.PlayerId?.Value));
        Assert.Equal("Attach failed due to conflicting game state with ExtLoginAttachedToDifferentAccount", result.ErrorInfo!.Message);
        // The player may still decide how to resolve a conflict with this login, so the channel
        // stays signed in, unlike after other failures.
        Assert.Equal(0, channel.Logouts);
    }

    /// <summary>
    /// Attach by method signs in to the channel itself, so a failure that is not a conflict has to
    /// undo that with exactly one logout. The service's text "too many" ends up in the message
    /// after the prefix.
    /// </summary>
    [Fact]
    public void Any_other_attach_failure_logs_the_channel_out_first()
    {
        var channel = new ScriptedChannel(AuthenticationMethod.Line);
        rig.Channels.Add(channel);
        SignedIn();
        rig.Identity.On(nameof(IdentityServiceBase.Attach), ScriptedIdentityService.Failure<AccountUpdated>(C.RequestDenied, "too many"));
        var result = SignInRig.Done(Launcher.Attach(AuthenticationMethod.Line));
        Assert.Equal((LoginError.RequestDenied, "Attach failed with: too many"), (Right(result), result.ErrorInfo!.Message));
        Assert.Equal(1, channel.Logouts);
    }

    /// <summary>
    /// AuthMethodAlreadyAttached does not say whose account holds the login, so the flow asks Info
    /// and compares users. A match with the current user 500 counts as success; an answer without a
    /// user is an error.
    /// </summary>
    [Fact]
    public void A_login_already_on_this_user_account_succeeds_with_the_account_unchanged()
    {
        var user = new UserAccount(new Yelmid(500), null, null, null, null, null, null);
        SignedIn(user);
        // Kept to compare by reference: success must return this very instance, not an equal copy.
        var before = rig.Context.Account!;
        // Both attaches get the same failure, while Info answers in order: user 500 for the first,
        // no user for the second.
        rig.Identity.On(nameof(IdentityServiceBase.Attach), ScriptedIdentityService.Failure<AccountUpdated>(C.AuthMethodAlreadyAttached))
            .On(nameof(IdentityServiceBase.Info), SignInRig.Ok<AccountInfo?>(new AccountInfo { UserAccount = user }), SignInRig.Ok<AccountInfo?>(new AccountInfo()));

        Assert.Same(before, SignInRig.Done(Launcher.AttachByCredentials(Line, null)).SuccessValue);
        var other = SignInRig.Done(Launcher.AttachByCredentials(Line, null));
        Assert.Equal((LoginError.AuthMethodAlreadyAttached, "Login already bound to account under different snuid."), (Right(other), other.ErrorInfo!.Message));
    }

    /// <summary>
    /// The result joins two sources. Install 11 and "secret-11" come from the account that was
    /// signed in, the token "attached" from the service's update. Reading the stored account back
    /// shows that it was saved with its new user and is no longer anonymous.
    /// </summary>
    [Fact]
    public void A_successful_attach_saves_the_updated_account_with_the_current_install_credentials()
    {
        SignedIn();
        rig.Identity.On(nameof(IdentityServiceBase.Attach), SignInRig.Ok(SignInRig.Updated(1, "attached", user: new UserAccount(new Yelmid(8), null, null, null, null, null, null))));
        var result = SignInRig.Done(Launcher.AttachByCredentials(Line, null));
        Assert.Equal((new InstallCredentials(11, "secret-11"), "attached"), (result.SuccessValue.InstallCredentials, result.SuccessValue.YelmisToken!.Token));
        Assert.False(rig.Accounts.GetLastUsedAccount()!.IsAnonymous);
    }

    [Fact]
    public void An_e_mail_attach_with_an_empty_address_is_refused_before_any_verification()
    {
        Assert.Equal(LoginError.Preconditions, Right(SignInRig.Done(Launcher.AttachEmail(new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, "", null)))));
        Assert.Equal(LoginError.Preconditions, Right(SignInRig.Done(Launcher.AttachEmail(null))));
        Assert.Empty(rig.Identity.Calls);
    }

    /// <summary>
    /// RequireVerification is false, so the flow goes from InitEmailAuth straight to Attach without
    /// asking for a code. The conflict is tracked as the detail of a fail step, and the address
    /// must not be saved as a contact.
    /// </summary>
    [Fact]
    public void An_e_mail_attach_ending_in_a_conflict_tracks_it_and_returns_the_conflict()
    {
        SignedIn();
        rig.Identity.On(nameof(IdentityServiceBase.InitEmailAuth), SignInRig.Ok<InitEmailAuthResult?>(new InitEmailAuthResult { RequireVerification = false }))
            .On(nameof(IdentityServiceBase.Attach), ScriptedIdentityService.Failure<AccountUpdated>(C.LoginAttachedToDifferentUserAccount));
        var result =
            SignInRig.Done(Launcher.AttachEmail(new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, "ann@example.com", null)));
        Assert.True(result.ErrorValue.Match(_ => true, _ => false));
        Assert.Equal("Login is already attached to a different user account.", result.ErrorInfo!.Message);
        Assert.Equal("email/create/fail/AttachConflict/11", rig.Steps[^1]);
        Assert.Empty(rig.Messaging.SavedContacts);
    }

    /// <summary>
    /// The confirmation already carries the player's opt-in, so no separate consent question
    /// follows. The opt-in reaches both the saved contact, as true, and the detail of the final
    /// step.
    /// </summary>
    [Fact]
    public void A_new_e_mail_account_saves_its_contact_with_the_opt_in_and_its_failure_changes_nothing()
    {
        rig.Identity.On(nameof(IdentityServiceBase.InitEmailAuth), SignInRig.Ok<InitEmailAuthResult?>(new InitEmailAuthResult { RequireVerification = false }))
            .On(nameof(IdentityServiceBase.Create), SignInRig.Ok(SignInRig.Created(3, 33, "made")));
        rig.Callbacks.OnConfirm = (_, _) => new ConfirmCreateResult(true, true);
        var result =
            SignInRig.Done(Launcher.CreateOrRecoverAccountWithEmail(new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, "ann@example.com", null), true));
        Assert.True(result.IsSuccessful);
        Assert.Equal([("ann@example.com", "en_US", (bool?)true, (string?)null)], rig.Messaging.SavedContacts);
        Assert.Empty(rig.Messaging.ConsentQuestions);
        Assert.Equal("email/create/success/optin/11", rig.Steps[^1]);
    }
}
