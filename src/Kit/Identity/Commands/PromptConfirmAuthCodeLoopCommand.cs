/*
 * Runs the code entry for an e-mail change on the current account. Submit confirms the change with
 * the typed code and saves the updated account as the session, while RequestCode repeats the
 * change request to get another code. Both use the install credentials of the account that is
 * current when they run, and both hand failures to the flow as AuthSecretError. The command then
 * answers the flow's completion as a success, with or without credentials.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Confirms a new e-mail address with the code sent to it; the confirmed change is saved as the session.</summary>
public class PromptConfirmAuthCodeLoopCommand(string? emailAddress) : LoginFormCommand<LoginCredentials?>
{
    protected override Task<Result<LoginCredentials?, LoginErrorInfo>> OnExecute()
    {
        var flow = new QuorvelAccountAuthCodeFlow(AuthenticationMethod.QuorvelEmailUnverified, Ctx.Tracking, emailAddress, AuthContext.ChangeEmail, Submit, RequestCode);
        Ctx.Tracking.EmailEditVerifyAction(TrackPromptAction.View, emailAddress);
        Callbacks.OnPromptAuthCode(flow);
        return flow.CompletionTask.CallbackOrForwardErrors(task => Result<LoginCredentials?, LoginErrorInfo>.Success(task.Result));
    }

    private Task<Result<LoginCredentials, AuthSecretError>> Submit(LoginCredentials code)
    {
        Ctx.Tracking.EmailEditVerifyAction(TrackPromptAction.Submit, null);
        return Ctx.IdentityService.ConfirmUpdateEmail(code, Ctx.Account?.InstallCredentials, Ctx.Settings.CustomAttributes).CallbackOrForwardErrors(task =>
        {
            var reply = task.Result;
            if (reply.IsSuccessful)
            {
                // The session is built from the reply together with the current account, and it is
                // saved before the code is answered, so the flow learns of the success only after
                // the new address is in the session.
                Ctx.SaveAndSetSession(AccountDetails.From(reply.SuccessValue, Ctx.Account));
                Ctx.Tracking.EmailEditVerifyAction(TrackPromptAction.Success, null);
                return Result<LoginCredentials, AuthSecretError>.Success(code);
            }

            // A malformed code gets no special treatment here: it is mapped like other failures
            // and no new code is requested on its own.
            var failure = FailureOf(reply);
            Ctx.Tracking.EmailEditVerifyAction(TrackPromptAction.Fail, failure.CategoryName);
            return Result<LoginCredentials, AuthSecretError>.Error(AuthenticationFlowUtils.ToAuthSecretError(failure.Category), failure.CategoryName);
        });
    }

    /// <summary>
    /// There is no separate resend call; the same UpdateEmail request is made again for the new
    /// address. A success is enough, as the reply's content is not examined.
    /// </summary>
    private Task<Result<AuthSecretError>> RequestCode()
    {
        Ctx.Tracking.EmailEditVerifyAction(TrackPromptAction.Resend, emailAddress);
        return Ctx.IdentityService.UpdateEmail(EmailCredentials.Of(emailAddress), Ctx.Account?.InstallCredentials).CallbackOrForwardErrors(task =>
        {
            if (task.Result.IsSuccessful)
            {
                return Result<AuthSecretError>.Success();
            }

            var failure = FailureOf(task.Result);
            return Result<AuthSecretError>.Error(AuthenticationFlowUtils.ToAuthSecretError(failure.Category), "UpdateEmail failed with: " + failure.CategoryName);
        });
    }
}
