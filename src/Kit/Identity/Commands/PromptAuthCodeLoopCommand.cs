/*
 * Builds a code-entry flow around two delegates, shows it through the callbacks and answers
 * whatever the flow completes with. Submit tries a code against the service and RequestCode has a
 * new one sent. Both report their failures to the flow as AuthSecretError, so a rejected code does
 * not itself end the command.
 */
using System.Globalization;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Shows the code entry of an e-mail sign-in until the player gives a code the service takes, or cancels (no credentials).</summary>
public class PromptAuthCodeLoopCommand(string? emailAddress, AuthContext authContext) : LoginFormCommand<LoginCredentials?>
{
    protected override Task<Result<LoginCredentials?, LoginErrorInfo>> OnExecute()
    {
        var flow = new QuorvelAccountAuthCodeFlow(AuthenticationMethod.QuorvelEmailUnverified, Ctx.Tracking, emailAddress, authContext, Submit, RequestCode);
        Callbacks.OnPromptAuthCode(flow);
        // Completion is wrapped as a success even when it holds no credentials, so callers must
        // test for null to notice a cancel.
        return flow.CompletionTask.CallbackOrForwardErrors(task => Result<LoginCredentials?, LoginErrorInfo>.Success(task.Result));
    }

    /// <summary>
    /// The Info call serves only as a check of the code: on success the credentials that were
    /// submitted are answered, not the data in the reply.
    /// </summary>
    private Task<Result<LoginCredentials, AuthSecretError>> Submit(LoginCredentials code) =>
        Ctx.IdentityService.Info(code, Ctx.Settings.CustomAttributes).CallbackOrForwardErrors(task =>
        {
            var reply = task.Result;
            if (reply.IsSuccessful)
            {
                return Task.FromResult(Result<LoginCredentials, AuthSecretError>.Success(code));
            }

            var failure = FailureOf(reply);
            // A code the service calls malformed is replaced by requesting a new one. Expired is
            // answered whatever that request returns.
            if (failure.Category is IdentityServiceErrorCategory.MalformedRequest or IdentityServiceErrorCategory.AuthMalformed)
            {
                return RequestCode().Callback(_ => Result<LoginCredentials, AuthSecretError>.Error(AuthSecretError.Expired));
            }

            return Task.FromResult(Result<LoginCredentials, AuthSecretError>.Error(AuthenticationFlowUtils.ToAuthSecretError(failure.Category)));
        });

    private Task<Result<AuthSecretError>> RequestCode()
    {
        var credentials = EmailCredentials.Of(emailAddress);
        // Verify has its own service call, which takes no context; other contexts share
        // RequestAuthCode and pass theirs along.
        var request = authContext == AuthContext.Verify
            ? Ctx.IdentityService.VerifyAccount(credentials, Ctx.Settings.Locale, null)
            : Ctx.IdentityService.RequestAuthCode(credentials, Ctx.Settings.Locale, authContext);
        return request.CallbackOrForwardErrors(task =>
        {
            var reply = task.Result;
            if (reply.IsSuccessful)
            {
                // The player can only type a code here, so a successful reply that names another
                // verification method is turned into an error.
                return reply.SuccessValue == VerificationMethod.Code
                    ? Result<AuthSecretError>.Success()
                    : Result<AuthSecretError>.Error(AuthSecretError.InvalidVerificationMethod,
                        "Wrong Verification method in response: " + reply.SuccessValue.ToString());
            }

            var failure = FailureOf(reply);
            return Result<AuthSecretError>.Error(AuthenticationFlowUtils.ToAuthSecretError(failure.Category), failure.CategoryName, failure.ErrorInfo);
        });
    }
}
