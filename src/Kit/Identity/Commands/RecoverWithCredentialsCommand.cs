/*
 * Signs a player back in with install credentials kept from before. OnExecute records the submit
 * step and sends the credentials to the identity service; Handle turns the reply into a stored,
 * current account or into a login error. The success value is read back from the context, so the
 * session has to be set before the result is built. Both outcomes also record a tracking step.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Recovers the account of install credentials an earlier version of the app kept.</summary>
public class RecoverWithCredentialsCommand(InstallCredentials? installCredentials) : LoginFormCommand<AccountDetails>
{
    protected override Task<Result<AccountDetails, LoginErrorInfo>> OnExecute()
    {
        Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.RecoverWithCredentials, TrackPromptAction.Submit);
        return Ctx.IdentityService.RecoverWithCredentials(installCredentials, Ctx.Settings.CustomAttributes)
            .CallbackOrForwardErrors(task => Handle(task.Result));
    }

    private Result<AccountDetails, LoginErrorInfo> Handle(Result<AccountCreated, IdentityServiceError> reply)
    {
        if (reply.IsSuccessful)
        {
            Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.RecoverWithCredentials, TrackPromptAction.Success);
            var created = reply.SuccessValue;
            var account = AccountDetails.From(created, Ctx.Account)!;
            // A reply without usable install credentials recovered the account of the ones sent: keep those, or
            // the account would be stored under id 0 and lost at the next start.
            if (created.InstallCredentials?.IsUsable != true && installCredentials is not null)
            {
                account.InstallCredentials = installCredentials;
            }

            // Stores the account, makes it the current one and hands the service client its
            // session; Ctx.Account in the result below is this same account only because this call
            // comes first.
            Ctx.SaveAndSetSession(account);
            return Result<AccountDetails, LoginErrorInfo>.Success(Ctx.Account!);
        }

        var failure = FailureOf(reply);
        Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.RecoverWithCredentials, TrackPromptAction.Fail, failure.CategoryName);
        // A security challenge means the account is not anonymous, so it gets a Preconditions
        // error telling the caller to log in instead. Other categories are translated by
        // ToLoginError, with Unknown passed along.
        return failure.Category == IdentityServiceErrorCategory.SecurityChallenge
            ? SignInResults.Fail<AccountDetails>(
                LoginError.Preconditions, null, "Received Security Challenge. The account is not anonymous. Call Login method instead.", failure.ErrorInfo)
            : SignInResults.Fail<AccountDetails>(
                AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), null,
                "Error while attempting to recover the account.", failure.ErrorInfo);
    }
}
