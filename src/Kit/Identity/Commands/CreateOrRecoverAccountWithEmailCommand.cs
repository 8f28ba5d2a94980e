/*
 * Signs in by e-mail address: VerifyEmail checks the address, CreateOrRecoverAccount uses the
 * credentials it returns, and EmailContactSaver stores the contact when an account is being
 * created. The first two are awaited in that order, and a failure of either ends the command with
 * its error on the right side. The attach form's result type is used, though no path here yields a
 * conflict.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Checks an e-mail address (confirmation, code), then recovers or creates its account and saves the contact.</summary>
public class CreateOrRecoverAccountWithEmailCommand(LoginCredentials? loginCredentials, bool createGameAccountIfNotFound) : AttachFormCommand
{
    protected override async Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> OnExecute()
    {
        // Both checks run before their outcome is read, so the second has to cope with null
        // credentials too.
        var checks = default(MultiPreconditions);
        checks.NotNull(loginCredentials, "LoginCredentials");
        checks.NotNullOrEmpty(loginCredentials?.Identifier, "LoginCredentials Identifier");
        if (!checks.IsSuccessful)
        {
            return await PreconditionErrorReturn;
        }

        var email = loginCredentials!.Identifier!;
        var verified = await Launcher.VerifyEmail(email, AuthContext.CreateOrRecover);
        if (!verified.IsSuccessful)
        {
            return Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(
                Either<AttachConflict, LoginErrorInfo>.Right(verified.ErrorValue), verified.ErrorInfo!.Message);
        }

        var verification = verified.SuccessValue;
        // The verified credentials replace the constructor's from here on. When creation is
        // allowed, their type decides whether CreateOrRecoverAccount looks for an existing account
        // or creates one at once.
        var credentials = verification.LoginCredentials!;
        var optIn = AuthenticationFlowTrackingUtils.OptInDecisionContext(verification.OptInDecision);
        Ctx.Tracking.FlowStep(credentials.Type, TrackFlowState.Create, TrackPromptAction.Submit);
        var account = await Launcher.CreateOrRecoverAccount(credentials, createGameAccountIfNotFound);
        if (account.IsSuccessful)
        {
            Ctx.Tracking.FlowStep(credentials.Type, TrackFlowState.Create, TrackPromptAction.Success, optIn);
            // The flag was set during verification, so it doesn't report which way
            // CreateOrRecoverAccount went.
            if (verification.CreatingAccount)
            {
                EmailContactSaver.Save(Ctx, email, verification.OptInDecision);
            }

            return Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Success(account.SuccessValue);
        }

        Ctx.Tracking.FlowStep(credentials.Type, TrackFlowState.Create, TrackPromptAction.Fail, account.ErrorValue.LoginError.ToString());
        return Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(
            Either<AttachConflict, LoginErrorInfo>.Right(account.ErrorValue), account.ErrorInfo!.Message, account.ErrorInfo);
    }
}
