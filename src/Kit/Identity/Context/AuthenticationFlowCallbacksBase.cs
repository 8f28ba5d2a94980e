/*
 * Sets out what sign-in commands ask of the application's screens. Prompts returning void are
 * answered through the flow object they receive, so an implementation has to finish or cancel it,
 * or a command waiting on it stays pending; the others are answered by their returned task.
 */
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>The application's sign-in screens: each prompt is handed a flow object to drive.</summary>
public abstract class AuthenticationFlowCallbacksBase
{
    public abstract void OnPromptUserAccountLogin(QuorvelAccountLoginFlowBase loginFlow);

    public abstract Task<SecurityMethodChoice> OnHandleSecurityChallenge(string? identifier, SecurityChallengeInfo? securityChallengeInfo);

    public abstract void OnPromptAuthCode(QuorvelAccountAuthCodeFlowBase authCodeFlow);

    public abstract void OnPromptEmailChange(QuorvelAccountLoginFlowBase loginFlow);

    public abstract void OnPromptCaptcha(CaptchaChallengeFlowBase flow);

    public virtual Task<ConfirmCreateResult> OnConfirmCreateAccount(string? emailAddress, bool displayOptIn) =>
        Task.FromResult(new ConfirmCreateResult(true, null));

    public virtual Task OnVerificationLinkSent(string? emailAddress) => Task.CompletedTask;
}
