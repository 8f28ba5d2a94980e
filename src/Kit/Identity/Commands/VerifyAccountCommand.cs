/*
 * Asks the identity service to verify the current user's address and, once the service names a
 * method, hands over to the launcher's link-or-code step, whose outcome becomes the result. Errors
 * here are VerifyErrorInfo, so login errors from that step are translated on the way out. Missing
 * account data or an already verified address ends the command before any request or tracking.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Starts verifying the current user account's e-mail address.</summary>
public class VerifyAccountCommand : CommandBase<AccountDetails, VerifyErrorInfo>
{
    private const string FailurePrefix = "Verify account failed at requesting AuthCode - ";

    protected override Task<Result<AccountDetails, VerifyErrorInfo>> PreconditionErrorReturn =>
        Task.FromResult(Result<AccountDetails, VerifyErrorInfo>.Error(new VerifyErrorInfo(VerifyError.Preconditions)));

    protected override Task<Result<AccountDetails, VerifyErrorInfo>> OnExecute()
    {
        var account = Ctx.Account;
        // The ?. chains let all three checks run even with no account; the null-forgiving read of
        // the address below holds only once they have passed.
        var checks = default(MultiPreconditions);
        checks.NotNull(account, "Account");
        checks.NotNull(account?.UserAccount, "UserAccount");
        checks.NotNull(account?.UserAccount?.Email, "User Email");
        if (!checks.IsSuccessful)
        {
            return PreconditionErrorReturn;
        }

        var email = account!.UserAccount!.Email!;
        // An address verified earlier is an error here, not a success. The service can reach the
        // same verdict when the local account is out of date, and the switch below maps that to
        // the same AlreadyVerified.
        if (email.Verified)
        {
            return Done(Result<AccountDetails, VerifyErrorInfo>.Error(new VerifyErrorInfo(VerifyError.AlreadyVerified)));
        }

        Ctx.Tracking.FlowStep(TrackYelmisAccount.UserAccount, TrackFlowState.Verify, TrackPromptAction.Submit);
        // These credentials name the address by its id and carry null as their last argument; the
        // same object serves the request and the link-or-code step.
        var credentials = new LoginCredentials(AuthenticationMethod.QuorvelEmailAuthCode, email.Id, null);
        return Ctx.IdentityService.VerifyAccount(credentials, Ctx.Settings.Locale, account.SsoToken?.Token).CallbackOrForwardErrors(task =>
        {
            var reply = task.Result;
            if (reply.IsSuccessful)
            {
                var method = reply.SuccessValue;
                // Success at this point means the service accepted the request and chose a method,
                // not that the address is verified; the step started next settles that.
                // AuthContext.Verify makes that step fail on a cancelled code instead of returning
                // the current account.
                Ctx.Tracking.FlowStep(TrackYelmisAccount.UserAccount, TrackFlowState.Verify, TrackPromptAction.Success, method.ToString());
                return Launcher.VerifyEmailLinkOrCode(method, credentials, AuthContext.Verify).CallbackOrForwardErrors(verified =>
                {
                    var outcome = verified.Result;
                    return outcome.IsSuccessful
                        ? Result<AccountDetails, VerifyErrorInfo>.Success(outcome.SuccessValue)
                        : Result<AccountDetails, VerifyErrorInfo>.Error(
                            new VerifyErrorInfo(AuthenticationFlowUtils.ToVerifyError(outcome.ErrorValue.LoginError, VerifyError.Unknown)),
                            outcome.ErrorInfo!.ToString());
                });
            }

            // Sorts failures into those of the address and those of the service.
            // InvalidEmailAddress and AccountVerificationFailed both become NotVerifiable and
            // differ only in text; a category not listed becomes ServiceError.
            var failure = FailureOf(reply);
            (var error, var text) = failure.Category switch
            {
                IdentityServiceErrorCategory.InvalidEmailAddress => (VerifyError.NotVerifiable, "invalid email address."),
                IdentityServiceErrorCategory.AlreadyVerified => (VerifyError.AlreadyVerified, failure.Message),
                IdentityServiceErrorCategory.UndeliverableEmailAddress => (VerifyError.UndeliverableEmailAddress, "undeliverable email address."),
                IdentityServiceErrorCategory.AccountVerificationFailed => (VerifyError.NotVerifiable, failure.Message),
                _ => (VerifyError.ServiceError, failure.Message),
            };
            // InvalidEmailAddress, for example, gives "Verify account failed at requesting
            // AuthCode - invalid email address."; tracking and the returned error carry the same
            // text.
            var full = FailurePrefix + text;
            Ctx.Tracking.FlowStep(TrackYelmisAccount.UserAccount, TrackFlowState.Verify, TrackPromptAction.Fail, full);
            return Done(Result<AccountDetails, VerifyErrorInfo>.Error(new VerifyErrorInfo(error, full)));
        });
    }
}
