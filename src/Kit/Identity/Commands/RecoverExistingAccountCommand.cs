/*
 * Asks the service for the game account behind a login and saves it as the session. OnExecute
 * refuses unusable credentials and sends the request; Handle then sorts the reply. An unknown
 * account may lead to a new one, a security challenge is put to the player and the recovery
 * repeated with the answer, and the remaining failures become sign-in errors. Creation and the
 * repeat both go through the launcher, whose result becomes this command's result.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Recovers the game account of a login; a login without one gets a new account when allowed.</summary>
public class RecoverExistingAccountCommand(
    LoginCredentials? loginCredentials, SecurityLoginCredentials? securityLoginCredentials, bool createGameAccountIfNotFound)
    : LoginFormCommand<AccountDetails>
{
    protected override Task<Result<AccountDetails, LoginErrorInfo>> OnExecute()
    {
        if (!Preconditions.NotNull(loginCredentials, "loginCredentials"))
        {
            return PreconditionErrorReturn;
        }

        var credentials = loginCredentials!;
        var method = credentials.Type;
        // An e-mail login without a secret, or with only white space, is refused before anything
        // is sent. Other methods are not checked here.
        if (AuthenticationFlowUtils.IsQuorvelEmailAccount(method) && string.IsNullOrWhiteSpace(credentials.Secret))
        {
            Ctx.Tracking.FlowStep(method, TrackFlowState.AccountRecovery, TrackPromptAction.Fail, "Invalid login credentials");
            return Done(SignInResults.Fail<AccountDetails>(LoginError.Unknown, credentials, "Invalid login credentials for account recovery."));
        }

        Ctx.Tracking.FlowStep(method, TrackFlowState.AccountRecovery, TrackPromptAction.Submit);
        return Ctx.IdentityService.Recover(credentials, Ctx.Settings.Locale, null, null, securityLoginCredentials, Ctx.Settings.CustomAttributes)
            .CallbackOrForwardErrors(task => Handle(credentials, task.Result));
    }

    private Task<Result<AccountDetails, LoginErrorInfo>> Handle(LoginCredentials credentials, Result<AccountCreated, IdentityServiceError> reply)
    {
        var method = credentials.Type;
        if (reply.IsSuccessful)
        {
            Ctx.Tracking.FlowStep(method, TrackFlowState.AccountRecovery, TrackPromptAction.Success);
            // No earlier account is passed in, so the session is built from the reply alone. It
            // must be set before Ctx.Account is read for the answer.
            Ctx.SaveAndSetSession(AccountDetails.From(reply.SuccessValue, null));
            return Done(Result<AccountDetails, LoginErrorInfo>.Success(Ctx.Account!));
        }

        var failure = FailureOf(reply);
        // Creation needs both the NotFound category and the caller's permission. Without
        // permission NotFound runs on to the general error at the end. Security credentials
        // already given go along to the creation.
        if (failure.Category == IdentityServiceErrorCategory.NotFound && createGameAccountIfNotFound)
        {
            return Launcher.CreateNewAccount(credentials, securityLoginCredentials);
        }

        if (failure.Category == IdentityServiceErrorCategory.SecurityChallenge)
        {
            return Ctx.ResolveSecurityChallenge(ChallengeOf(failure), null).CallbackOrForwardErrors(challenge =>
            {
                var answer = challenge.Result;
                if (answer.IsSuccessful)
                {
                    // Cancel closes the attempt tracked as Submit, even though the player did
                    // answer the challenge; the recovery is then started anew with that answer as
                    // its security credentials.
                    Ctx.Tracking.FlowStep(method, TrackFlowState.AccountRecovery, TrackPromptAction.Cancel);
                    return Launcher.RecoverExistingAccount(credentials, answer.SuccessValue, false);
                }

                Ctx.Tracking.FlowStep(method, TrackFlowState.AccountRecovery, TrackPromptAction.Fail, answer.ErrorInfo?.Message);
                var challengeError = answer.ErrorValue;
                // An undeliverable address met while resolving the challenge gets the recovery's
                // own error, just as it does when the recovery request reports it directly. Other
                // challenge errors are passed on unchanged.
                if (challengeError?.LoginError == LoginError.UndeliverableEmailAddress)
                {
                    return Done(SignInResults.Fail<AccountDetails>(
                        LoginError.RecoveringUndeliverableEmailAddress, challengeError.LoginCredentials, answer.ErrorInfo?.Message));
                }

                return Done(Result<AccountDetails, LoginErrorInfo>.Error(answer.ErrorInfo!));
            });
        }

        // The undeliverable address is singled out before the general mapping, so that callers can
        // tell it apart as a recovery problem. Other categories go through ToLoginError, with
        // Unknown given as the fallback.
        var error = failure.Category == IdentityServiceErrorCategory.UndeliverableEmailAddress
            ? LoginError.RecoveringUndeliverableEmailAddress
            : AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown);
        Ctx.Tracking.FlowStep(method, TrackFlowState.AccountRecovery, TrackPromptAction.Fail, failure.CategoryName);
        return Done(SignInResults.Fail<AccountDetails>(
            error, credentials, "Error while attempting to recover the account:" + failure.CategoryName, failure.ErrorInfo));
    }
}
