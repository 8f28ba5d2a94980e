using Quorvel.Authentication.Impl;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Authentication;

public static partial class AuthenticationFlowUtils
{
    /// <summary>
    /// The same result as <paramref name="task"/>; a failure waits first for <paramref name="channel"/> to log
    /// out (its own outcome is ignored), so a failed sign-in never leaves the channel signed in.
    /// </summary>
    public static Task<Result<TSuccess, TError>> EnsureChannelLogoutOnFailure<TSuccess, TError>(
        Task<Result<TSuccess, TError>> task, LoginChannelBase? channel) =>
        task.CallbackOrForwardErrors(done =>
        {
            var result = done.Result;
            if (result.PeekSuccessful() || channel is null)
            {
                return Task.FromResult(result);
            }

            return channel.Logout().Callback(_ => result);
        });
}
