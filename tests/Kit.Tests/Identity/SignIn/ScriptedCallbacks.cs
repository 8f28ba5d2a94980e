/*
 * Plays the part of the user interface during sign-in. Each override first adds a line to Prompts
 * and then, where there is a matching handler property, passes the flow or question to it, so a
 * test drives the flow by submitting or cancelling inside the handler. Handlers for login, e-mail
 * change, code and captcha cancel by default, which ends an unexpected prompt instead of leaving
 * its flow waiting.
 */
using Quorvel.Authentication;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>Sign-in screens driven by the test: each prompt is kept and answered by the handler the test set.</summary>
internal sealed class ScriptedCallbacks : AuthenticationFlowCallbacksBase
{
    public List<string> Prompts { get; } = [];

    public Action<QuorvelAccountLoginFlowBase> OnLogin { get; set; } = flow => flow.Cancel();

    public Action<QuorvelAccountLoginFlowBase> OnEmailChange { get; set; } = flow => flow.Cancel();

    public Action<QuorvelAccountAuthCodeFlowBase> OnCode { get; set; } = flow => flow.Cancel();

    public Action<CaptchaChallengeFlowBase> OnCaptcha { get; set; } = flow => flow.Cancel();

    /// <summary>
    /// The token is created already cancelled because Task.FromCanceled rejects one that is not.
    /// Awaiting this default throws a cancellation.
    /// </summary>
    public Func<SecurityChallengeInfo?, Task<SecurityMethodChoice>> OnChallenge { get; set; } =
        _ => Task.FromCanceled<SecurityMethodChoice>(new CancellationToken(true));

    /// <summary>
    /// Unlike the other defaults this one agrees, so account creation goes on unless a test refuses
    /// it.
    /// </summary>
    public Func<string?, bool, ConfirmCreateResult> OnConfirm { get; set; } = (_, _) => new ConfirmCreateResult(true, null);

    public override void OnPromptUserAccountLogin(QuorvelAccountLoginFlowBase loginFlow)
    {
        // Noted before the handler runs, so prompts raised from inside the handler are listed
        // after this one.
        Prompts.Add("login");
        OnLogin(loginFlow);
    }

    public override Task<SecurityMethodChoice> OnHandleSecurityChallenge(string? identifier, SecurityChallengeInfo? securityChallengeInfo)
    {
        Prompts.Add("challenge " + identifier);
        return OnChallenge(securityChallengeInfo);
    }

    public override void OnPromptAuthCode(QuorvelAccountAuthCodeFlowBase authCodeFlow)
    {
        Prompts.Add("code " + authCodeFlow.Identifier);
        OnCode(authCodeFlow);
    }

    public override void OnPromptEmailChange(QuorvelAccountLoginFlowBase loginFlow)
    {
        Prompts.Add("email change");
        OnEmailChange(loginFlow);
    }

    public override void OnPromptCaptcha(CaptchaChallengeFlowBase flow)
    {
        Prompts.Add("captcha " + flow.CaptchaUrl);
        OnCaptcha(flow);
    }

    public override Task<ConfirmCreateResult> OnConfirmCreateAccount(string? emailAddress, bool displayOptIn)
    {
        Prompts.Add($"confirm {emailAddress} {displayOptIn}");
        return Task.FromResult(OnConfirm(emailAddress, displayOptIn));
    }

    /// <summary>
    /// Only noted, with no handler, since nothing is asked of the user here.
    /// </summary>
    public override Task OnVerificationLinkSent(string? emailAddress)
    {
        Prompts.Add("link " + emailAddress);
        return Task.CompletedTask;
    }
}
