/*
 * Establishes whether an address may go on to sign in or be attached, and gathers what the next
 * step needs: credentials, whether the account is new, and the player's answer to the creation
 * prompt. After e-mail authentication has started, an address that needs no verification only gets
 * the creation prompt. Otherwise the service is asked whether the account exists, a new one is
 * confirmed, and then the code is requested. The first step that fails ends the command.
 */
using Quorvel.Authentication.Command;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>
/// Checks an e-mail address before it signs in or is attached: starts e-mail authentication, confirms a
/// new account with the player, and asks for the e-mailed code when the service wants one.
/// </summary>
public class VerifyEmailCommand : LoginFormCommand<EmailVerificationResult>
{
    private readonly string? email;
    private readonly AuthContext authContext;
    private readonly string actionName;
    /// <summary>
    /// Follows from the context alone, not from the service's UserAccountExists answer, and is used
    /// only as an argument to the creation prompt.
    /// </summary>
    private readonly bool accountExists;

    public VerifyEmailCommand(string? email, AuthContext authContext)
    {
        this.email = email;
        this.authContext = authContext;
        // CreateOrRecover gives "Login" and false; any other context, such as SecurityChallenge,
        // gives "Attach" and true. The next line compares against this literal, so the two texts
        // must change together.
        actionName = authContext == AuthContext.CreateOrRecover ? "Login" : "Attach";
        accountExists = actionName == "Attach";
    }

    protected override async Task<Result<EmailVerificationResult, LoginErrorInfo>> OnExecute()
    {
        if (!Preconditions.NotNullOrEmpty(email, "Email is null or empty"))
        {
            return await PreconditionErrorReturn;
        }

        var credentials = EmailCredentials.Of(email);
        var started = await Launcher.InitEmailAuth(email, authContext, actionName, null);
        if (!started.IsSuccessful)
        {
            return Result<EmailVerificationResult, LoginErrorInfo>.Error(started.ErrorInfo!);
        }

        if (!started.SuccessValue.RequireVerification)
        {
            // With no verification wanted, the account is taken as new without asking
            // UserAccountExists, and the result carries the plain e-mail credentials because there
            // is no code.
            var confirmed = await Launcher.PromptConfirmAccountCreation(credentials, accountExists);
            return confirmed.IsSuccessful
                ? Result<EmailVerificationResult, LoginErrorInfo>.Success(new EmailVerificationResult(credentials, true, confirmed.SuccessValue))
                : Result<EmailVerificationResult, LoginErrorInfo>.Error(confirmed.ErrorInfo!);
        }

        var exists = await Ctx.IdentityService.UserAccountExists(credentials);
        if (!exists.IsSuccessful)
        {
            var failure = FailureOf(exists);
            return SignInResults.Fail<EmailVerificationResult>(
                AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), credentials,
                "UserAccountExists() request failed: " + failure.CategoryName + ".", failure.ErrorInfo);
        }

        // Stays null when the account already exists, which tells the caller that the player was
        // not asked; it is different from an answer of false.
        bool? decision = null;
        if (!exists.SuccessValue)
        {
            // Creation is confirmed before the code is requested, so a player who backs out here
            // is not asked to type a code first.
            var confirmed = await Launcher.PromptConfirmAccountCreation(credentials, accountExists);
            if (!confirmed.IsSuccessful)
            {
                return Result<EmailVerificationResult, LoginErrorInfo>.Error(confirmed.ErrorInfo!);
            }

            decision = confirmed.SuccessValue;
        }

        var code = await Launcher.PromptEmailVerification(email, authContext);
        if (code.IsSuccessful)
        {
            // An existing account yields the code's credentials, false and null; an unknown
            // address yields the code's credentials, true and the player's decision.
            return Result<EmailVerificationResult, LoginErrorInfo>.Success(new EmailVerificationResult(code.SuccessValue, !exists.SuccessValue, decision));
        }

        return SignInResults.Fail<EmailVerificationResult>(LoginError.SecuringCanceledLogin, credentials, "User canceled submitting an auth code.", code.ErrorInfo);
    }
}
