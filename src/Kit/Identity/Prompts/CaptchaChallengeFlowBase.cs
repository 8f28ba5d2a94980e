namespace Quorvel.Authentication;

/// <summary>A captcha page as the application's screen drives it.</summary>
public abstract class CaptchaChallengeFlowBase
{
    public abstract Uri? CaptchaUrl { get; }

    public abstract void Cancel();

    public abstract void Fail(CaptchaChallengeFlowError flowError);

    public abstract void CompleteChallenge(string? token);
}
