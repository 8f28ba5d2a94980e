/*
 * Checks the e-mail side of the sign-in at two levels: single steps such as the start, the
 * confirmation and the code prompt, and whole commands such as VerifyEmail and UpdateEmail that
 * chain them. Service answers are queued on the rig first, and the player is played by callbacks
 * (OnChallenge, OnCaptcha, OnConfirm, OnCode) that act on the flow they are given. The tests then
 * compare the result with the service calls, the prompts and the tracked steps. Calls, prompts and
 * steps add up over a test, so one that runs two commands sees both in the lists.
 */
using Quorvel.Authentication;
using Quorvel.Authentication.Command;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using Quorvel.Drak.Services.Messaging;
using C = Quorvel.Drak.Services.Identity.IdentityServiceErrorCategory;

namespace Kit.Tests.Identity.SignIn;

/// <summary>E-mail authentication, codes and confirmations; account verification, e-mail change and impersonation.</summary>
public sealed class EmailCommandTests : IDisposable
{
    private const string Email = "ann@example.com";
    /// <summary>
    /// Detail text of a challenge that can be solved: the captcha entry sits under
    /// security_challenge_options and has an id and a label. Without that entry the start is
    /// treated as a server fault, as the test with "{}" shows.
    /// </summary>
    private const string CaptchaDetail = "{\"security_challenge_options\":{\"captcha\":{\"id\":\"cap\",\"label\":\"https://captcha.example/\"}}}";

    private readonly SignInRig rig = new();

    public void Dispose() => rig.Dispose();

    private CommandLauncher Launcher => rig.Context.CommandLauncher;

    /// <summary>
    /// A successful start of the e-mail login. With verification set to true, a code entry follows
    /// once the address is known or the player has confirmed it.
    /// </summary>
    private static Result<InitEmailAuthResult?, IdentityServiceError> Started(bool verification) =>
        SignInRig.Ok<InitEmailAuthResult?>(new InitEmailAuthResult { RequireVerification = verification });

    [Fact]
    public void A_captcha_demanded_at_the_start_is_shown_once_and_the_start_repeated_with_its_answer()
    {
        // Both starts are answered with the same challenge, the second one although it carries the
        // captcha's answer. The command must give up at that point, because showing the captcha
        // again for each refusal could go on without end.
        rig.Identity.On(nameof(IdentityServiceBase.InitEmailAuth),
            ScriptedIdentityService.Failure<InitEmailAuthResult?>(C.SecurityChallenge, detail: CaptchaDetail),
            ScriptedIdentityService.Failure<InitEmailAuthResult?>(C.SecurityChallenge, detail: CaptchaDetail));
        rig.Callbacks.OnChallenge = _ => Task.FromResult(SecurityMethodChoice.Captcha);
        rig.Callbacks.OnCaptcha = flow => flow.CompleteChallenge("solved");

        var result = SignInRig.Done(Launcher.InitEmailAuth(Email, AuthContext.Create, "Login", null));

        Assert.Equal(LoginError.SecurityChallenge, result.ErrorValue.LoginError);
        Assert.Equal("Failed to resolve the security challenge with the captcha token.", result.ErrorInfo!.Message);
        Assert.Equal(new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, Email, null), result.ErrorValue.LoginCredentials);
        // Argument 2 is the captcha answer. It is null in the first start and "solved" in the
        // second, and the list also shows that there was no third.
        Assert.Equal([null, "solved"], rig.Identity.Calls.Select(c => c.Arguments[2]));
        Assert.Single(rig.Callbacks.Prompts, p => p.StartsWith("captcha", StringComparison.Ordinal));
    }

    /// <summary>
    /// The action name passed in opens the message: "Attach" gives "Attach email failed at
    /// initializing email auth: bad address". The second answer is a challenge whose detail is an
    /// empty object, so there is no captcha to show, and the result is ServerInternal and not
    /// SecurityChallenge.
    /// </summary>
    [Fact]
    public void A_start_failure_names_the_action_and_a_challenge_without_captcha_is_a_server_fault()
    {
        rig.Identity.On(nameof(IdentityServiceBase.InitEmailAuth),
            ScriptedIdentityService.Failure<InitEmailAuthResult?>(C.InvalidEmailAddress, "bad address"),
            ScriptedIdentityService.Failure<InitEmailAuthResult?>(C.SecurityChallenge, detail: "{}"));
        var first = SignInRig.Done(Launcher.InitEmailAuth(Email, AuthContext.Recover, "Attach", null));
        Assert.Equal((LoginError.InvalidEmailAddress, "Attach email failed at initializing email auth: bad address"), (first.ErrorValue.LoginError, first.ErrorInfo!.Message));
        var second = SignInRig.Done(Launcher.InitEmailAuth(Email, AuthContext.Recover, "Attach", null));
        Assert.Equal(LoginError.ServerInternal, second.ErrorValue.LoginError);
        Assert.EndsWith("Server should not return a security challenge other than Captcha for email auth initialization.", second.ErrorInfo!.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Follows VerifyEmail for a known address: start, question whether a user account exists, code
    /// entry, check of the code. The "true" answer skips the confirmation, so there is no opt-in
    /// decision and CreatingAccount is false. The token from the check replaces the code in the
    /// credentials that are returned.
    /// </summary>
    [Fact]
    public void An_address_with_a_user_account_asks_for_no_confirmation_and_creates_nothing()
    {
        rig.Identity.On(nameof(IdentityServiceBase.InitEmailAuth), Started(true))
            .On(nameof(IdentityServiceBase.UserAccountExists), SignInRig.Ok(true))
            .On(nameof(IdentityServiceBase.VerifyEmailAuth), SignInRig.Ok<VerifyEmailAuthResult?>(new VerifyEmailAuthResult { Token = "email-token" }));
        rig.Callbacks.OnCode = flow => flow.SubmitCode("424242");

        var result = SignInRig.Done(Launcher.VerifyEmail(Email, AuthContext.CreateOrRecover));

        var verified = result.SuccessValue;
        Assert.Equal((false, null), (verified.CreatingAccount, verified.OptInDecision));
        Assert.Equal(new LoginCredentials(AuthenticationMethod.EmailToken, Email, "email-token"), verified.LoginCredentials);
        Assert.DoesNotContain(rig.Callbacks.Prompts, p => p.StartsWith("confirm", StringComparison.Ordinal));
        Assert.Equal([Email, "424242", "en_US"], rig.Identity.ArgumentsOf("VerifyEmailAuth"));
    }

    /// <summary>
    /// The service does not know the address, so the player is asked before any code. The refusal
    /// ends the command there, which is why no answer for VerifyEmailAuth is queued. The steps show
    /// the order: the start succeeds, the question is viewed, then it is cancelled.
    /// </summary>
    [Fact]
    public void A_new_address_is_confirmed_with_the_player_and_a_refusal_cancels_the_login()
    {
        rig.Identity.On(nameof(IdentityServiceBase.InitEmailAuth), Started(true)).On(nameof(IdentityServiceBase.UserAccountExists), SignInRig.Ok(false));
        rig.Callbacks.OnConfirm = (_, _) => new ConfirmCreateResult(false, null);
        var result = SignInRig.Done(Launcher.VerifyEmail(Email, AuthContext.Recover));
        Assert.Equal((LoginError.SecuringCanceledLogin, "User doesn't confirm creating account with email: " + Email), (result.ErrorValue.LoginError, result.ErrorInfo!.Message));
        Assert.Equal(["email/connect/success/verification_required/5", "email/create_confirm/view/optin_requested/6", "email/create_confirm/cancel/optin_requested/7"], rig.Steps);
    }

    /// <summary>
    /// In the second row the player's answer still says opt-in, but the consent was not on offer,
    /// so the result has to be null. Passing the true on would record a consent that the player was
    /// not asked for.
    /// </summary>
    [Theory]
    [InlineData(true, true, "optin_requested", true)]
    [InlineData(false, true, "na", false)]
    public void The_consent_is_offered_as_the_messaging_service_says_when_the_account_exists(bool show, bool optIn, string context, bool offered)
    {
        rig.Messaging.ConsentAnswer = Result<ShowOptInConsentResult, ShowOptInConsentError>.Success(new ShowOptInConsentResult(show, false));
        rig.Callbacks.OnConfirm = (_, _) => new ConfirmCreateResult(true, optIn);
        var credentials = new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, Email, null);

        var result = SignInRig.Done(Launcher.PromptConfirmAccountCreation(credentials, accountExists: true));

        Assert.Equal(offered ? optIn : null, result.SuccessValue);
        Assert.Equal([Email], rig.Messaging.ConsentQuestions);
        Assert.Equal($"confirm {Email} {offered}", rig.Callbacks.Prompts.Single());
        Assert.Equal("email/create_confirm/view/" + context + "/6", rig.Steps[0]);
    }

    [Fact]
    public void Without_the_account_exists_flag_the_consent_is_always_offered_and_messaging_never_asked()
    {
        // The messaging service would answer with an error, but the empty question list shows that
        // it isn't asked. The consent is offered all the same, and a player who decides nothing
        // gives a null result and the step detail "na".
        rig.Messaging.ConsentAnswer = Result<ShowOptInConsentResult, ShowOptInConsentError>.Error(ShowOptInConsentError.InternalError);
        var result = SignInRig.Done(Launcher.PromptConfirmAccountCreation(new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, Email, null), false));
        Assert.Null(result.SuccessValue);
        Assert.Empty(rig.Messaging.ConsentQuestions);
        Assert.Equal(["email/create_confirm/view/optin_requested/6", "email/create_confirm/submit/na/7"], rig.Steps);
    }

    /// <summary>
    /// A malformed code leads to one new start, which sends another code, and the submit answers
    /// Expired so that the player knows to enter the new one. The two operations at the end show
    /// that the cancel calls no service.
    /// </summary>
    [Fact]
    public void A_malformed_code_sends_one_new_code_and_answers_expired()
    {
        rig.Identity.On(nameof(IdentityServiceBase.VerifyEmailAuth), ScriptedIdentityService.Failure<VerifyEmailAuthResult?>(C.AuthMalformed))
            .On(nameof(IdentityServiceBase.InitEmailAuth), Started(true));
        Result<AuthSecretError>? answer = null;
        // Submits from inside the prompt and keeps the answer for the checks below. The cancel is
        // needed because a refused code leaves the prompt open, and the command would go on
        // waiting for another entry.
        rig.Callbacks.OnCode = flow =>
        {
            answer = SignInRig.Done(flow.SubmitCode("bad"));
            flow.Cancel();
        };
        var result = SignInRig.Done(Launcher.PromptEmailVerification(Email, AuthContext.Create));
        Assert.Equal(AuthSecretError.Expired, answer!.ErrorValue);
        Assert.Equal(AuthSecretError.Cancel, result.ErrorValue);
        Assert.Equal(["VerifyEmailAuth", "InitEmailAuth"], rig.Identity.Operations);
    }

    /// <summary>
    /// Runs the code loop twice to show which service call a resend uses: RequestAuthCode for
    /// Recover and VerifyAccount for Verify. Opening the loop asks for no code, since each run adds
    /// just one call. Cancelling counts as success with a null value, so a caller has to check for
    /// null before it uses the credentials.
    /// </summary>
    [Fact]
    public void A_cancelled_code_loop_answers_success_without_credentials_and_the_codes_are_asked_by_context()
    {
        rig.Identity.On(nameof(IdentityServiceBase.RequestAuthCode), SignInRig.Ok(VerificationMethod.Link))
            .On(nameof(IdentityServiceBase.VerifyAccount), SignInRig.Ok(VerificationMethod.Code));
        Result<AuthSecretError>? resent = null;
        rig.Callbacks.OnCode = flow =>
        {
            resent = SignInRig.Done(flow.ResendCode());
            flow.Cancel();
        };
        var result = SignInRig.Done(Launcher.PromptAuthCodeLoop(Email, AuthContext.Recover));
        Assert.True(result.IsSuccessful);
        Assert.Null(result.SuccessValue);
        // The service answers that it sent a link, but this prompt can take nothing but a code, so
        // the resend is reported as failed.
        Assert.Equal((AuthSecretError.InvalidVerificationMethod, "Wrong Verification method in response: Link"), (resent!.ErrorValue, resent.ErrorInfo!.Message));

        SignInRig.Done(Launcher.PromptAuthCodeLoop(Email, AuthContext.Verify));
        // The callback has run again and replaced the captured variable, so this is the answer of
        // the second loop, where the service did send a code.
        Assert.True(resent.IsSuccessful);
        Assert.Equal(["RequestAuthCode", "VerifyAccount"], rig.Identity.Operations);
    }

    /// <summary>
    /// Goes through the conditions in order: no account at all, an account without a user, and a
    /// user whose e-mail is already verified. Each one is decided from the local account, so the
    /// service gets no call.
    /// </summary>
    [Fact]
    public void Verifying_the_account_needs_an_unverified_e_mail_and_asks_nothing_otherwise()
    {
        Assert.Equal(VerifyError.Preconditions, SignInRig.Done(Launcher.VerifyAccount()).ErrorValue.Error);
        var account = SignInRig.Account(1, 11, "t");
        rig.Context.SaveAndSetSession(account);
        Assert.Equal(VerifyError.Preconditions, SignInRig.Done(Launcher.VerifyAccount()).ErrorValue.Error);
        // Changes the account after it was made current. The next command sees the change because
        // the context holds this same object.
        account.UserAccount = new UserAccount(new Yelmid(4), null, new EmailState { Id = Email, Verified = true }, null, null, null, null);
        Assert.Equal(VerifyError.AlreadyVerified, SignInRig.Done(Launcher.VerifyAccount()).ErrorValue.Error);
        Assert.Empty(rig.Identity.Calls);
    }

    /// <summary>
    /// The kit's own text replaces the server's "srv" for the two address categories, and the
    /// server's text passes through for the others. AccountVerificationFailed and
    /// InvalidEmailAddress share NotVerifiable, and NoConnection becomes ServiceError.
    /// </summary>
    [Theory]
    [InlineData(C.InvalidEmailAddress, VerifyError.NotVerifiable, "invalid email address.")]
    [InlineData(C.AlreadyVerified, VerifyError.AlreadyVerified, "srv")]
    [InlineData(C.UndeliverableEmailAddress, VerifyError.UndeliverableEmailAddress, "undeliverable email address.")]
    [InlineData(C.AccountVerificationFailed, VerifyError.NotVerifiable, "srv")]
    [InlineData(C.NoConnection, VerifyError.ServiceError, "srv")]
    public void A_refused_verification_is_reported_with_its_text(C category, VerifyError expected, string text)
    {
        var account = SignInRig.Account(1, 11, "t");
        account.UserAccount = new UserAccount(new Yelmid(4), null, new EmailState { Id = Email }, null, null, null, null);
        rig.Context.SaveAndSetSession(account);
        rig.Identity.On(nameof(IdentityServiceBase.VerifyAccount), ScriptedIdentityService.Failure<VerificationMethod>(category, "srv"));
        var error = SignInRig.Done(Launcher.VerifyAccount()).ErrorValue;
        Assert.Equal((expected, "Verify account failed at requesting AuthCode - " + text), (error.Error, error.ErrMesg));
        // The last step carries the whole message as its detail, so a changed wording also changes
        // what is tracked.
        Assert.Equal("user_account/verify/fail/Verify account failed at requesting AuthCode - " + text + "/20", rig.Steps[^1]);
    }

    [Fact]
    public void An_e_mail_change_refused_as_access_denied_is_a_precondition_failure()
    {
        rig.Context.SaveAndSetSession(SignInRig.Account(1, 11, "t"));
        rig.Identity.On(nameof(IdentityServiceBase.UpdateEmail), Result<IdentityServiceError>.Error(ScriptedIdentityService.Error(C.AccessDenied)));
        var result =
            SignInRig.Done(Launcher.UpdateEmail(new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, Email, null)));
        Assert.Equal("UpdateEmail failed: Attempt to update an unverified email.", result.ErrorInfo!.Message);
        // The error is one of two kinds. Mapping the first kind to Unknown makes the check fail if
        // the refusal does not arrive as a login error.
        Assert.Equal(LoginError.Preconditions, result.ErrorValue.Match(_ => LoginError.Unknown, r => r.LoginError));
    }

    /// <summary>
    /// An e-mail change takes two calls: UpdateEmail starts it, and ConfirmUpdateEmail ends it with
    /// the code that the player entered. The reply to the second call is an updated account, which
    /// replaces the current one and its token.
    /// </summary>
    [Fact]
    public void A_confirmed_e_mail_change_saves_the_updated_account()
    {
        rig.Context.SaveAndSetSession(SignInRig.Account(1, 11, "t"));
        rig.Identity.On(nameof(IdentityServiceBase.UpdateEmail), Result<IdentityServiceError>.Success())
            .On(nameof(IdentityServiceBase.ConfirmUpdateEmail), SignInRig.Ok(SignInRig.Updated(1, "after-change")));
        rig.Callbacks.OnCode = flow => flow.SubmitCode("777");
        var result =
            SignInRig.Done(Launcher.UpdateEmail(new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, Email, null)));
        Assert.Equal("after-change", result.SuccessValue.YelmisToken!.Token);
        // The confirmation is sent with the install credentials of the current account, whose
        // install id is 11.
        Assert.Equal(new InstallCredentials(11, "secret-11"), rig.Identity.ArgumentsOf("ConfirmUpdateEmail")[1]);
        Assert.Contains("email_edit/email_updated/success/-/4", rig.Steps);
    }

    /// <summary>
    /// A call without an impersonated account is refused. A successful one makes the new token
    /// current with install identifier 0, as no install belongs to it. It must not reach the store,
    /// or the next start would sign in as the impersonated player.
    /// </summary>
    [Fact]
    public void Impersonation_switches_the_session_without_storing_and_needs_an_account()
    {
        Assert.Equal(ImpersonateError.Preconditions, SignInRig.Done(Launcher.Impersonate(null)).ErrorValue);
        var result = SignInRig.Done(Launcher.Impersonate(new AccountImpersonated(SignInRig.Game(6), SignInRig.Token("imp"))));
        Assert.True(rig.Context.Impersonating);
        Assert.Equal(("imp", 0L), (result.SuccessValue.YelmisToken!.Token, result.SuccessValue.InstallCredentials!.Identifier));
        Assert.Empty(rig.Accounts.GetAccounts()!);
        Assert.Empty(rig.Steps);
    }
}
