/*
 * Defines the contract for sign-in step reporting, split by the kind of step: flow steps, code
 * entries, email links, prompts, settings actions and email edits. It holds no state and sends
 * nothing; a derived reporter turns the arguments into counts and supplies the cleanup that
 * Dispose() runs.
 */
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>Reports every step of the sign-in commands and prompts to event tracking as one count each.</summary>
public abstract class AuthenticationFlowTrackingBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract void FlowStep(AuthenticationMethod authMethod, TrackFlowState flowState, TrackPromptAction promptAction, string? contextOrError = null);

    /// <summary>
    /// The type of the first argument alone selects this overload, for steps tied to an account
    /// kind instead of a login method.
    /// </summary>
    public abstract void FlowStep(TrackYelmisAccount yelmisAccount, TrackFlowState flowState, TrackPromptAction promptAction, string? contextOrError = null);

    public abstract void AuthCode(TrackAuthCodeReason reason, TrackPromptAction promptAction, string? contextOrError = null);

    public abstract void EmailLink(TrackEmailLinkReason reason, TrackPromptAction promptAction);

    public abstract void RecoverPrompt(AttachConflict? attachConflict, TrackPromptAction promptAction, string? contextOrError = null);

    public abstract void SecurityChallengePrompt(TrackPromptAction promptAction, SecurityMethodChoice? securityMethodChoice, string? contextOrError = null);

    public abstract void CaptchaChallengePrompt(TrackPromptAction promptAction, CaptchaChallengeFlowError? errorInfo);

    public abstract void AuthenticationPrompt(TrackAuthenticationPromptSource promptSource);

    public abstract void AuthenticationPrompt(TrackAuthenticationPromptSource promptSource, AuthenticationMethod? authMethod);

    public abstract void SettingsAction(TrackSettingsAction settingsAction);

    /// <summary>
    /// The text has no default here, so callers with nothing to add must pass null explicitly.
    /// </summary>
    public abstract void SettingsAction(TrackSettingsAction settingsFlowState, TrackPromptAction settingsPromptAction, string? contextOrError);

    public abstract void EmailEditAction(TrackPromptAction action, string? contextOrError);

    public abstract void EmailEditVerifyAction(TrackPromptAction action, string? contextOrError);

    /// <summary>
    /// Dispose() passes true on each call and the base keeps no flag, so an implementation must
    /// tolerate repeated calls.
    /// </summary>
    protected abstract void Dispose(bool disposing);
}
