/*
 * Turns each reported sign-in, settings or e-mail step into one count with a taxonomy of up to
 * five levels. The public methods take enumeration values, TrackTexts gives their texts, and
 * StepCounter adds the running number and sends the count. Sign-in steps go under CounterAuth,
 * settings and e-mail edits under CounterUpdate. The fifth level mostly holds a step number,
 * either computed from state and action or fixed.
 */
using Quorvel.Drak.Services.Identity;
using Quorvel.Drak.Services.Track;

namespace Quorvel.Authentication;

/// <summary>The sign-in step reports as classic counts, their taxonomy naming the step.</summary>
public class AuthenticationFlowTracking : AuthenticationFlowTrackingBase
{
    public const string CounterAuth = "yelmis_auth";
    public const string CounterUpdate = "yelmis_update";
    public const string KingdomSettings = "settings_manage";

    /// <summary>
    /// Shared by all the methods here, so counts under both counter names draw on a single running
    /// number.
    /// </summary>
    private readonly StepCounter counter;

    public AuthenticationFlowTracking(TrackServiceBase? trackService)
    {
        counter = new StepCounter(trackService);
    }

    public bool IsDisposed { get; private set; }

    /// <summary>The step number, genus of a flow step: a base per state plus an offset per action.</summary>
    public static int FlowStepNumber(TrackFlowState flowState, TrackPromptAction promptAction)
    {
        // Bases lie three apart and offsets run from 0 to 2, so the groups never overlap: Connect
        // covers 3 to 5, CreateConfirm 6 to 8. States with a shared base differ only in their
        // text. An unlisted state gives -9 to -7, clear of the real steps.
        var stateBase = flowState switch
        {
            TrackFlowState.Refresh => 0,
            TrackFlowState.Connect or TrackFlowState.ConnectFrictionless => 3,
            TrackFlowState.CreateConfirm or TrackFlowState.FrictionlessChoice => 6,
            TrackFlowState.Create => 9,
            TrackFlowState.RecoverWithCredentials or TrackFlowState.AccountRecovery => 12,
            TrackFlowState.Logout => 15,
            TrackFlowState.Verify => 18,
            _ => -9,
        };
        // Success, Fail, Resend and unlisted actions share offset 2. Create with Submit gives 9 +
        // 1 = 10; Create with Fail gives 9 + 2 = 11.
        var actionOffset = promptAction switch
        {
            TrackPromptAction.View => 0,
            TrackPromptAction.Cancel or TrackPromptAction.Submit => 1,
            _ => 2,
        };
        return stateBase + actionOffset;
    }

    /// <summary>
    /// Unlike FlowStepNumber, Resend counts here as step 2, beside Submit, and an unlisted action
    /// gives a text instead of a number.
    /// </summary>
    public static string EmailEditStep(TrackPromptAction action) => action switch
    {
        TrackPromptAction.View => "1",
        TrackPromptAction.Cancel or TrackPromptAction.Submit or TrackPromptAction.Resend => "2",
        TrackPromptAction.Success or TrackPromptAction.Fail => "3",
        _ => "unknown_action",
    };

    public override void FlowStep(AuthenticationMethod authMethod, TrackFlowState flowState, TrackPromptAction promptAction, string? contextOrError = null) =>
        Flow(TrackTexts.Of(authMethod), flowState, promptAction, contextOrError);

    public override void FlowStep(TrackYelmisAccount yelmisAccount, TrackFlowState flowState, TrackPromptAction promptAction, string? contextOrError = null) =>
        Flow(TrackTexts.Of(yelmisAccount), flowState, promptAction, contextOrError);

    public override void AuthCode(TrackAuthCodeReason reason, TrackPromptAction promptAction, string? contextOrError = null) =>
        counter.Count(CounterAuth, new Taxonomy("auth_code", TrackTexts.Of(reason), TrackTexts.Of(promptAction), contextOrError));

    public override void EmailLink(TrackEmailLinkReason reason, TrackPromptAction promptAction) =>
        counter.Count(CounterAuth, new Taxonomy("email_link", TrackTexts.Of(reason), TrackTexts.Of(promptAction)));

    public override void RecoverPrompt(AttachConflict? attachConflict, TrackPromptAction promptAction, string? contextOrError = null)
    {
        // Without a conflict nothing is counted, so the running number does not advance either.
        if (attachConflict is null)
        {
            return;
        }

        // A conflict without credentials is still reported: -1 stands outside the named methods,
        // which makes TrackTexts answer "unknown_auth".
        var method = attachConflict.LoginCredentials is { } credentials ? TrackTexts.Of(credentials.Type) : TrackTexts.Of((AuthenticationMethod)(-1));
        counter.Count(CounterAuth, new Taxonomy(method, "confirmation_switch_existing", TrackTexts.Of(promptAction), contextOrError));
    }

    /// <summary>
    /// The place of the context depends on the choice: with one, the choice is the fourth level and
    /// the context the fifth; without one, the context is the fourth.
    /// </summary>
    public override void SecurityChallengePrompt(TrackPromptAction promptAction, SecurityMethodChoice? securityMethodChoice, string? contextOrError = null) =>
        counter.Count(CounterAuth, securityMethodChoice is { } choice
            ? new Taxonomy("security_challenge", "todo_reason", TrackTexts.Of(promptAction), TrackTexts.Of(choice), contextOrError)
            : new Taxonomy("security_challenge", "todo_reason", TrackTexts.Of(promptAction), contextOrError));

    public override void CaptchaChallengePrompt(TrackPromptAction promptAction, CaptchaChallengeFlowError? errorInfo)
    {
        // The error goes out as its number in invariant digits, on both the fourth and fifth
        // levels; no error leaves both null.
        var error = errorInfo is { } value ? StepCounter.Text((int)value) : null;
        counter.Count(CounterAuth, new Taxonomy("captcha", null, TrackTexts.Of(promptAction), error, error));
    }

    /// <summary>
    /// Reports the prompt being shown; the overload with a method reports its submission.
    /// </summary>
    public override void AuthenticationPrompt(TrackAuthenticationPromptSource promptSource) =>
        counter.Count(CounterAuth, new Taxonomy("signup", null, "view", TrackTexts.Of(promptSource), "2"));

    /// <summary>
    /// A null method means "guest_login", while a method TrackTexts does not list gives
    /// "unknown_auth". Passing null explicitly therefore differs from leaving the argument out,
    /// which selects the view report.
    /// </summary>
    public override void AuthenticationPrompt(TrackAuthenticationPromptSource promptSource, AuthenticationMethod? authMethod) =>
        counter.Count(CounterAuth, new Taxonomy("signup", authMethod is { } method ? TrackTexts.Of(method) : "guest_login", "submit", TrackTexts.Of(promptSource), "2"));

    public override void SettingsAction(TrackSettingsAction settingsAction) =>
        counter.Count(CounterUpdate, new Taxonomy(KingdomSettings, TrackTexts.Of(settingsAction), "submit", null, "2"));

    public override void SettingsAction(TrackSettingsAction settingsFlowState, TrackPromptAction settingsPromptAction, string? contextOrError) =>
        counter.Count(CounterUpdate, new Taxonomy(KingdomSettings, TrackTexts.Of(settingsFlowState), TrackTexts.Of(settingsPromptAction), contextOrError, "2"));

    public override void EmailEditAction(TrackPromptAction action, string? contextOrError) =>
        counter.Count(CounterUpdate, new Taxonomy("email_edit", "update", TrackTexts.Of(action), contextOrError, EmailEditStep(action)));

    /// <summary>
    /// Continues the numbering of EmailEditStep, which ends at 3; the step is 4 whatever the
    /// action.
    /// </summary>
    public override void EmailEditVerifyAction(TrackPromptAction action, string? contextOrError) =>
        counter.Count(CounterUpdate, new Taxonomy("email_edit", "email_updated", TrackTexts.Of(action), contextOrError, "4"));

    /// <summary>
    /// Only sets the flag; the track service was passed in and is not disposed here.
    /// </summary>
    protected override void Dispose(bool disposing) => IsDisposed = true;

    /// <summary>
    /// Common end of both FlowStep overloads, which differ only in the first level. Facebook,
    /// Connect and Success give "facebook_auth", "connect", "success", the context and "5".
    /// </summary>
    private void Flow(string kingdom, TrackFlowState flowState, TrackPromptAction promptAction, string? contextOrError) =>
        counter.Count(CounterAuth, new Taxonomy(
            kingdom, TrackTexts.Of(flowState), TrackTexts.Of(promptAction), contextOrError, StepCounter.Text(FlowStepNumber(flowState, promptAction))));
}
