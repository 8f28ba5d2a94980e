/*
 * Picks a sign-in route from authMethod, tested in order: e-mail methods open a prompt flow,
 * QuorvelSso uses the token in the store, and the remaining methods are looked up among the
 * configured login channels. Once a route has credentials, the launcher creates or recovers the
 * game account with them, and createGameAccountIfNotFound is passed along unchanged. A route that
 * gets no credentials is answered with a sign-in error, and ChannelFailure builds the one for a
 * failed channel.
 */
using System.Globalization;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Signs in with a chosen method: an e-mail prompt, the stored single-sign-on token, or a login channel.</summary>
public class LoginCommand(AuthenticationMethod authMethod, bool createGameAccountIfNotFound) : LoginFormCommand<AccountDetails>
{
    protected override Task<Result<AccountDetails, LoginErrorInfo>> OnExecute()
    {
        if (AuthenticationFlowUtils.IsQuorvelEmailAccount(authMethod))
        {
            var flow = new QuorvelAccountLoginFlow(authMethod, Ctx.Tracking, false,
                credentials => Launcher.CreateOrRecoverAccountWithEmail(credentials, createGameAccountIfNotFound));
            Callbacks.OnPromptUserAccountLogin(flow);
            // The flow's error has two sides: the left one is reduced to LoginError.Unknown, while
            // the right one is already a sign-in error and passes through as it is.
            return flow.CompletionTask.CallbackOrForwardErrors(task => task.Result.MapError(error =>
                error.Match(_ => new LoginErrorInfo(LoginError.Unknown, null), right => right)));
        }

        if (authMethod == AuthenticationMethod.QuorvelSso)
        {
            // The pattern matches only when there is a stored record and its token text is not
            // null; otherwise the login ends with NoLoginAvailable and the launcher is not called.
            if (Ctx.SsoTokenStore.Get() is { SsoToken.Token: { } token })
            {
                return Launcher.CreateOrRecoverAccount(new LoginCredentials(AuthenticationMethod.QuorvelSso, null, token), createGameAccountIfNotFound);
            }

            return Done(SignInResults.Fail<AccountDetails>(LoginError.NoLoginAvailable, null));
        }

        if (!Ctx.LoginChannelsByAuthMethod.TryGetValue(authMethod, out var channel))
        {
            return Done(SignInResults.Fail<AccountDetails>(LoginError.ChannelNotConfigured, null));
        }

        return channel.Login().CallbackOrForwardErrors(task =>
        {
            var login = task.Result;
            return login.IsSuccessful
                ? Launcher.CreateOrRecoverAccount(login.SuccessValue, createGameAccountIfNotFound)
                : Done(ChannelFailure<AccountDetails>(authMethod, login));
        });
    }

    /// <summary>A failed channel login as a sign-in error, with the channel error's credentials.</summary>
    internal static Result<T, LoginErrorInfo> ChannelFailure<T>(AuthenticationMethod method, Result<LoginCredentials, LoginChannelErrorInfo> login)
    {
        var error = login.ErrorValue;
        var name = method.ToString();
        // Canceled and NotSupported are expected outcomes and get their own error without the
        // channel's error info. Any other failure, including a result with no error value at all,
        // falls to the last arm, which is why only that arm reads the credentials with a null
        // check and passes the error info on.
        return error?.LoginChannelFailure switch
        {
            LoginChannelFailure.Canceled => SignInResults.Fail<T>(LoginError.SecuringCanceledLogin, error.LoginCredentials,
                string.Format(CultureInfo.InvariantCulture, "login {0} canceled login", name)),
            LoginChannelFailure.NotSupported => SignInResults.Fail<T>(LoginError.ChannelNotSupported, error.LoginCredentials,
                string.Format(CultureInfo.InvariantCulture, "login {0} not supported", name)),
            _ => SignInResults.Fail<T>(LoginError.ChannelFailedLogin, error?.LoginCredentials,
                string.Format(CultureInfo.InvariantCulture, "login {0} failed to login", name), login.ErrorInfo),
        };
    }
}
