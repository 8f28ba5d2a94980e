/*
 * Exchanges a typed verification code for an e-mail token. The flow gets Submit, which has the
 * service verify the code, and RequestCode, which starts the e-mail sign-in again to have a new
 * code sent. Nothing is saved and no session is set; the caller receives credentials to go on
 * with.
 */
using Quorvel.Authentication.Command;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>Shows the verification-code entry and answers the e-mail token the service gave for the code.</summary>
public class PromptEmailVerificationCommand(string? emailAddress, AuthContext authContext) : CommandBase<LoginCredentials, AuthSecretError>
{
    protected override Task<Result<LoginCredentials, AuthSecretError>> PreconditionErrorReturn =>
        Task.FromResult(Result<LoginCredentials, AuthSecretError>.Error(AuthSecretError.Preconditions));

    protected override Task<Result<LoginCredentials, AuthSecretError>> OnExecute()
    {
        var flow = new EmailVerificationAuthCodeFlow(Ctx.Tracking, emailAddress, authContext, Submit, RequestCode);
        Callbacks.OnPromptAuthCode(flow);
        // The flow's own task is returned, so its result, success or error, reaches the caller
        // unchanged.
        return flow.CompletionTask;
    }

    private Task<Result<LoginCredentials, AuthSecretError>> Submit(LoginCredentials code) =>
        Ctx.IdentityService.VerifyEmailAuth(emailAddress, code.Secret, Ctx.Settings.Locale).CallbackOrForwardErrors(task =>
        {
            var reply = task.Result;
            if (reply.IsSuccessful)
            {
                // The answer is not the typed code but new credentials of type EmailToken, with
                // the same address and the service's token as the secret.
                return Done(Result<LoginCredentials, AuthSecretError>.Success(
                    new LoginCredentials(AuthenticationMethod.EmailToken, emailAddress, reply.SuccessValue?.Token)));
            }

            var failure = FailureOf(reply);
            // The outcome of the new request is not passed on; the flow is told Expired either
            // way.
            if (failure.Category is IdentityServiceErrorCategory.AuthMalformed or IdentityServiceErrorCategory.MalformedRequest)
            {
                // A malformed code is treated as an old one: a new code goes out and the player types that.
                return RequestCode().Callback(_ => Result<LoginCredentials, AuthSecretError>.Error(AuthSecretError.Expired));
            }

            return Done(Result<LoginCredentials, AuthSecretError>.Error(
                AuthenticationFlowUtils.ToAuthSecretError(failure.Category), failure.Message, failure.ErrorInfo));
        });

    /// <summary>
    /// No captcha token is sent, and a security challenge is not resolved here: it comes back as a
    /// mapped error like other failures.
    /// </summary>
    private Task<Result<AuthSecretError>> RequestCode() =>
        Ctx.IdentityService.InitEmailAuth(emailAddress, Ctx.Settings.Locale, null, authContext).CallbackOrForwardErrors(task =>
        {
            var reply = task.Result;
            if (reply.IsSuccessful)
            {
                // The code entry makes sense only if the service expects a code, so a successful
                // reply without RequireVerification set to true counts as a ServerInternal error.
                return reply.SuccessValue?.RequireVerification == true
                    ? Result<AuthSecretError>.Success()
                    : Result<AuthSecretError>.Error(AuthSecretError.ServerInternal, "RequireVerification is false in response.");
            }

            var failure = FailureOf(reply);
            return Result<AuthSecretError>.Error(AuthenticationFlowUtils.ToAuthSecretError(failure.Category), failure.CategoryName);
        });
}
