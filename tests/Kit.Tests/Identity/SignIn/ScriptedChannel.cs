/*
 * Simulates an external login provider for one authentication method. Both kinds of login return
 * the result of LoginAnswer, and Logout counts the call before it returns LogoutAnswer, so failed
 * logouts are counted too.
 */
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>A login channel whose answers the test sets; it counts its logouts.</summary>
internal sealed class ScriptedChannel(AuthenticationMethod method, bool frictionless = false) : LoginChannelBase
{
    public override AuthenticationMethod AuthenticationMethod => method;

    public override bool SupportsFrictionless => frictionless;

    public override Task<bool> IsAuthenticated => Task.FromResult(true);

    /// <summary>
    /// A delegate and not a stored task, so it runs at each login and can answer differently from
    /// one attempt to the next.
    /// </summary>
    public Func<Task<Result<LoginCredentials, LoginChannelErrorInfo>>> LoginAnswer { get; set; } =
        () => Task.FromResult(Result<LoginCredentials, LoginChannelErrorInfo>.Success(new LoginCredentials(method, "ext-id", "ext-secret")));

    public Func<Task<Result<LoginChannelErrorInfo>>> LogoutAnswer { get; set; } = () => Task.FromResult(Result<LoginChannelErrorInfo>.Success());

    public int Logouts { get; private set; }

    /// <summary>
    /// The error carries Line credentials whatever method the channel has, so a test can recognise
    /// them in what the caller passes on.
    /// </summary>
    public static Task<Result<LoginCredentials, LoginChannelErrorInfo>> Failing(LoginChannelFailure failure) =>
        Task.FromResult(Result<LoginCredentials, LoginChannelErrorInfo>.Error(new LoginChannelErrorInfo(failure, new LoginCredentials(AuthenticationMethod.Line, "l", "s"))));

    public override Task<Result<LoginCredentials, LoginChannelErrorInfo>> Login() => LoginAnswer();

    /// <summary>
    /// Does not look at SupportsFrictionless; respecting that flag is left to the caller.
    /// </summary>
    public override Task<Result<LoginCredentials, LoginChannelErrorInfo>> LoginFrictionless() => LoginAnswer();

    public override Task<Result<LoginChannelErrorInfo>> Logout()
    {
        Logouts++;
        return LogoutAnswer();
    }
}
