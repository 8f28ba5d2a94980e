/*
 * Runs the code entry for a required e-mail verification. The constructor tracks the view, after
 * which the screen submits codes, asks for a new one or cancels, while the sign-in side awaits
 * CompletionTask. Sending and checking codes is left to two delegates supplied by the creator.
 * Each submit also returns its own result, so the screen can show a rejected code while the
 * awaiting side keeps waiting.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>
/// The code entry that verifies an e-mail address: completes with the credentials the service gave for
/// the code, or with <see cref="AuthSecretError.Cancel"/>. A rejected code leaves it open.
/// </summary>
public class EmailVerificationAuthCodeFlow : QuorvelAccountAuthCodeFlowBase
{
    private readonly AuthenticationFlowTrackingBase? tracking;
    private readonly string? identifier;
    private readonly AuthContext authContext;
    private readonly Func<LoginCredentials, Task<Result<LoginCredentials, AuthSecretError>>>? submitFunc;
    private readonly Func<Task<Result<AuthSecretError>>>? requestAuthCode;
    /// <summary>
    /// Set only by an accepted code or by Cancel, through TrySetResult, so the first of the two
    /// stands.
    /// </summary>
    private readonly TaskCompletionSource<Result<LoginCredentials, AuthSecretError>> completion = new();

    public EmailVerificationAuthCodeFlow(
        AuthenticationFlowTrackingBase? tracking,
        string? identifier,
        AuthContext authContext,
        Func<LoginCredentials, Task<Result<LoginCredentials, AuthSecretError>>>? submitFunc,
        Func<Task<Result<AuthSecretError>>>? requestAuthCode)
    {
        // Assigned before the checks, so AuthContext reports the given value even when another
        // argument is missing.
        this.authContext = authContext;
        var checks = default(MultiPreconditions);
        checks.NotNull(tracking, "tracking");
        checks.NotNull(identifier, "identifier");
        // requestAuthCode is not checked: a null one is allowed and only makes ResendCode answer
        // with Preconditions.
        checks.NotNull(submitFunc, "submit func delegate");
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.tracking = tracking;
        this.identifier = identifier;
        this.submitFunc = submitFunc;
        this.requestAuthCode = requestAuthCode;
        tracking!.AuthCode(Reason, TrackPromptAction.View);
    }

    public override string? Identifier => identifier;

    public override bool Optional => false;

    public override AuthContext AuthContext => authContext;

    public override AuthenticationMethod AuthMethod => AuthenticationMethod.EmailToken;

    public Task<Result<LoginCredentials, AuthSecretError>> CompletionTask => completion.Task;

    /// <summary>
    /// Has its own mapping rather than AuthCodeReasons: a Create context is tracked here as
    /// VerificationRequired, not OptionalVerification.
    /// </summary>
    private TrackAuthCodeReason Reason =>
        authContext == AuthContext.SecurityChallenge ? TrackAuthCodeReason.SecurityChallenge : TrackAuthCodeReason.VerificationRequired;

    public override Task<Result<AuthSecretError>> SubmitCode(string? code)
    {
        // Checked first, so a code entered after a cancel gets Invalid without reaching the
        // service or the tracking.
        if (completion.Task.IsFinished())
        {
            return Task.FromResult(Result<AuthSecretError>.Error(AuthSecretError.Invalid, "Task is already completed/canceled/faulted."));
        }

        // submitFunc is null when the constructor rejected an argument; the caller then gets the
        // same error as for an empty code.
        if (string.IsNullOrEmpty(code) || submitFunc is null)
        {
            return Task.FromResult(Result<AuthSecretError>.Error(AuthSecretError.Preconditions, "Auth code is null or empty."));
        }

        tracking?.AuthCode(Reason, TrackPromptAction.Submit);
        var credentials = new LoginCredentials(AuthenticationMethod.EmailToken, identifier, code);
        return submitFunc(credentials).CallbackOrForwardErrors(task =>
        {
            var result = task.Result;
            if (result.IsSuccessful)
            {
                tracking?.AuthCode(Reason, TrackPromptAction.Success);
                // Completes with the credentials the delegate returned, not the e-mail and code
                // pair built above. If Cancel came first while the request was out, the cancel
                // stands.
                completion.TrySetResult(Result<LoginCredentials, AuthSecretError>.Success(result.SuccessValue));
                return Result<AuthSecretError>.Success();
            }

            tracking?.AuthCode(Reason, TrackPromptAction.Fail, result.ErrorValue.ToString());
            // The completion source is left untouched, which is what allows another attempt.
            return Result<AuthSecretError>.Error(result.ErrorInfo!);
        });
    }

    public override Task<Result<AuthSecretError>> ResendCode()
    {
        tracking?.AuthCode(Reason, TrackPromptAction.Resend);
        return requestAuthCode is null
            ? Task.FromResult(Result<AuthSecretError>.Error(AuthSecretError.Preconditions))
            : requestAuthCode();
    }

    public override void Cancel()
    {
        // Cancelling after an accepted code neither changes the outcome nor tracks a cancel.
        if (completion.Task.IsFinished())
        {
            return;
        }

        tracking?.AuthCode(Reason, TrackPromptAction.Cancel);
        completion.TrySetResult(Result<LoginCredentials, AuthSecretError>.Error(AuthSecretError.Cancel));
    }
}
