using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Impl;

/// <summary>The application's bridge to an outside sign-in method: it obtains that method's credentials.</summary>
public abstract class LoginChannelBase
{
    public abstract AuthenticationMethod AuthenticationMethod { get; }

    public abstract bool SupportsFrictionless { get; }

    public abstract Task<bool> IsAuthenticated { get; }

    public abstract Task<Result<LoginCredentials, LoginChannelErrorInfo>> Login();

    public abstract Task<Result<LoginCredentials, LoginChannelErrorInfo>> LoginFrictionless();

    public abstract Task<Result<LoginChannelErrorInfo>> Logout();
}
