/*
 * Adds one login method to the account of the running flow, choosing the route by the method.
 * After the impersonation and account checks, an e-mail method opens a prompt flow that is given
 * the launcher's AttachEmail, the SSO method uses the stored token, and any other method logs in
 * through its configured channel. The token and channel routes both end in AttachByCredentials,
 * which runs as a separate command on the same context.
 */
using Quorvel.Authentication.Impl;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Adds a login of a chosen method to the current account: an e-mail prompt, the stored token, or a channel.</summary>
public class AttachCommand(AuthenticationMethod authMethod) : AttachFormCommand
{
    protected override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> OnExecute()
    {
        if (Ctx.Impersonating)
        {
            return Done(SignInResults.FailRight<AccountDetails>(LoginError.Impersonating, null));
        }

        if (!Preconditions.NotNull(Ctx.Account, "Account"))
        {
            return PreconditionErrorReturn;
        }

        if (AuthenticationFlowUtils.IsQuorvelEmailAccount(authMethod))
        {
            // The task returned here belongs to the prompt flow, so the command stays pending
            // until that flow completes.
            var flow = new QuorvelAccountLoginFlow(authMethod, Ctx.Tracking, false, Launcher.AttachEmail);
            Callbacks.OnPromptUserAccountLogin(flow);
            return flow.CompletionTask;
        }

        if (authMethod == AuthenticationMethod.QuorvelSso)
        {
            if (Ctx.SsoTokenStore.Get() is { SsoToken.Token: { } token })
            {
                return Launcher.AttachByCredentials(new LoginCredentials(AuthenticationMethod.QuorvelSso, null, token), null);
            }

            return Done(SignInResults.FailRight<AccountDetails>(LoginError.NoLoginAvailable, null));
        }

        if (!Ctx.LoginChannelsByAuthMethod.TryGetValue(authMethod, out var channel))
        {
            return Done(SignInResults.FailRight<AccountDetails>(LoginError.ChannelNotConfigured, null));
        }

        return channel.Login().CallbackOrForwardErrors(task =>
        {
            var login = task.Result;
            if (login.IsSuccessful)
            {
                return Launcher.AttachByCredentials(login.SuccessValue, null);
            }

            // ChannelFailure yields a plain LoginErrorInfo failure, so it is rebuilt with the
            // error on the right side, keeping its message and inner error.
            var failed = LoginCommand.ChannelFailure<AccountDetails>(authMethod, login);
            return Done(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(
                Either<AttachConflict, LoginErrorInfo>.Right(failed.ErrorValue), failed.ErrorInfo!.Message, failed.ErrorInfo.InnerError));
        });
    }
}
