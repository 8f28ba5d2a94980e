/*
 * Takes a security challenge from the application's choice of method to the credentials that
 * answer it. OnExecute awaits the choice and Answer dispatches on it: EmailAuth passes the
 * challenge's e-mail id to the launcher, Captcha shows a web page through a flow object and waits
 * for its completion task, and the remaining choices fail at once with NoLoginAvailable. This
 * class only produces credentials; it does not set the account or the session itself.
 */
using System.Globalization;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>
/// Asks the application how to answer a security challenge and turns the answer into security credentials.
/// A cancelled choice cancels the command: the no-op callbacks answer every challenge so.
/// </summary>
public class ResolveSecurityChallengeCommand(SecurityChallengeInfo? securityChallengeInfo, LoginCredentials? loginCredentials)
    : LoginFormCommand<SecurityLoginCredentials>
{
    protected override Task<Result<SecurityLoginCredentials, LoginErrorInfo>> OnExecute()
    {
        // The view is recorded before the application is asked, so there is no choice to report
        // yet and null is passed.
        Ctx.Tracking.SecurityChallengePrompt(TrackPromptAction.View, null);
        return Callbacks.OnHandleSecurityChallenge(loginCredentials?.Identifier, securityChallengeInfo)
            .CallbackOrForwardErrors(task => Answer(task.Result));
    }

    /// <summary>
    /// Submit is recorded for every choice before the switch, so a choice that cannot be handled
    /// leaves a Submit followed by a Fail in the tracking.
    /// </summary>
    private Task<Result<SecurityLoginCredentials, LoginErrorInfo>> Answer(SecurityMethodChoice choice)
    {
        Ctx.Tracking.SecurityChallengePrompt(TrackPromptAction.Submit, choice);
        var name = choice.ToString();
        switch (choice)
        {
            // Facebook and EmailPassword are recognised but have no handling, so both are tracked
            // as "not implemented". The default branch catches other values and tracks them as
            // "unknown"; the caller sees NoLoginAvailable in all three cases and can tell them
            // apart only by the message.
            case SecurityMethodChoice.Facebook:
                Ctx.Tracking.SecurityChallengePrompt(TrackPromptAction.Fail, choice, "not implemented");
                return Done(SignInResults.Fail<SecurityLoginCredentials>(LoginError.NoLoginAvailable, null,
                    string.Format(CultureInfo.InvariantCulture, "Fb security challenge not implemented {0}.", name)));
            case SecurityMethodChoice.EmailAuth:
                return EmailAuth(choice);
            case SecurityMethodChoice.EmailPassword:
                Ctx.Tracking.SecurityChallengePrompt(TrackPromptAction.Fail, choice, "not implemented");
                return Done(SignInResults.Fail<SecurityLoginCredentials>(LoginError.NoLoginAvailable, null,
                    string.Format(CultureInfo.InvariantCulture, "Password not implemented enum: {0}.", name)));
            case SecurityMethodChoice.Captcha:
                return Captcha();
            default:
                Ctx.Tracking.SecurityChallengePrompt(TrackPromptAction.Fail, choice, "unknown");
                return Done(SignInResults.Fail<SecurityLoginCredentials>(LoginError.NoLoginAvailable, null,
                    string.Format(CultureInfo.InvariantCulture, "Unknown SecurityMethodChoice enum: {0}.", name)));
        }
    }

    private Task<Result<SecurityLoginCredentials, LoginErrorInfo>> EmailAuth(SecurityMethodChoice choice)
    {
        // Binds id only when the challenge, its EmailAuthId and the Id within are all non-null;
        // otherwise the command fails before the launcher is called.
        if (securityChallengeInfo?.EmailAuthId?.Id is not { } id)
        {
            return Done(SignInResults.Fail<SecurityLoginCredentials>(LoginError.NoLoginAvailable, null,
                "No email id found in securityChallengeInfo, resulution: SecurityMethodChoice.EmailAuth"));
        }

        return Launcher.ResolveEmailAuthSecurityChallenge(id).CallbackOrForwardErrors(task =>
        {
            var resolved = task.Result;
            if (resolved.IsSuccessful)
            {
                Ctx.Tracking.SecurityChallengePrompt(TrackPromptAction.Success, null);
                return Result<SecurityLoginCredentials, LoginErrorInfo>.Success(resolved.SuccessValue);
            }

            // The nested command's message goes to tracking, and its ErrorInfo is passed on
            // unchanged, so the caller sees the reason the e-mail step itself gave.
            Ctx.Tracking.SecurityChallengePrompt(TrackPromptAction.Fail, choice, resolved.ErrorInfo?.Message);
            return Result<SecurityLoginCredentials, LoginErrorInfo>.Error(resolved.ErrorInfo!);
        });
    }

    private Task<Result<SecurityLoginCredentials, LoginErrorInfo>> Captcha()
    {
        var captcha = securityChallengeInfo?.Captcha;
        // Only a web page may be shown as the captcha: script, file and other schemes are refused.
        if (captcha?.Label is not { } label || !Uri.TryCreate(label, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || !label.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase))
        {
            return Done(SignInResults.Fail<SecurityLoginCredentials>(LoginError.Unknown, loginCredentials, "SecurityMethodChoice.Captcha: Uri is not valid."));
        }

        var flow = new CaptchaChallengeFlow(uri, Ctx.Tracking);
        // The callback returns nothing; the answer arrives through flow.CompletionTask, so the
        // command stays pending until the screen finishes or cancels the flow. The no-op callbacks
        // cancel during this very call, which is fine because a continuation added to a finished
        // task still runs.
        Callbacks.OnPromptCaptcha(flow);
        return flow.CompletionTask.CallbackOrForwardErrors(task =>
        {
            var outcome = task.Result;
            if (outcome.IsSuccessful)
            {
                return Result<SecurityLoginCredentials, LoginErrorInfo>.Success(
                    new SecurityLoginCredentials(SecurityLoginType.Captcha, captcha.Id, outcome.SuccessValue));
            }

            // Cancel and the other flow errors part here. Cancel is tracked as Cancel and becomes
            // SecuringCanceledLogin, with an ErrorInfo named "Cancel"; any other error is tracked
            // as Fail and becomes CaptchaVerificationFailed under its own name.
            var error = outcome.ErrorValue;
            var cancelled = error == CaptchaChallengeFlowError.Cancel;
            var message = cancelled ? "User canceled resolving the captcha challenge." : "Captcha flow failed.";
            Ctx.Tracking.SecurityChallengePrompt(cancelled ? TrackPromptAction.Cancel : TrackPromptAction.Fail, SecurityMethodChoice.Captcha);
            return SignInResults.Fail<SecurityLoginCredentials>(
                cancelled ? LoginError.SecuringCanceledLogin : LoginError.CaptchaVerificationFailed, loginCredentials, message,
                new ErrorInfo(error.ToString(), message));
        });
    }
}
