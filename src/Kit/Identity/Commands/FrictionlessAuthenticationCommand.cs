/*
 * Builds a chain of tasks that searches for a known login, then asks the application what to do
 * with it. The stored SSO token comes first and the channels follow in list order, each asked
 * after the one before has ended without credentials. A hit goes to Choose, which passes its
 * method to the settings' handler and acts on the answer; with no hit an anonymous account is
 * created. Failed tasks and results within the search count as no hit, while errors after it are
 * returned to the caller.
 */
using System.Globalization;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>
/// Proposes a login the device already knows before making an anonymous account. Any trouble while looking
/// for one falls back to a new anonymous account.
/// </summary>
public class FrictionlessAuthenticationCommand : LoginFormCommand<AccountDetails>
{
    protected override Task<Result<AccountDetails, LoginErrorInfo>> OnExecute()
    {
        // A completed task holding null stands for nothing found, so the loop can chain on it even
        // when no token is stored.
        var candidate = Task.FromResult<LoginCredentials?>(null);
        if (Ctx.SsoTokenStore.Get() is { } stored && !Ctx.Settings.DisableSso)
        {
            Ctx.Tracking.FlowStep(AuthenticationMethod.QuorvelSso, TrackFlowState.ConnectFrictionless, TrackPromptAction.Submit);
            Ctx.Tracking.FlowStep(AuthenticationMethod.QuorvelSso, TrackFlowState.ConnectFrictionless, TrackPromptAction.Success);
            var sso = new LoginCredentials(
                AuthenticationMethod.QuorvelSso,
                (stored.UserAccount?.Id ?? default).Value.ToString(CultureInfo.InvariantCulture),
                stored.SsoToken?.Token);
            // A failed request, a failed task and an answer of false all become null, which gives
            // the channels their turn.
            candidate = Ctx.IdentityService.UserAccountExists(sso).Callback<Result<bool, IdentityServiceError>, LoginCredentials?>(task =>
                task.IsCompletedSuccessfully && task.Result.IsSuccessful && task.Result.SuccessValue ? sso : null);
        }

        foreach (var channel in Ctx.LoginChannels)
        {
            if (!channel.SupportsFrictionless)
            {
                continue;
            }

            // Once credentials are found, later links pass them on without calling their channel.
            // If SSO gives null and the first of two channels succeeds, the second isn't asked to
            // log in.
            candidate = candidate.Callback(found =>
                found.IsCompletedSuccessfully && found.Result is not null
                    ? Task.FromResult<LoginCredentials?>(found.Result)
                    : channel.LoginFrictionless().Callback<Result<LoginCredentials, LoginChannelErrorInfo>, LoginCredentials?>(login =>
                        login.IsCompletedSuccessfully && login.Result.IsSuccessful ? login.Result.SuccessValue : null));
        }

        return candidate.Callback(found =>
        {
            if (!found.IsCompletedSuccessfully || found.Result is not { } credentials)
            {
                return Launcher.CreateNewAccount(null, null);
            }

            return Choose(credentials);
        });
    }

    private Task<Result<AccountDetails, LoginErrorInfo>> Choose(LoginCredentials credentials)
    {
        var method = credentials.Type;
        Ctx.Tracking.FlowStep(method, TrackFlowState.FrictionlessChoice, TrackPromptAction.View);
        var handler = Ctx.Settings.HandleFrictionlessRecovery;
        // Without a handler there is no one to accept the recovery, so it counts as Cancel and
        // leads to a new anonymous account.
        var asked = handler is null
            ? Task.FromResult(FrictionlessRecoveryChoice.Cancel)
            : handler(new FrictionlessRecovery(method));
        return asked.CallbackOrForwardErrors(task =>
        {
            var choice = task.Result;
            switch (choice)
            {
                case FrictionlessRecoveryChoice.RecoverOrCreateAttached:
                    Ctx.Tracking.FlowStep(method, TrackFlowState.FrictionlessChoice, TrackPromptAction.Success);
                    // Creation is allowed because a login the device knows may still have no game
                    // account.
                    return Launcher.CreateOrRecoverAccount(credentials, true);
                case FrictionlessRecoveryChoice.Cancel:
                    Ctx.Tracking.FlowStep(method, TrackFlowState.FrictionlessChoice, TrackPromptAction.Cancel);
                    return Launcher.CreateNewAccount(null, null);
                default:
                    // An enum value without a name prints as its number: 42 would be tracked as
                    // "Unknown: 42".
                    var name = choice.ToString();
                    Ctx.Tracking.FlowStep(method, TrackFlowState.FrictionlessChoice, TrackPromptAction.Fail, "Unknown: " + name);
                    return Done(SignInResults.Fail<AccountDetails>(LoginError.Unknown, credentials,
                        string.Format(CultureInfo.InvariantCulture, "Unknown FrictionlessRecoveryChoice enum: {0}.", name)));
            }
        });
    }
}
