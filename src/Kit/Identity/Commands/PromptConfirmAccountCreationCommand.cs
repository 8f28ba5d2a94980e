/*
 * Decides whether to offer marketing consent, asks the player to confirm the account, and answers
 * the consent choice. Success carries a nullable choice that is null whenever the offer was not
 * shown, so null must not be read as a refusal of consent. Declining the account itself is a
 * SecuringCanceledLogin error.
 */
using Quorvel.Authentication.Command;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;
using Quorvel.Drak.Services.Messaging;

namespace Quorvel.Authentication;

/// <summary>Asks the player to confirm a new e-mail account, with the marketing consent offered when the service wants it.</summary>
public class PromptConfirmAccountCreationCommand(LoginCredentials? loginCredentials, bool accountExists) : LoginFormCommand<bool?>
{
    protected override async Task<Result<bool?, LoginErrorInfo>> OnExecute()
    {
        if (!Preconditions.NotNull(loginCredentials, "loginCredentials"))
        {
            return await PreconditionErrorReturn;
        }

        var credentials = loginCredentials!;
        var email = credentials.Identifier;
        // The offer is on by default, and only a successful service reply for an existing account
        // can turn it off. A failed lookup leaves it on and does not stop the confirmation.
        var offerShown = true;
        if (accountExists)
        {
            var consent = await Ctx.MessagingService.ShouldShowConsentPrompt(email, null, false);
            if (consent.IsSuccessful)
            {
                offerShown = consent.SuccessValue.ShowConsent;
            }
        }

        var context = offerShown ? "optin_requested" : "na";
        Ctx.Tracking.FlowStep(credentials.Type, TrackFlowState.CreateConfirm, TrackPromptAction.View, context);
        var answer = await Callbacks.OnConfirmCreateAccount(email, offerShown);
        if (answer.Confirmed)
        {
            // An opt-in value returned by the callback is dropped when the offer was not shown, so
            // no choice is reported for a question the player did not see.
            var decision = offerShown ? answer.OptIn : null;
            Ctx.Tracking.FlowStep(credentials.Type, TrackFlowState.CreateConfirm, TrackPromptAction.Submit, AuthenticationFlowTrackingUtils.OptInDecisionContext(decision));
            return Result<bool?, LoginErrorInfo>.Success(decision);
        }

        Ctx.Tracking.FlowStep(credentials.Type, TrackFlowState.CreateConfirm, TrackPromptAction.Cancel, context);
        return SignInResults.Fail<bool?>(LoginError.SecuringCanceledLogin, credentials, "User doesn't confirm creating account with email: " + email);
    }
}
