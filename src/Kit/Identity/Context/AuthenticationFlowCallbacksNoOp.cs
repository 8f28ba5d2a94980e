/*
 * Stands in when the settings are built without a callbacks object, so commands can call it
 * without a null check and end as cancelled instead of waiting for a screen.
 */
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>Shows nothing: every prompt is cancelled at once and every challenge answered with a cancelled task.</summary>
public class AuthenticationFlowCallbacksNoOp : AuthenticationFlowCallbacksBase
{
    public override void OnPromptUserAccountLogin(QuorvelAccountLoginFlowBase loginFlow) => loginFlow?.Cancel();

    /// <summary>
    /// Task.FromCanceled requires a token that is already cancelled and throws otherwise, hence the
    /// one made here.
    /// </summary>
    public override Task<SecurityMethodChoice> OnHandleSecurityChallenge(string? identifier, SecurityChallengeInfo? securityChallengeInfo) =>
        Task.FromCanceled<SecurityMethodChoice>(new CancellationToken(canceled: true));

    public override void OnPromptAuthCode(QuorvelAccountAuthCodeFlowBase authCodeFlow) => authCodeFlow?.Cancel();

    public override void OnPromptEmailChange(QuorvelAccountLoginFlowBase loginFlow) => loginFlow?.Cancel();

    public override void OnPromptCaptcha(CaptchaChallengeFlowBase flow) => flow?.Cancel();

    /// <summary>
    /// Declines the creation, whereas the base class confirms it, so no account is created on a
    /// confirmation nobody gave.
    /// </summary>
    public override Task<ConfirmCreateResult> OnConfirmCreateAccount(string? emailAddress, bool displayOptIn) =>
        Task.FromResult(new ConfirmCreateResult(false, false));

    public override Task OnVerificationLinkSent(string? emailAddress) => Task.CompletedTask;
}
