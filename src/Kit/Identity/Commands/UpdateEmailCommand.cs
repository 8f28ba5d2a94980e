/*
 * Changes an address in two steps: the identity service accepts the update, then a code prompt
 * loop for the address in the credentials must end with a value. Success returns the context's
 * current account as it stands; this class neither rebuilds nor stores it.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Changes the current user account's e-mail address and confirms the change with a code.</summary>
public class UpdateEmailCommand(LoginCredentials? loginCredentials) : AttachFormCommand
{
    protected override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> OnExecute()
    {
        // Both checks run before the verdict is read; the null-forgiving uses of the credentials
        // and the account below rely on them.
        var checks = default(MultiPreconditions);
        checks.NotNull(loginCredentials, "LginCredentials");
        checks.NotNull(Ctx.Account);
        if (!checks.IsSuccessful)
        {
            return PreconditionErrorReturn;
        }

        return Ctx.IdentityService.UpdateEmail(loginCredentials, Ctx.Account!.InstallCredentials).CallbackOrForwardErrors(task =>
        {
            var reply = task.Result;
            if (reply.IsSuccessful)
            {
                // A prompt that ends without a value counts as cancelled, just like a failed one.
                // The service has already accepted UpdateEmail by then, and nothing here takes
                // that back.
                return Launcher.PromptConfirmAuthCodeLoop(loginCredentials!.Identifier).CallbackOrForwardErrors(confirmed =>
                    confirmed.Result.IsSuccessful && confirmed.Result.SuccessValue is not null
                        ? Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Success(Ctx.Account!)
                        : SignInResults.FailRight<AccountDetails>(LoginError.SecuringCanceledLogin, loginCredentials, "User canceled getting an auth code"));
            }

            var failure = FailureOf(reply);
            // AccessDenied is read as an unverified address and becomes Preconditions with a fixed
            // text. FailRight fills the LoginErrorInfo side of the Either; this command produces
            // no AttachConflict.
            return Done(failure.Category == IdentityServiceErrorCategory.AccessDenied
                ? SignInResults.FailRight<AccountDetails>(LoginError.Preconditions, null, "UpdateEmail failed: Attempt to update an unverified email.", failure.ErrorInfo)
                : SignInResults.FailRight<AccountDetails>(
                    AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), null, "UpdateEmail failed: " + failure.Message, failure.ErrorInfo));
        });
    }
}
