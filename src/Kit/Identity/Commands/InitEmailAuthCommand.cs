/*
 * Sends the e-mail sign-in request and turns the reply into a result or a sign-in error. OnExecute
 * hands the caller's captcha token to Run, and Run calls itself once more with the player's answer
 * when the service demands a captcha. The token doubles as the retry marker: the captcha is shown
 * only while it is null, so one execution sends at most two requests.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Asks the service to start an e-mail sign-in; a captcha it demands is shown once and the request repeated with its answer.</summary>
public class InitEmailAuthCommand(string? email, AuthContext authContext, string? actionName, string? captchaToken)
    : LoginFormCommand<InitEmailAuthResult>
{
    protected override Task<Result<InitEmailAuthResult, LoginErrorInfo>> OnExecute() => Run(captchaToken);

    private async Task<Result<InitEmailAuthResult, LoginErrorInfo>> Run(string? token)
    {
        var reply =
            await Ctx.IdentityService.InitEmailAuth(email, Ctx.Settings.Locale, token, authContext);
        if (reply.IsSuccessful)
        {
            var result = reply.SuccessValue!;
            if (result.RequireVerification)
            {
                Ctx.Tracking.FlowStep(AuthenticationMethod.QuorvelEmailUnverified, TrackFlowState.Connect, TrackPromptAction.Success, "verification_required");
            }

            return Result<InitEmailAuthResult, LoginErrorInfo>.Success(result);
        }

        var failure = FailureOf(reply);
        var prefix = actionName + " email failed at initializing email auth: ";
        var credentials = EmailCredentials.Of(email);
        if (failure.Category != IdentityServiceErrorCategory.SecurityChallenge)
        {
            return SignInResults.Fail<InitEmailAuthResult>(
                AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), credentials, prefix + failure.Message, failure.ErrorInfo);
        }

        // A token here means a captcha answer has already been sent, whether the caller supplied
        // it or the prompt did, so a second challenge ends the command instead of prompting again.
        if (token is not null)
        {
            return SignInResults.Fail<InitEmailAuthResult>(
                AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), credentials,
                "Failed to resolve the security challenge with the captcha token.", failure.ErrorInfo);
        }

        var challenge = ChallengeOf(failure);
        if (challenge?.Captcha is null)
        {
            return SignInResults.Fail<InitEmailAuthResult>(LoginError.ServerInternal, null,
                prefix + "Server should not return a security challenge other than Captcha for email auth initialization.", failure.ErrorInfo);
        }

        var answer = await Ctx.ResolveSecurityChallenge(challenge, null);
        if (!answer.IsSuccessful)
        {
            return Result<InitEmailAuthResult, LoginErrorInfo>.Error(answer.ErrorInfo!);
        }

        // A missing secret is replaced by a non-null string because null would mark the repeat as
        // a first attempt and could show the captcha again and again.
        return await Run(answer.SuccessValue.Secret ?? string.Empty);
    }
}
