using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>
/// Refreshes a stored account's token. An account the service no longer knows is forgotten before the
/// failure is delivered, so the next login creates a new one. An account whose token is gone or no longer
/// valid (a refresh reply lost after the service rotated the token) is recovered once with its install
/// credentials, so the player stays the same player.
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

        var account = accountToLogin!;
        // Without a token text the refresh is refused before anything is sent, at every start: the
        // credentials are all there is to sign in with.
        if (!account.HasTokenText && account.HasUsableInstallCredentials)
        {
            return Recover(account, failure => Failed(account, failure));
        }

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

        var failure = FailureOf(reply);
        switch (failure.Category)
        {
            case IdentityServiceErrorCategory.SecurityChallenge:
                Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.Refresh, TrackPromptAction.Cancel);
                return Ctx.ResolveSecurityChallenge(ChallengeOf(failure), null).CallbackOrForwardErrors(challenge =>
                    challenge.Result.IsSuccessful
                        ? Launcher.LoginAccount(account, challenge.Result.SuccessValue)
                        : Done(Result<AccountDetails, LoginErrorInfo>.Error(challenge.Result.ErrorValue, null, challenge.Result.ErrorInfo)));
            case IdentityServiceErrorCategory.InvalidYelmisToken when account.HasUsableInstallCredentials:
                // The service rotated the token but its reply never got here; the refresh's own failure is
                // reported only when the credentials cannot recover the account either.
                return Recover(account, recoveryFailure =>
                {
                    if (IsUnknownAccount(recoveryFailure))
                    {
                        Ctx.RemoveAccountCredentials(account);
                    }

                    return Failed(account, failure);
                });
            default:
                return Done(Failed(account, failure));
        }
    }

    /// <summary>The refresh failure as this command reports it; an account the service does not know is removed first.</summary>
    private Result<AccountDetails, LoginErrorInfo> Failed(AccountDetails account, IdentityFailure failure)
    {
        var message = "Token issue failed: " + failure.CategoryName;
        if (IsUnknownAccount(failure))
        {
            Ctx.RemoveAccountCredentials(account);
        }
        else if (failure.Category == IdentityServiceErrorCategory.InvalidYelmisToken)
        {
            message += " Can't verify yelmis auth token.";
        }

        Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.Refresh, TrackPromptAction.Fail, failure.CategoryName);
        return SignInResults.Fail<AccountDetails>(
            AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), null, message, failure.ErrorInfo);
    }

    private static bool IsUnknownAccount(IdentityFailure failure) =>
        failure.Category is IdentityServiceErrorCategory.NotFound or IdentityServiceErrorCategory.InvalidInstallCredentials;

    /// <summary>
    /// One recovery of the account with its own install credentials; a success is saved as the session and
    /// answered, a failure is answered by <paramref name="onFailure"/>.
    /// </summary>
    private Task<Result<AccountDetails, LoginErrorInfo>> Recover(AccountDetails account, Func<IdentityFailure, Result<AccountDetails, LoginErrorInfo>> onFailure)
    {
        Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.RecoverWithCredentials, TrackPromptAction.Submit);
        return Ctx.IdentityService.RecoverWithCredentials(account.InstallCredentials, Ctx.Settings.CustomAttributes)
            .CallbackOrForwardErrors(task =>
            {
                var reply = task.Result;
                if (!reply.IsSuccessful)
                {
                    var failure = FailureOf(reply);
                    Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.RecoverWithCredentials, TrackPromptAction.Fail, failure.CategoryName);
                    return onFailure(failure);
                }

                Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.RecoverWithCredentials, TrackPromptAction.Success);
                var recovered = AccountDetails.From(reply.SuccessValue, account)!;
                if (!recovered.HasUsableInstallCredentials)
                {
                    recovered.InstallCredentials = account.InstallCredentials;
                }

                Ctx.SaveAndSetSession(recovered);
                // New credentials replace the old ones; the old record could only ever fail again.
                var oldId = account.InstallCredentials!.Identifier;
                if (recovered.InstallCredentials!.Identifier != oldId)
                {
                    Ctx.AccountStore.Delete(oldId);
                }

                return Result<AccountDetails, LoginErrorInfo>.Success(Ctx.Account!);
            });
    }
}
