/*
 * Completes a verification by one of two routes: the application's callback for a link, or a
 * prompted code that logs the current account in again. The context decides what a missing outcome
 * means: under AuthContext.Verify it is a failure, while elsewhere verification is optional and
 * the current account is returned as a success.
 */
using Quorvel.Authentication.Command;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>
/// Finishes verifying an e-mail address after a creation or an attach: waits for the link to be followed,
/// or asks for the e-mailed code and refreshes the account with it.
/// </summary>
public class VerifyEmailLinkOrCodeCommand(VerificationMethod? verificationMethod, LoginCredentials? loginCredentials, AuthContext authContext)
    : LoginFormCommand<AccountDetails>
{
    protected override Task<Result<AccountDetails, LoginErrorInfo>> OnExecute()
    {
        var email = loginCredentials?.Identifier;
        if (verificationMethod is null)
        {
            return Done(authContext == AuthContext.Verify ? SignInResults.Fail<AccountDetails>(LoginError.Unknown, null) : Current());
        }

        if (verificationMethod == VerificationMethod.Link)
        {
            var reason = authContext == AuthContext.Verify ? TrackEmailLinkReason.ManualVerification : TrackEmailLinkReason.OptionalVerification;
            Ctx.Tracking.EmailLink(reason, TrackPromptAction.View);
            // The callback's task finishing is the signal to go on. The base class returns a
            // finished task by default, so Success then follows View at once.
            return Callbacks.OnVerificationLinkSent(email).CallbackOrForwardErrors(_ =>
            {
                Ctx.Tracking.EmailLink(reason, TrackPromptAction.Success);
                return Current();
            });
        }

        return Launcher.PromptAuthCodeLoop(email, authContext).CallbackOrForwardErrors(task =>
        {
            var code = task.Result;
            if (code.IsSuccessful && code.SuccessValue is { } credentials)
            {
                // The code's secret becomes security credentials for a fresh login of the current
                // account. That login's result is returned as it is, so its failure is not
                // softened in the optional contexts.
                var security = new SecurityLoginCredentials(SecurityLoginType.QuorvelEmailAuth, email, credentials.Secret);
                return Launcher.LoginAccount(Ctx.Account, security);
            }

            // Reached when the prompt fails or ends without credentials: VerificationCancelled
            // under Verify, otherwise the unchanged account.
            return Done(authContext == AuthContext.Verify ? SignInResults.Fail<AccountDetails>(LoginError.VerificationCancelled, null) : Current());
        });
    }

    private Result<AccountDetails, LoginErrorInfo> Current() => Result<AccountDetails, LoginErrorInfo>.Success(Ctx.Account!);
}
