/*
 * Attaches an e-mail address in a fixed order: verify the address, attach the credentials that
 * verification hands back, then save the contact. VerifyEmail and AttachByCredentials run as
 * commands of their own through the launcher, and each is awaited because the next step needs its
 * outcome. A failed verification ends the command before the attach is tried.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Attaches an e-mail address: checked first (confirmation, code), then attached, then its contact saved.</summary>
public class AttachEmailCommand(LoginCredentials? loginCredentials) : AttachFormCommand
{
    /// <summary>
    /// Starts as the caller's credentials and is replaced by the verified ones, so tracking and
    /// attaching after that point use the new type.
    /// </summary>
    private LoginCredentials? credentials = loginCredentials;

    protected override async Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> OnExecute()
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(credentials, "LoginCredentials");
        checks.NotNullOrEmpty(credentials?.Identifier, "loginCredentials identifier");
        if (!checks.IsSuccessful)
        {
            return await PreconditionErrorReturn;
        }

        // Kept apart because the field is overwritten below, while the contact is saved under the
        // address first given.
        var email = credentials!.Identifier!;
        var verified = await Launcher.VerifyEmail(email, AuthContext.Recover);
        if (!verified.IsSuccessful)
        {
            return Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(
                Either<AttachConflict, LoginErrorInfo>.Right(verified.ErrorValue), verified.ErrorInfo!.Message);
        }

        var verification = verified.SuccessValue;
        credentials = verification.LoginCredentials!;
        var optIn = AuthenticationFlowTrackingUtils.OptInDecisionContext(verification.OptInDecision);
        Ctx.Tracking.FlowStep(credentials.Type, TrackFlowState.Create, TrackPromptAction.Submit);
        var attached = await Launcher.AttachByCredentials(credentials, null);
        if (attached.IsSuccessful)
        {
            Ctx.Tracking.FlowStep(credentials.Type, TrackFlowState.Create, TrackPromptAction.Success, optIn);
            // The save runs when verification reports an account being created; it isn't awaited
            // and can't change the result.
            if (verification.CreatingAccount)
            {
                EmailContactSaver.Save(Ctx, email, verification.OptInDecision);
            }

            return Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Success(attached.SuccessValue);
        }

        // A conflict has no LoginError to name, so a fixed text is tracked for it.
        var text = attached.ErrorValue.Match(_ => "AttachConflict", right => right.LoginError.ToString());
        Ctx.Tracking.FlowStep(credentials.Type, TrackFlowState.Create, TrackPromptAction.Fail, text);
        return Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(attached.ErrorInfo!);
    }
}
