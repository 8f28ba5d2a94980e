/*
 * Exercises the login, auth code, e-mail verification and captcha flows directly, with no sign-in
 * command around them. LoginFlow and CodeFlow build a flow over a delegate that records the
 * credentials it gets in submitted and dequeues a prepared answer, so a test sees both what the
 * flow passed on and how it treated the reply. Results are then read from the submit call, from
 * CompletionTask and from the steps tracked in rig.Steps. That list is shared by the flows made in
 * one test and keeps growing, so the order of calls matters. xUnit creates a new instance for each
 * test case, which keeps rig and submitted separate between cases.
 */
using Quorvel.Authentication;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

public sealed class PromptFlowTests : IDisposable
{
    private readonly SignInRig rig = new();
    /// <summary>
    /// Credentials that reached a submit delegate. An empty list after a submit shows that the flow
    /// answered by itself without calling the delegate.
    /// </summary>
    private readonly List<LoginCredentials> submitted = [];

    public void Dispose() => rig.Dispose();

    private static Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>> Signed() =>
        Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Success(SignInRig.Account(1, 1, "t"));

    private static Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>> Refused() =>
        Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(
            Either<AttachConflict, LoginErrorInfo>.Right(new LoginErrorInfo(LoginError.AccountNotFound, null)));

    /// <summary>
    /// Each call of the delegate takes the next answer. A test must give as many answers as submits
    /// it expects to reach the delegate, because Dequeue throws on an empty queue.
    /// </summary>
    private QuorvelAccountLoginFlow LoginFlow(bool emailUpdate, params Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>[] answers)
    {
        var queue = new Queue<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>>(answers);
        return new QuorvelAccountLoginFlow(AuthenticationMethod.QuorvelEmailUnverified, rig.Tracking, emailUpdate, credentials =>
        {
            submitted.Add(credentials);
            return Task.FromResult(queue.Dequeue());
        });
    }

    /// <summary>
    /// The left side, an attach conflict, gives -1 instead of throwing, so the comparison in the
    /// test still gets a value to report.
    /// </summary>
    private static LoginError RightError(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>> result) =>
        result.ErrorValue.Match(_ => (LoginError)(-1), right => right.LoginError);

    [Fact]
    public void A_wrong_address_is_refused_with_what_was_typed_and_a_later_good_one_completes_the_flow()
    {
        // One answer is enough, because the malformed address must be refused before the delegate
        // is called; otherwise it would use up the answer meant for the good address.
        var flow = LoginFlow(false, Signed());

        var wrong = SignInRig.Done(flow.SubmitIdentifier("not-an-address"));
        Assert.Equal(LoginError.InvalidEmailAddress, RightError(wrong));
        Assert.Equal(new LoginCredentials(AuthenticationMethod.QuorvelEmailUnverified, "not-an-address", null), wrong.ErrorValue.Match(_ => null, r => r.LoginCredentials));
        Assert.Empty(submitted);
        Assert.False(flow.CompletionTask.IsCompleted);

        Assert.True(SignInRig.Done(flow.SubmitIdentifier("ann@example.com")).IsSuccessful);
        Assert.Equal("ann@example.com", submitted.Single().Identifier);
        Assert.True(SignInRig.Done(flow.CompletionTask).IsSuccessful);
        // The refused address reports a submit before its fail, so there are two submit steps
        // although the delegate ran once. The last number goes 3, 4, 5 and returns to 4 for the
        // second attempt.
        Assert.Equal(
            ["email/connect/view/-/3", "email/connect/submit/-/4", "email/connect/fail/InvalidEmailAddress/5", "email/connect/submit/-/4", "email/connect/success/-/5"],
            rig.Steps);
    }

    [Fact]
    public void A_failed_submit_leaves_the_flow_open_and_only_the_first_completion_counts()
    {
        var flow = LoginFlow(false, Refused(), Signed());
        Assert.Equal(LoginError.AccountNotFound, RightError(SignInRig.Done(flow.SubmitIdentifier("a@b.cd"))));
        Assert.False(flow.CompletionTask.IsCompleted);
        SignInRig.Done(flow.SubmitIdentifier("a@b.cd"));
        // The flow has already completed with the second answer, so neither the cancel nor the
        // fail may replace that success.
        flow.Cancel();
        flow.Fail(new ErrorInfo<Either<AttachConflict, LoginErrorInfo>>(new LoginErrorInfo(LoginError.Unknown, null)));
        Assert.True(SignInRig.Done(flow.CompletionTask).IsSuccessful);
    }

    [Fact]
    public void After_cancel_a_submit_answers_unknown_without_calling_the_command()
    {
        var flow = LoginFlow(false, Signed());
        flow.Cancel();
        Assert.Equal(LoginError.SecuringCanceledLogin, RightError(SignInRig.Done(flow.CompletionTask)));
        // Counted after the cancel has been tracked, so the equal count below proves that the late
        // submit and the second cancel add no step.
        var steps = rig.Steps.Count;
        Assert.Equal(LoginError.Unknown, RightError(SignInRig.Done(flow.SubmitIdentifier("a@b.cd"))));
        flow.Cancel();
        Assert.Empty(submitted);
        Assert.Equal(steps, rig.Steps.Count);
    }

    /// <summary>
    /// The flow is built without answers, so the Preconditions result must come from the flow
    /// itself: a call of the delegate would throw on the empty queue.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_identifier_is_a_precondition_failure(string? identifier) =>
        Assert.Equal(LoginError.Preconditions, RightError(SignInRig.Done(LoginFlow(false).SubmitIdentifier(identifier))));

    [Fact]
    public void The_e_mail_update_form_reports_as_e_mail_edits_and_fail_completes_with_the_given_error()
    {
        var flow = LoginFlow(true);
        // A null error does not complete the flow, which leaves it open for the real error that
        // follows.
        flow.Fail(null);
        Assert.False(flow.CompletionTask.IsCompleted);
        flow.Fail(new ErrorInfo<Either<AttachConflict, LoginErrorInfo>>(new LoginErrorInfo(LoginError.RequestDenied, null), "denied"));
        var done = SignInRig.Done(flow.CompletionTask);
        Assert.Equal((LoginError.RequestDenied, "denied"), (RightError(done), done.ErrorInfo!.Message));
        // Only the view step is present, so failing this flow from outside tracks nothing.
        Assert.Equal(["email_edit/update/view/-/1"], rig.Steps);
    }

    /// <summary>
    /// The address is fixed and a resend succeeds each time; just the answers to submitted codes
    /// are queued, one for each code that is expected to reach the delegate.
    /// </summary>
    private QuorvelAccountAuthCodeFlow CodeFlow(AuthContext context, params Result<LoginCredentials, AuthSecretError>[] answers)
    {
        var queue = new Queue<Result<LoginCredentials, AuthSecretError>>(answers);
        return new QuorvelAccountAuthCodeFlow(AuthenticationMethod.QuorvelEmailUnverified, rig.Tracking, "ann@example.com", context,
            credentials =>
            {
                submitted.Add(credentials);
                return Task.FromResult(queue.Dequeue());
            },
            () => Task.FromResult(Result<AuthSecretError>.Success()));
    }

    [Fact]
    public void A_rejected_code_keeps_the_code_entry_open_and_an_accepted_one_completes_it_with_the_code()
    {
        // The accepted answer carries empty credentials on purpose of the check below: the flow
        // completes with credentials it builds from its own identifier and the code "222", under
        // QuorvelEmailAuthCode, and not with what the delegate returned.
        var flow = CodeFlow(AuthContext.Recover,
            Result<LoginCredentials, AuthSecretError>.Error(AuthSecretError.Expired), Result<LoginCredentials, AuthSecretError>.Success(new LoginCredentials()));

        var first = SignInRig.Done(flow.SubmitCode("111"));
        Assert.Equal(AuthSecretError.Expired, first.ErrorValue);
        Assert.False(flow.CompletionTask.IsCompleted);
        Assert.True(SignInRig.Done(flow.ResendCode()).IsSuccessful);
        Assert.True(SignInRig.Done(flow.SubmitCode("222")).IsSuccessful);

        Assert.Equal(new LoginCredentials(AuthenticationMethod.QuorvelEmailAuthCode, "ann@example.com", "222"), SignInRig.Done(flow.CompletionTask));
        // Both answers are used up by now, so Invalid can only come from the flow: reaching the
        // delegate a third time would throw. The step list below has no submit for this code
        // either.
        Assert.Equal(AuthSecretError.Invalid, SignInRig.Done(flow.SubmitCode("333")).ErrorValue);
        var steps = rig.Steps.Count;
        flow.Cancel();
        Assert.Equal(steps, rig.Steps.Count);
        Assert.Equal(
        [
            "auth_code/verification_existing/view/-/-", "auth_code/verification_existing/submit/-/-", "auth_code/verification_existing/fail/Expired/-",
            "auth_code/verification_existing/resend/-/-", "auth_code/verification_existing/submit/-/-", "auth_code/verification_existing/success/-/-",
        ], rig.Steps);
    }

    /// <summary>
    /// Create is the one context here that makes the entry optional. Recover and CreateOrRecover
    /// share a reason, as do Create and Verify, so the reason alone does not identify the context.
    /// </summary>
    [Theory]
    [InlineData(AuthContext.Create, true, "verification")]
    [InlineData(AuthContext.Verify, false, "verification")]
    [InlineData(AuthContext.Recover, false, "verification_existing")]
    [InlineData(AuthContext.SecurityChallenge, false, "security_challenge")]
    [InlineData(AuthContext.ChangeEmail, false, "email_update")]
    [InlineData(AuthContext.CreateOrRecover, false, "verification_existing")]
    public void A_code_entry_is_optional_only_at_creation_and_reports_its_reason(AuthContext context, bool optional, string reason)
    {
        var flow = CodeFlow(context);
        Assert.Equal(optional, flow.Optional);
        Assert.Equal("auth_code/" + reason + "/view/-/-", rig.Steps.Single());
        Assert.Equal((AuthenticationMethod.QuorvelEmailUnverified, context), (flow.AuthMethod, flow.AuthContext));
    }

    [Fact]
    public void A_cancelled_code_entry_completes_without_credentials_and_an_empty_code_is_refused()
    {
        var flow = CodeFlow(AuthContext.Create);
        Assert.Equal(AuthSecretError.Preconditions, SignInRig.Done(flow.SubmitCode("")).ErrorValue);
        flow.Cancel();
        // Cancelling ends the task normally with a null result, so code that awaits this flow has
        // to check for null rather than catch a cancellation.
        Assert.Null(SignInRig.Done(flow.CompletionTask));
        Assert.Empty(submitted);
    }

    [Fact]
    public void The_verification_code_entry_completes_with_what_the_service_gave_and_cancels_with_cancel()
    {
        // Kept in a variable because the test later checks for this very instance: this flow
        // completes with the object its delegate returned and does not build credentials from the
        // code.
        var token = new LoginCredentials(AuthenticationMethod.EmailToken, "ann@example.com", "email-token");
        var flow = new EmailVerificationAuthCodeFlow(rig.Tracking, "ann@example.com", AuthContext.SecurityChallenge,
            code =>
            {
                submitted.Add(code);
                return Task.FromResult(code.Secret == "good"
                    ? Result<LoginCredentials, AuthSecretError>.Success(token)
                    : Result<LoginCredentials, AuthSecretError>.Error(AuthSecretError.Invalid));
            },
            null);
        Assert.False(flow.Optional);
        Assert.Equal(AuthenticationMethod.EmailToken, flow.AuthMethod);

        var empty = SignInRig.Done(flow.SubmitCode(null));
        Assert.Equal((AuthSecretError.Preconditions, "Auth code is null or empty."), (empty.ErrorValue, empty.ErrorInfo!.Message));
        Assert.Equal(AuthSecretError.Invalid, SignInRig.Done(flow.SubmitCode("bad")).ErrorValue);
        Assert.True(SignInRig.Done(flow.SubmitCode("good")).IsSuccessful);
        // The first recorded entry is "bad", since the null code was refused before the delegate
        // ran. What the delegate receives is an EmailToken credential with the typed code as its
        // secret.
        Assert.Equal(new LoginCredentials(AuthenticationMethod.EmailToken, "ann@example.com", "bad"), submitted[0]);
        Assert.Same(token, SignInRig.Done(flow.CompletionTask).SuccessValue);

        // The code would still be accepted by the delegate, so the refusal comes from the
        // completed state. Its message sets it apart from the Invalid given for a wrong code.
        var late = SignInRig.Done(flow.SubmitCode("good"));
        Assert.Equal((AuthSecretError.Invalid, "Task is already completed/canceled/faulted."), (late.ErrorValue, late.ErrorInfo!.Message));
        Assert.Equal("auth_code/security_challenge/view/-/-", rig.Steps[0]);

        // The delegate throws if called, so this flow can only end through the cancel. It
        // completes with a Cancel error, where QuorvelAccountAuthCodeFlow gives null, and Verify
        // is reported as verification_required instead of verification.
        var other = new EmailVerificationAuthCodeFlow(rig.Tracking, "b@c.de", AuthContext.Verify, _ => throw new InvalidOperationException(), null);
        other.Cancel();
        Assert.Equal(AuthSecretError.Cancel, SignInRig.Done(other.CompletionTask).ErrorValue);
        // Only the last two steps are compared, because the same rig already holds the steps of
        // the first flow.
        Assert.Equal(["auth_code/verification_required/view/-/-", "auth_code/verification_required/cancel/-/-"], rig.Steps[^2..]);
    }

    [Fact]
    public void A_faulted_submit_is_passed_on_and_leaves_the_code_entry_open()
    {
        var boom = new InvalidOperationException("lost");
        var flow = new QuorvelAccountAuthCodeFlow(AuthenticationMethod.QuorvelEmailUnverified, rig.Tracking, "a@b.cd", AuthContext.Verify,
            _ => Task.FromException<Result<LoginCredentials, AuthSecretError>>(boom), () => Task.FromResult(Result<AuthSecretError>.Success()));
        var answer = flow.SubmitCode("1");
        // Task.Exception wraps the fault in an AggregateException, hence InnerException. It is
        // read without waiting, so the submit must already have faulted when SubmitCode returns.
        Assert.Same(boom, answer.Exception!.InnerException);
        Assert.False(flow.CompletionTask.IsCompleted);
    }

    [Fact]
    public void Only_the_first_captcha_outcome_counts_though_cancel_fail_and_empty_tokens_still_report()
    {
        var flow = new CaptchaChallengeFlow(new Uri("https://captcha.example/p"), rig.Tracking);
        // An empty token is not ignored: it completes the flow with Preconditions, and that
        // outcome has to survive the valid token, the cancel and the failure that follow.
        flow.CompleteChallenge("");
        Assert.Equal(CaptchaChallengeFlowError.Preconditions, SignInRig.Done(flow.CompletionTask).ErrorValue);
        flow.CompleteChallenge("token");
        flow.Cancel();
        flow.Fail(CaptchaChallengeFlowError.Network);
        Assert.Equal(CaptchaChallengeFlowError.Preconditions, SignInRig.Done(flow.CompletionTask).ErrorValue);
        // The late "token" leaves no submit step, while the late cancel and fail are tracked
        // although they no longer change the result.
        Assert.Equal(["captcha/-/view/-/-", "captcha/-/fail/-5/-5", "captcha/-/cancel/-3/-3", "captcha/-/fail/-2/-2"], rig.Steps);

        var answered = new CaptchaChallengeFlow(new Uri("https://captcha.example/q"), rig.Tracking);
        answered.CompleteChallenge("answer");
        Assert.Equal("answer", SignInRig.Done(answered.CompletionTask).SuccessValue);
        Assert.Equal("captcha/-/submit/-/-", rig.Steps[^1]);

        var without = new CaptchaChallengeFlow(null, rig.Tracking);
        Assert.Null(without.CaptchaUrl);
        without.Cancel();
        // The last step is still the submit of the flow before, so a flow without a URL tracks
        // neither its view nor its cancel.
        Assert.Equal("captcha/-/submit/-/-", rig.Steps[^1]);
    }
}
