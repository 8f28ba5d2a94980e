/*
 * Runs one identifier prompt from its View report to a single final result. SubmitIdentifier may
 * be called repeatedly: each call checks the entry, reports to tracking and passes credentials to
 * submitFunc, and only a successful answer settles the shared completion source. Cancel and Fail
 * settle it as well; the first to do so wins, and later calls leave that result alone. Callers
 * wait on CompletionTask for the outcome.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>
/// The identifier entry: checks what the player typed, hands it to the command's submit function and
/// completes with the first successful answer. A wrong address or a failed submit leaves it open.
/// </summary>
public class QuorvelAccountLoginFlow : QuorvelAccountLoginFlowBase
{
    private readonly AuthenticationMethod authMethod;
    private readonly AuthenticationFlowTrackingBase? tracking;
    private readonly bool emailUpdate;
    private readonly Func<LoginCredentials, Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>>>? submitFunc;
    private readonly TaskCompletionSource<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> completion = new();

    public QuorvelAccountLoginFlow(
        AuthenticationMethod authMethod,
        AuthenticationFlowTrackingBase? tracking,
        bool emailUpdate,
        Func<LoginCredentials, Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>>>? submitFunc)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(tracking, "tracking");
        checks.NotNull(submitFunc, "submitFunc");
        // With either argument null the fields keep their defaults and no View is reported;
        // SubmitIdentifier then answers Preconditions, because submitFunc is null.
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.authMethod = authMethod;
        this.tracking = tracking;
        this.emailUpdate = emailUpdate;
        this.submitFunc = submitFunc;
        Report(TrackPromptAction.View);
    }

    public Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> CompletionTask => completion.Task;

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> SubmitIdentifier(string? identifier)
    {
        if (completion.Task.IsFinished())
        {
            return SignInResults.Done(SignInResults.FailRight<AccountDetails>(LoginError.Unknown, null));
        }

        // Comes before the Submit report, so an empty entry reaches neither tracking nor
        // submitFunc, and the prompt stays open.
        if (string.IsNullOrEmpty(identifier) || submitFunc is null)
        {
            return SignInResults.Done(SignInResults.FailRight<AccountDetails>(LoginError.Preconditions, null));
        }

        Report(TrackPromptAction.Submit);
        var credentials = new LoginCredentials(authMethod, identifier, null);
        // Only methods that count as e-mail accounts get the address check. The credentials are
        // built first so that this error can carry what was typed.
        if (AuthenticationFlowUtils.IsQuorvelEmailAccount(authMethod) && !AuthenticationFlowUtils.IsValidEmail(identifier))
        {
            Report(TrackPromptAction.Fail, "InvalidEmailAddress");
            return SignInResults.Done(SignInResults.FailRight<AccountDetails>(LoginError.InvalidEmailAddress, credentials));
        }

        // Success here means the entry passed the local checks; it is reported before submitFunc
        // runs, so a login refused later has been reported this way too.
        Report(TrackPromptAction.Success);
        return submitFunc(credentials).CallbackOrForwardErrors(task =>
        {
            if (task.Result.PeekSuccessful())
            {
                // Cancel or Fail may have settled the prompt while the submit was running;
                // TrySetResult then changes nothing, and the late answer reaches only this call's
                // caller.
                completion.TrySetResult(task.Result);
            }

            return task.Result;
        });
    }

    public override void Cancel()
    {
        if (completion.Task.IsFinished())
        {
            return;
        }

        Report(TrackPromptAction.Cancel);
        completion.TrySetResult(SignInResults.FailRight<AccountDetails>(LoginError.SecuringCanceledLogin, null));
    }

    public override void Fail(ErrorInfo<Either<AttachConflict, LoginErrorInfo>>? errorInfo)
    {
        // A null errorInfo leaves the prompt open.
        if (completion.Task.IsFinished() || errorInfo is null)
        {
            return;
        }

        completion.TrySetResult(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(errorInfo));
    }

    private void Report(TrackPromptAction action, string? text = null)
    {
        if (emailUpdate)
        {
            tracking?.EmailEditAction(action, text);
        }
        else
        {
            tracking?.FlowStep(authMethod, TrackFlowState.Connect, action, text);
        }
    }
}
