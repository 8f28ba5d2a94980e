/*
 * Passes on the expiry of a session to whoever listens to a sign-in provider: a derived class
 * supplies sign-in, sign-out and clean-up, and calls RaiseSessionExpired because C# lets only the
 * declaring class invoke the event.
 */
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Common;

/// <summary>Sign-in from a signed token, and the service client's session expiry relayed.</summary>
public abstract class JwtLoginProviderBase : IDisposable
{
    public event EventHandler? SessionExpired;

    public abstract Task<Result<ServiceClientJwtError>> LoginWithJwt(string? jwt);

    public abstract void Logout();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);

    protected void RaiseSessionExpired() =>
        EventsUtil.SafeInvoke(SessionExpired, Log<JwtLoginProviderBase>.Instance, this, EventArgs.Empty);
}
