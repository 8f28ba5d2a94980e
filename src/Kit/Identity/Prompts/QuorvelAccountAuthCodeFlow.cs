/*
 * Runs the code entry of an e-mail sign-in between the screen and the flow awaiting
 * CompletionTask. The screen submits, resends or cancels; the supplied delegates do the service
 * calls, and each step is tracked under a reason taken from the context. Only an accepted code or
 * a cancel completes the task, while a rejected code is reported just to the submitter. The
 * awaiting side must test for null, because a cancel is not an error here.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>
/// The code entry of an e-mail sign-in: completes with the code's credentials once the service took it,
/// or with none when the player cancels. A rejected code leaves it open for another try.
/// </summary>
public class QuorvelAccountAuthCodeFlow : QuorvelAccountAuthCodeFlowBase
{
    private readonly AuthenticationMethod authMethod;
    private readonly AuthenticationFlowTrackingBase? tracking;
    private readonly string? identifier;
    private readonly AuthContext authContext;
    private readonly Func<LoginCredentials, Task<Result<LoginCredentials, AuthSecretError>>>? submitFunc;
    private readonly Func<Task<Result<AuthSecretError>>>? requestAuthCode;
    private readonly TaskCompletionSource<LoginCredentials?> completion = new();

    public QuorvelAccountAuthCodeFlow(
        AuthenticationMethod authMethod,
        AuthenticationFlowTrackingBase? tracking,
        string? identifier,
        AuthContext authContext,
        Func<LoginCredentials, Task<Result<LoginCredentials, AuthSecretError>>>? submitFunc,
        Func<Task<Result<AuthSecretError>>>? requestAuthCode)
    {
        // Both values are kept even when a check below fails, so the properties that read them
        // still answer correctly.
        this.authMethod = authMethod;
        this.authContext = authContext;
        var checks = default(MultiPreconditions);
        checks.NotNull(tracking, "tracking");
        checks.NotNull(identifier, "identifier");
        checks.NotNull(submitFunc, "submitFunc");
        // Required here, so a missing resend delegate leaves the whole entry unusable: submitFunc
        // stays null as well, and submits are refused.
        checks.NotNull(requestAuthCode, "requestAuthCode");
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.tracking = tracking;
        this.identifier = identifier;
        this.submitFunc = submitFunc;
        this.requestAuthCode = requestAuthCode;
        // Comes last, since a view should be tracked only for an entry that can work; Reason
        // already has its context by now.
        tracking!.AuthCode(Reason, TrackPromptAction.View);
    }

    public override string? Identifier => identifier;

    /// <summary>
    /// Only a code asked for while creating an account may be skipped; a Recover or
    /// SecurityChallenge context gives false.
    /// </summary>
    public override bool Optional => authContext == AuthContext.Create;

    public override AuthContext AuthContext => authContext;

    public override AuthenticationMethod AuthMethod => authMethod;

    /// <summary>The accepted code's credentials; none when the player cancelled.</summary>
    public Task<LoginCredentials?> CompletionTask => completion.Task;

    /// <summary>
    /// Create and Verify both map to OptionalVerification, and a context without a case of its own
    /// counts as LoginExisting.
    /// </summary>
    private TrackAuthCodeReason Reason => AuthCodeReasons.Of(authContext);

    public override Task<Result<AuthSecretError>> SubmitCode(string? code)
    {
        // A finished entry refuses further codes with Invalid before the delegate is called.
        if (completion.Task.IsFinished())
        {
            return Task.FromResult(Result<AuthSecretError>.Error(AuthSecretError.Invalid));
        }

        if (string.IsNullOrEmpty(code) || submitFunc is null)
        {
            return Task.FromResult(Result<AuthSecretError>.Error(AuthSecretError.Preconditions));
        }

        tracking?.AuthCode(Reason, TrackPromptAction.Submit);
        // The method is fixed to QuorvelEmailAuthCode whatever authMethod holds; that field is
        // only reported through AuthMethod.
        var credentials = new LoginCredentials(AuthenticationMethod.QuorvelEmailAuthCode, identifier, code);
        return submitFunc(credentials).CallbackOrForwardErrors(task =>
        {
            var result = task.Result;
            if (result.IsSuccessful)
            {
                tracking?.AuthCode(Reason, TrackPromptAction.Success);
                // Hands on the credentials built from the typed code; the value the delegate
                // returned is used only to learn that the code was accepted.
                completion.TrySetResult(credentials);
                return Result<AuthSecretError>.Success();
            }

            tracking?.AuthCode(Reason, TrackPromptAction.Fail, result.ErrorValue.ToString());
            // Passes the service's error to the screen and leaves the completion source open.
            return Result<AuthSecretError>.Error(result.ErrorInfo!);
        });
    }

    public override Task<Result<AuthSecretError>> ResendCode()
    {
        tracking?.AuthCode(Reason, TrackPromptAction.Resend);
        // The resend request's own result goes straight back to the screen, and the pending
        // completion is not affected.
        return requestAuthCode is null
            ? Task.FromResult(Result<AuthSecretError>.Error(AuthSecretError.Preconditions))
            : requestAuthCode();
    }

    public override void Cancel()
    {
        if (completion.Task.IsFinished())
        {
            return;
        }

        tracking?.AuthCode(Reason, TrackPromptAction.Cancel);
        // Null is the cancel signal. TrySetResult keeps this harmless if an accepted code
        // completes the task just after the check above.
        completion.TrySetResult(null);
    }
}
