/*
 * Exercises the commands beneath the sign-in flow, through the rig's command launcher or by
 * executing them directly. It covers refusal without a usable context, faults and cancels passed
 * on from identity tasks, and security challenges. A challenge arrives as a failed identity call
 * whose detail lists the options; the callbacks choose a method, and a solved captcha makes the
 * failed call run again with the answer attached. Tests therefore script the identity answers and
 * the callbacks first, then compare results, recorded arguments and the exact order of tracked
 * steps.
 */
using Quorvel.Authentication;
using Quorvel.Authentication.Command;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;
using C = Quorvel.Drak.Services.Identity.IdentityServiceErrorCategory;

namespace Kit.Tests.Identity.SignIn;

/// <summary>The standard checks, the forwarding of faults and cancels, and security challenges answered through the callbacks.</summary>
public sealed class CommandFrameworkTests : IDisposable
{
    /// <summary>
    /// The captcha option has both an id and a page address, while the e-mail option has only a
    /// label. That missing id is what makes the EmailAuth choice fail in the table of choices.
    /// </summary>
    private const string CaptchaDetail =
        "{\"security_challenge_options\":{\"captcha\":{\"id\":\"cap-7\",\"label\":\"https://captcha.example/page\"},\"email_authcode\":{\"label\":\"a***@b\"}}}";

    private readonly SignInRig rig = new();

    public void Dispose() => rig.Dispose();

    private static AccountDetails Stored() => SignInRig.Account(1, 11, "old");

    /// <summary>
    /// Queues two answers for the same operation, used in order: the first refresh meets the
    /// challenge, the second succeeds. Tests that end at the challenge leave the second unused,
    /// which they prove by counting a single call.
    /// </summary>
    private void ChallengeThenRefresh() =>
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken),
            ScriptedIdentityService.Failure<AccountUpdated>(C.SecurityChallenge, detail: CaptchaDetail),
            SignInRig.Ok(SignInRig.Updated(1, "after-challenge")));

    [Fact]
    public void A_disposed_or_missing_context_answers_the_precondition_error_at_once_and_calls_nothing()
    {
        rig.Context.Dispose();
        Assert.True(rig.Context.IsDisposed);
        var refused = SignInRig.Done(rig.Context.CommandLauncher.LoginAccount(Stored(), null));
        Assert.Equal((LoginError.Preconditions, null), (refused.ErrorValue.LoginError, refused.ErrorValue.LoginCredentials));

        // Commands are also executed directly with a null context. Each answers with the
        // precondition value of its own error type, so a caller gets a result and not a null
        // reference exception.
        Assert.Equal(LoginError.Preconditions, SignInRig.Done(new CreateNewAccountCommand(null, null).Execute(null)).ErrorValue.LoginError);
        Assert.Equal(LogoutError.Preconditions, SignInRig.Done(new LogoutCommand().Execute(null)).ErrorValue);
        Assert.Equal(ImpersonateError.Preconditions, SignInRig.Done(new ImpersonateCommand(null).Execute(null)).ErrorValue);
        Assert.Equal(VerifyError.Preconditions, SignInRig.Done(new VerifyAccountCommand().Execute(null)).ErrorValue.Error);
        Assert.Equal(AuthSecretError.Preconditions, SignInRig.Done(new PromptEmailVerificationCommand("a@b.cd", AuthContext.Verify).Execute(null)).ErrorValue);
        var attach = SignInRig.Done(new AttachCommand(AuthenticationMethod.Line).Execute(null));
        // A conflict is mapped to Unknown so that it cannot pass for the expected Preconditions.
        Assert.Equal(LoginError.Preconditions, attach.ErrorValue.Match(_ => LoginError.Unknown, r => r.LoginError));

        Assert.Empty(rig.Identity.Calls);
        Assert.Empty(rig.Steps);
    }

    [Fact]
    public void A_faulted_identity_task_faults_the_command_with_the_same_exception()
    {
        var boom = new InvalidOperationException("transport gone");
        rig.Identity.On(nameof(IdentityServiceBase.RefreshToken), _ => Task.FromException<Result<AccountUpdated, IdentityServiceError>>(boom));
        // The task is kept as it is, because its state is what gets checked. It can be read
        // without waiting since the scripted answer is already complete.
        var task = rig.Context.CommandLauncher.LoginAccount(Stored(), null);
        Assert.True(task.IsFaulted);
        // A task wraps its fault in an AggregateException. The inner exception must be the very
        // object thrown, so the command may not wrap or replace it.
        Assert.Same(boom, task.Exception!.InnerException);
        Assert.Null(rig.Context.Account);
    }

    [Fact]
    public void A_cancelled_identity_task_cancels_the_command()
    {
        // Task.FromCanceled throws unless its token is already cancelled, hence the token built
        // with true.
        rig.Identity.On(nameof(IdentityServiceBase.Create), _ => Task.FromCanceled<Result<AccountCreated, IdentityServiceError>>(new CancellationToken(true)));
        Assert.True(rig.Context.CommandLauncher.CreateNewAccount(null, null).IsCanceled);
        Assert.Empty(rig.Accounts.GetAccounts()!);
    }

    [Fact]
    public void A_challenge_answered_through_the_captcha_runs_the_refresh_again_with_the_answer()
    {
        ChallengeThenRefresh();
        rig.Callbacks.OnChallenge = _ => Task.FromResult(SecurityMethodChoice.Captcha);
        rig.Callbacks.OnCaptcha = flow => flow.CompleteChallenge("captcha-answer");

        var result = SignInRig.Done(rig.Context.CommandLauncher.LoginAccount(Stored(), null));

        Assert.Equal("after-challenge", result.SuccessValue.YelmisToken!.Token);
        // Index 1 is the second refresh call and its third argument is the security answer. The
        // identifier "cap-7" comes from the challenge detail, the secret from the captcha
        // callback.
        var answer = (SecurityLoginCredentials)rig.Identity.ArgumentsOf(nameof(IdentityServiceBase.RefreshToken), 1)[2]!;
        Assert.Equal((SecurityLoginType.Captcha, "cap-7", "captcha-answer"), (answer.Type, answer.Identifier, answer.Secret));
        // Nothing follows "challenge " because this login was started without credentials; with
        // credentials, their identifier appears there.
        Assert.Equal(["challenge ", "captcha https://captcha.example/page"], rig.Callbacks.Prompts);
        // The first refresh is tracked as cancelled, not failed. The challenge steps come next,
        // and the repeated refresh is then tracked as a full round of its own.
        Assert.Equal(
        [
            "game_account/refresh/submit/-/1", "game_account/refresh/cancel/-/1",
            "security_challenge/todo_reason/view/-/-", "security_challenge/todo_reason/submit/captcha/-", "captcha/-/view/-/-", "captcha/-/submit/-/-",
            "game_account/refresh/submit/-/1", "game_account/refresh/success/-/2",
        ], rig.Steps);
    }

    [Fact]
    public void A_cancelled_choice_cancels_the_whole_chain_and_only_the_challenges_view_is_tracked()
    {
        // OnChallenge is left unset, so the rig's callbacks cancel the choice. That cancels the
        // task itself, unlike a cancelled captcha, which ends in an error result.
        ChallengeThenRefresh();
        var task = rig.Context.CommandLauncher.LoginAccount(Stored(), null);
        Assert.True(task.IsCanceled);
        Assert.Equal(["game_account/refresh/submit/-/1", "game_account/refresh/cancel/-/1", "security_challenge/todo_reason/view/-/-"], rig.Steps);
        Assert.Single(rig.Identity.Calls);
    }

    [Fact]
    public void Without_a_callbacks_object_a_challenge_ends_cancelled_not_in_a_crash()
    {
        using var bare = new SignInRig();
        // The builder accepts null callbacks and Build puts the no-op object in their place, so
        // the flow has something to call when the challenge comes.
        var settings = new AuthenticationFlowSettings.Builder((AuthenticationFlowCallbacksBase?)null) { HandleFrictionlessRecovery = null }.Build();
        Assert.IsType<AuthenticationFlowCallbacksNoOp>(settings.AuthFlowCallbacks);
        var flow = new AuthenticationFlow(settings, bare.Accounts, bare.Sso, bare.Tracking, bare.Identity, bare.Messaging, bare.Client, bare.Channels);
        // Without a stored account the login would create one and never reach the scripted refresh
        // failure.
        bare.Accounts.Save(Stored());
        bare.Identity.On(nameof(IdentityServiceBase.RefreshToken), ScriptedIdentityService.Failure<AccountUpdated>(C.SecurityChallenge, detail: CaptchaDetail));

        var login = flow.Login(false);
        Assert.True(login.IsCanceled);
        Assert.Null(flow.Account);
    }

    [Fact]
    public void A_failed_challenge_ends_the_command_with_the_challenges_error()
    {
        ChallengeThenRefresh();
        rig.Callbacks.OnChallenge = _ => Task.FromResult(SecurityMethodChoice.Captcha);
        rig.Callbacks.OnCaptcha = flow => flow.Fail(CaptchaChallengeFlowError.Network);

        var result = SignInRig.Done(rig.Context.CommandLauncher.LoginAccount(Stored(), null));
        // The challenge's error becomes the command's error, with the captcha failure kept as the
        // inner error. The refresh is not tried again.
        Assert.Equal(LoginError.CaptchaVerificationFailed, result.ErrorValue.LoginError);
        Assert.Equal("Captcha flow failed.", result.ErrorInfo!.InnerError!.Message);
        Assert.Single(rig.Identity.Calls);
    }

    /// <summary>
    /// Each row holds the choice, the challenge detail, the expected error and message, and the
    /// steps tracked after the submit. An empty array means nothing more is tracked. The value 9
    /// reaches the unknown branch by a cast, and the two captcha rows show that a malformed address
    /// and a missing option end alike.
    /// </summary>
    public static TheoryData<SecurityMethodChoice, string, LoginError, string, string[]> Choices => new()
    {
        { SecurityMethodChoice.Facebook, CaptchaDetail, LoginError.NoLoginAvailable, "Fb security challenge not implemented Facebook.", ["fail/facebook_auth/not implemented"] },
        { SecurityMethodChoice.EmailPassword, CaptchaDetail, LoginError.NoLoginAvailable, "Password not implemented enum: EmailPassword.", ["fail/password/not implemented"] },
        { (SecurityMethodChoice)9, CaptchaDetail, LoginError.NoLoginAvailable, "Unknown SecurityMethodChoice enum: 9.", ["fail/unknown_security_method_choice/unknown"] },
        { SecurityMethodChoice.EmailAuth, CaptchaDetail, LoginError.NoLoginAvailable, "No email id found in securityChallengeInfo, resulution: SecurityMethodChoice.EmailAuth", [] },
        { SecurityMethodChoice.Captcha, "{\"security_challenge_options\":{\"captcha\":{\"id\":\"c\",\"label\":\"not a uri\"}}}", LoginError.Unknown, "SecurityMethodChoice.Captcha: Uri is not valid.", [] },
        { SecurityMethodChoice.Captcha, "{\"security_challenge_options\":{}}", LoginError.Unknown, "SecurityMethodChoice.Captcha: Uri is not valid.", [] },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Answers_the_system_cannot_use_end_in_their_errors(SecurityMethodChoice choice, string detail, LoginError error, string message, string[] tracked)
    {
        rig.Callbacks.OnChallenge = _ => Task.FromResult(choice);
        var info = IdentityFailureOf(detail).Challenge();
        var result = SignInRig.Done(rig.Context.CommandLauncher.ResolveSecurityChallenge(info, null));
        Assert.Equal((error, message), (result.ErrorValue.LoginError, result.ErrorInfo!.Message));
        string[] expected = ["security_challenge/todo_reason/view/-/-", "security_challenge/todo_reason/submit/" + ChoiceText(choice) + "/-",
            .. tracked.Select(t => "security_challenge/todo_reason/" + t)];
        Assert.Equal(expected, rig.Steps);
    }

    [Fact]
    public void A_cancelled_captcha_is_a_cancelled_login_with_the_credentials_in_use()
    {
        var login = new LoginCredentials(AuthenticationMethod.Line, "me", "s");
        rig.Callbacks.OnChallenge = _ => Task.FromResult(SecurityMethodChoice.Captcha);
        rig.Callbacks.OnCaptcha = flow => flow.Cancel();
        var result =
            SignInRig.Done(rig.Context.CommandLauncher.ResolveSecurityChallenge(IdentityFailureOf(CaptchaDetail).Challenge(), login));
        // The credentials passed in come back inside the error, so the caller can tell which login
        // was being secured.
        Assert.Equal((LoginError.SecuringCanceledLogin, login), (result.ErrorValue.LoginError, result.ErrorValue.LoginCredentials));
        Assert.Equal(("Cancel", "User canceled resolving the captcha challenge."), (result.ErrorInfo!.InnerError!.Error, result.ErrorInfo.InnerError.Message));
        Assert.Equal("security_challenge/todo_reason/cancel/captcha/-", rig.Steps[^1]);
        Assert.Equal("challenge me", rig.Callbacks.Prompts[0]);
    }

    /// <summary>
    /// Gives the text that tracking uses for a choice, which is not always the enum name: EmailAuth
    /// is tracked as "auth_code". The last arm serves the cast value 9.
    /// </summary>
    private static string ChoiceText(SecurityMethodChoice choice) => choice switch
    {
        SecurityMethodChoice.Facebook => "facebook_auth",
        SecurityMethodChoice.EmailAuth => "auth_code",
        SecurityMethodChoice.EmailPassword => "password",
        SecurityMethodChoice.Captcha => "captcha",
        _ => "unknown_security_method_choice",
    };

    /// <summary>
    /// Builds the failure from a detail text alone, so the challenge can be resolved without first
    /// running a command that meets it.
    /// </summary>
    private static IdentityFailure IdentityFailureOf(string detail) =>
        IdentityFailure.Of(new ErrorInfo<IdentityServiceError>(ScriptedIdentityService.Error(C.SecurityChallenge, detail: detail)));
}
