using Quorvel.Core.Util;

namespace Quorvel.Authentication.Command;

/// <summary>A command whose errors are sign-in errors; its precondition error is <see cref="LoginError.Preconditions"/>.</summary>
public abstract class LoginFormCommand<TSuccess> : CommandBase<TSuccess, LoginErrorInfo>
{
    protected override Task<Result<TSuccess, LoginErrorInfo>> PreconditionErrorReturn =>
        Task.FromResult(Result<TSuccess, LoginErrorInfo>.Error(new LoginErrorInfo(LoginError.Preconditions, null)));
}
