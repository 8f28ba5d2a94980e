/*
 * Turns access to an e-mail address into security credentials: InitEmailAuth starts the
 * authentication, then PromptEmailVerification obtains the code whose secret goes into the
 * credentials. An empty address, a failed start or a start that needs no verification ends the
 * command before the player is prompted.
 */
using Quorvel.Authentication.Command;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>Answers a security challenge with a code e-mailed to the account's address.</summary>
public class ResolveEmailAuthSecurityChallengeCommand(string? email) : LoginFormCommand<SecurityLoginCredentials>
{
    protected override async Task<Result<SecurityLoginCredentials, LoginErrorInfo>> OnExecute()
    {
        if (!Preconditions.NotNullOrEmpty(email, "Email is null or empty"))
        {
            return await PreconditionErrorReturn;
        }

        var started =
            await Launcher.InitEmailAuth(email, AuthContext.SecurityChallenge, "Resolving security challenge", null);
        if (!started.IsSuccessful)
        {
            return Result<SecurityLoginCredentials, LoginErrorInfo>.Error(started.ErrorInfo!);
        }

        // Without RequireVerification there is no code to ask for and so no secret to answer the
        // challenge with; the command fails here rather than return credentials that prove
        // nothing.
        if (!started.SuccessValue.RequireVerification)
        {
            return SignInResults.Fail<SecurityLoginCredentials>(LoginError.ServerInternal, null, "Unverified email is not allowed for changing email.");
        }

        var code = await Launcher.PromptEmailVerification(email, AuthContext.SecurityChallenge);
        if (code.IsSuccessful)
        {
            return Result<SecurityLoginCredentials, LoginErrorInfo>.Success(
                new SecurityLoginCredentials(SecurityLoginType.QuorvelEmailToken, email, code.SuccessValue.Secret));
        }

        // A failed prompt is reported as SecuringCanceledLogin whatever its cause; the cause
        // survives only in code.ErrorInfo.
        return SignInResults.Fail<SecurityLoginCredentials>(
            LoginError.SecuringCanceledLogin, EmailCredentials.Of(email), "User canceled submitting an auth code.", code.ErrorInfo);
    }
}
