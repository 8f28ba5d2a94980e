/*
 * Decides between recovering and creating an account, then leaves the work to the launcher's
 * command for it. Permission to create is tested first, then the credentials and their type; the
 * identity service is asked whether a game account exists when these leave the choice open. The
 * answer of the chosen command becomes this command's answer.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Recovers the game account of a login when it has one, else creates one (when allowed).</summary>
public class CreateOrRecoverAccountCommand(LoginCredentials? loginCredentials, bool createGameAccountIfNotFound) : LoginFormCommand<AccountDetails>
{
    protected override Task<Result<AccountDetails, LoginErrorInfo>> OnExecute()
    {
        if (!createGameAccountIfNotFound)
        {
            return Launcher.RecoverExistingAccount(loginCredentials, null, false);
        }

        if (loginCredentials is null)
        {
            // Every caller gives credentials; without them there is nothing to look up or create.
            return PreconditionErrorReturn;
        }

        // An unverified address skips the existence check; CreateNewAccount follows a successful
        // creation with e-mail verification for this type.
        if (loginCredentials.Type == AuthenticationMethod.QuorvelEmailUnverified)
        {
            return Launcher.CreateNewAccount(loginCredentials, null);
        }

        return Ctx.IdentityService.GameAccountExists(loginCredentials).CallbackOrForwardErrors(task =>
        {
            var exists = task.Result;
            if (!exists.IsSuccessful)
            {
                // A failed lookup isn't taken as "no account": it ends in an error, so nothing is
                // created for a login that may already have one.
                var failure = FailureOf(exists);
                return Done(SignInResults.Fail<AccountDetails>(
                    AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), loginCredentials,
                    "GameAccountExists() request failed: " + failure.CategoryName, failure.ErrorInfo));
            }

            if (exists.SuccessValue)
            {
                Ctx.Tracking.FlowStep(loginCredentials.Type, TrackFlowState.AccountRecovery, TrackPromptAction.View);
                return Launcher.RecoverExistingAccount(loginCredentials, null, createGameAccountIfNotFound);
            }

            return Launcher.CreateNewAccount(loginCredentials, null);
        });
    }
}
