using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>
/// Refreshes a stored account's token. An account the service no longer knows is forgotten before the
/// failure is delivered, so the next login creates a new one.
/// </summary>
public class LoginAccountCommand(AccountDetails? accountToLogin, SecurityLoginCredentials? securityLoginCredentials)
    : LoginFormCommand<AccountDetails>
{
    protected override Task<Result<AccountDetails, LoginErrorInfo>> OnExecute()
    {
        if (!Preconditions.NotNull(accountToLogin, "accountToLogin"))
        {
            return PreconditionErrorReturn;
        }
        AccountDetails account = accountToLogin!;
        Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.Refresh, TrackPromptAction.Submit);
        return Ctx.IdentityService.RefreshToken(
                account.InstallCredentials, account.YelmisToken?.Token, securityLoginCredentials, account.SsoToken?.Token, Ctx.Settings.CustomAttributes)
            .CallbackOrForwardErrors(task => Handle(account, task.Result));
    }

    private Task<Result<AccountDetails, LoginErrorInfo>> Handle(AccountDetails account, Result<AccountUpdated, IdentityServiceError> reply)
    {
        if (reply.IsSuccessful)
        {
            Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.Refresh, TrackPromptAction.Success);
            Ctx.SaveAndSetSession(AccountDetails.From(reply.SuccessValue, account));
            return Done(Result<AccountDetails, LoginErrorInfo>.Success(Ctx.Account!));
        }
        IdentityFailure failure = FailureOf(reply);
        string message = "Token issue failed: " + failure.CategoryName;
        switch (failure.Category)
        {
            case IdentityServiceErrorCategory.NotFound:
            case IdentityServiceErrorCategory.InvalidInstallCredentials:
                Ctx.RemoveAccountCredentials(account);
                break;
            case IdentityServiceErrorCategory.SecurityChallenge:
                Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.Refresh, TrackPromptAction.Cancel);
                return Ctx.ResolveSecurityChallenge(ChallengeOf(failure), null).CallbackOrForwardErrors(challenge =>
                    challenge.Result.IsSuccessful
                        ? Launcher.LoginAccount(account, challenge.Result.SuccessValue)
                        : Done(Result<AccountDetails, LoginErrorInfo>.Error(challenge.Result.ErrorValue, null, challenge.Result.ErrorInfo)));
            case IdentityServiceErrorCategory.InvalidYelmisToken:
                message += " Can't verify yelmis auth token.";
                break;
        }
        Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.Refresh, TrackPromptAction.Fail, failure.CategoryName);
        return Done(SignInResults.Fail<AccountDetails>(
            AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), null, message, failure.ErrorInfo));
    }
}
