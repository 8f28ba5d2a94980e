/*
 * Asks the identity service for a new account and turns the reply into a session, a repeated
 * attempt or a login error. Handle receives the reply: a success is saved to the context before
 * anything else uses it, a security challenge is resolved and the creation started again with the
 * answer, and any other failure is mapped to a LoginError. Track reports these steps and copes
 * with absent credentials.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Creates an account: anonymous without credentials, else for the given login (then verified by e-mail when unverified).</summary>
public class CreateNewAccountCommand(LoginCredentials? loginCredentials, SecurityLoginCredentials? securityLoginCredentials)
    : LoginFormCommand<AccountDetails>
{
    protected override Task<Result<AccountDetails, LoginErrorInfo>> OnExecute()
    {
        Track(TrackPromptAction.Submit);
        return Ctx.IdentityService.Create(loginCredentials, Ctx.Settings.Locale, null, null, securityLoginCredentials, Ctx.Settings.CustomAttributes)
            .CallbackOrForwardErrors(task => Handle(task.Result));
    }

    private Task<Result<AccountDetails, LoginErrorInfo>> Handle(Result<AccountCreated, IdentityServiceError> reply)
    {
        if (reply.IsSuccessful)
        {
            Track(TrackPromptAction.Success);
            var created = reply.SuccessValue;
            // Saved first, because the verification command runs on the same context and the
            // success result below reads Ctx.Account.
            Ctx.SaveAndSetSession(AccountDetails.From(created, null));
            if (loginCredentials is { Type: AuthenticationMethod.QuorvelEmailUnverified })
            {
                return Launcher.VerifyEmailLinkOrCode(created.VerificationMethod, loginCredentials, AuthContext.Create);
            }

            return Done(Result<AccountDetails, LoginErrorInfo>.Success(Ctx.Account!));
        }

        var failure = FailureOf(reply);
        if (failure.Category == IdentityServiceErrorCategory.SecurityChallenge)
        {
            Track(TrackPromptAction.Cancel);
            return Ctx.ResolveSecurityChallenge(ChallengeOf(failure), loginCredentials).CallbackOrForwardErrors(challenge =>
            {
                var answer = challenge.Result;
                if (answer.IsSuccessful)
                {
                    // Starts a new command instead of looping, so a further challenge is handled
                    // the same way. One challenge answered well makes this class track Submit and
                    // Cancel, then Submit and Success from the second command.
                    return Launcher.CreateNewAccount(loginCredentials, answer.SuccessValue);
                }

                Track(TrackPromptAction.Fail, answer.ErrorValue?.ToString());
                return Done(Result<AccountDetails, LoginErrorInfo>.Error(
                    answer.ErrorValue!, "Create account failed because of security challenge", answer.ErrorInfo));
            });
        }

        Track(TrackPromptAction.Fail, failure.CategoryName);
        return Done(SignInResults.Fail<AccountDetails>(
            AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), loginCredentials,
            "Create account failed: " + failure.CategoryName, failure.ErrorInfo));
    }

    /// <summary>
    /// Anonymous creation has no login type to report, so it is tracked as GameAccount.
    /// </summary>
    private void Track(TrackPromptAction action, string? text = null)
    {
        if (loginCredentials is not null)
        {
            Ctx.Tracking.FlowStep(loginCredentials.Type, TrackFlowState.Create, action, text);
        }
        else
        {
            Ctx.Tracking.FlowStep(TrackYelmisAccount.GameAccount, TrackFlowState.Create, action, text);
        }
    }
}
