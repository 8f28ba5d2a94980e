namespace Quorvel.Authentication;

/// <summary>Why a captcha prompt ended without an answer.</summary>
public enum CaptchaChallengeFlowError
{
    Internal = -1,
    Network = -2,
    Cancel = -3,
    NotSupported = -4,
    Preconditions = -5,
}
