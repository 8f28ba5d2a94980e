/*
 * Holds one captcha prompt between the screen that shows it and the code awaiting its outcome. The
 * screen reads the address and then reports a token, a cancel or a failure; whichever sets the
 * completion source first decides what CompletionTask yields. Tracking is optional and does not
 * affect the outcome.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Authentication;

/// <summary>The captcha prompt: the first answer, cancel or failure counts; later ones change nothing.</summary>
public class CaptchaChallengeFlow : CaptchaChallengeFlowBase
{
    private readonly Uri? captchaUri;
    private readonly AuthenticationFlowTrackingBase? tracking;
    private readonly TaskCompletionSource<Result<string, CaptchaChallengeFlowError>> completion = new();

    public CaptchaChallengeFlow(Uri? captchaUri, AuthenticationFlowTrackingBase? tracking)
    {
        // Without an address nothing is stored and no view is tracked, so CaptchaUrl stays null.
        if (!Preconditions.NotNull(captchaUri, "captchaUri"))
        {
            return;
        }

        this.captchaUri = captchaUri;
        this.tracking = tracking;
        tracking?.CaptchaChallengePrompt(TrackPromptAction.View, null);
    }

    public override Uri? CaptchaUrl => captchaUri;

    public Task<Result<string, CaptchaChallengeFlowError>> CompletionTask => completion.Task;

    public override void CompleteChallenge(string? token)
    {
        // An empty token ends the prompt with a Preconditions error; it does not leave it open for
        // another try.
        if (!Preconditions.NotNullOrEmpty(token, "Captcha flow: CompleteChallenge Return - Preconditions check failed"))
        {
            completion.TrySetResult(Result<string, CaptchaChallengeFlowError>.Error(CaptchaChallengeFlowError.Preconditions));
            tracking?.CaptchaChallengePrompt(TrackPromptAction.Fail, CaptchaChallengeFlowError.Preconditions);
            return;
        }

        // TrySetResult returns false once an outcome exists, where SetResult would throw. A token
        // arriving after a cancel is thus dropped and not tracked as submitted.
        if (completion.TrySetResult(Result<string, CaptchaChallengeFlowError>.Success(token!)))
        {
            tracking?.CaptchaChallengePrompt(TrackPromptAction.Submit, null);
        }
    }

    public override void Cancel()
    {
        completion.TrySetResult(Result<string, CaptchaChallengeFlowError>.Error(CaptchaChallengeFlowError.Cancel));
        tracking?.CaptchaChallengePrompt(TrackPromptAction.Cancel, CaptchaChallengeFlowError.Cancel);
    }

    public override void Fail(CaptchaChallengeFlowError flowError)
    {
        // The screen's error value becomes the outcome unchanged.
        completion.TrySetResult(Result<string, CaptchaChallengeFlowError>.Error(flowError));
        tracking?.CaptchaChallengePrompt(TrackPromptAction.Fail, flowError);
    }
}
