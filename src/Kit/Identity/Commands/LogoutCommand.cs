/*
 * Logs the current account out of the login channels that apply to it, waits for them together,
 * and then removes the local traces: the stored record, the single-sign-on token if it belongs to
 * the same user, and the session. With no current account it answers NotLoggedIn and changes
 * nothing.
 */
using Quorvel.Authentication.Impl;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Signs the current account out: its login channels, its stored record and token, the session.</summary>
public class LogoutCommand : CommandBase<Unit, LogoutError>
{
    protected override Task<Result<Unit, LogoutError>> PreconditionErrorReturn =>
        Task.FromResult(Result<Unit, LogoutError>.Error(LogoutError.Preconditions));

    protected override Task<Result<Unit, LogoutError>> OnExecute()
    {
        var account = Ctx.Account;
        if (account is null)
        {
            return Done(Result<Unit, LogoutError>.Error(LogoutError.NotLoggedIn));
        }

        var logouts = new List<Task<Result<LoginChannelErrorInfo>>>();
        foreach (var channel in Ctx.LoginChannels)
        {
            if (ShouldLogOut(channel.AuthenticationMethod, account))
            {
                logouts.Add(channel.Logout());
            }
        }

        // The channels' results are not looked at, so an error result from one of them does not
        // stop the local clean-up.
        return TaskUtil.WhenAll(logouts).CallbackOrForwardErrors(_ =>
        {
            Ctx.AccountStore.Delete(account.InstallCredentials?.Identifier ?? 0);
            // The token is deleted only when both it and the account have a user account and the
            // ids match; another user's token stays in the store.
            if (Ctx.SsoTokenStore.Get() is { UserAccount: { } storedUser }
                && account.UserAccount is { } user
                && user.Id == storedUser.Id)
            {
                Ctx.SsoTokenStore.Delete();
            }

            Ctx.ClearSession();
            return Result<Unit, LogoutError>.Success(default);
        });
    }

    /// <summary>
    /// E-mail and Facebook channels are skipped when the account has no such identity; channels of
    /// other methods are logged out without a check.
    /// </summary>
    private static bool ShouldLogOut(AuthenticationMethod method, AccountDetails account)
    {
        if (AuthenticationFlowUtils.IsQuorvelEmailAccount(method))
        {
            return account.UserAccount?.Email is not null;
        }

        if (method == AuthenticationMethod.Facebook)
        {
            return account.UserAccount?.Facebook is not null;
        }

        return true;
    }
}
