/*
 * Signs in by handing a token to the service client, then passes that client's session expiry on
 * through RaiseSessionExpired. The expiry handler is attached only once a login succeeds, and is
 * detached before each new attempt, on logout and on disposal. The client itself is never disposed
 * here.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>The registered sign-in from a signed token over the service client.</summary>
public class JwtLoginProvider : JwtLoginProviderBase
{
    private readonly ServiceClientBase? serviceClient;
    private bool disposed;

    public JwtLoginProvider(ServiceClientBase? serviceClient)
    {
        this.serviceClient = serviceClient;
    }

    public override Task<Result<ServiceClientJwtError>> LoginWithJwt(string? jwt)
    {
        // A missing client comes back as an Internal error in a completed task, not as an
        // exception.
        if (serviceClient is null || !Preconditions.False(disposed, "disposed"))
        {
            return Task.FromResult(Result<ServiceClientJwtError>.Error(ServiceClientJwtError.Internal, "Initialization Error"));
        }

        // Without this, a second successful login would attach the handler again and report one
        // expiry twice.
        serviceClient.SessionExpired -= OnSessionExpired;
        return serviceClient.SetSessionFromJwt(jwt).CallbackOrForwardErrors(finished =>
        {
            if (finished.Result.PeekSuccessful())
            {
                serviceClient.SessionExpired += OnSessionExpired;
            }

            return finished.Result;
        });
    }

    public override void Logout()
    {
        if (serviceClient is null || disposed)
        {
            return;
        }

        // Detached before the session is cleared, so an expiry raised during that call is not
        // passed on.
        serviceClient.SessionExpired -= OnSessionExpired;
        serviceClient.SetSession(null);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            disposed = true;
        }

        if (serviceClient is not null)
        {
            serviceClient.SessionExpired -= OnSessionExpired;
        }
    }

    private void OnSessionExpired(object? sender, EventArgs e) => RaiseSessionExpired();
}
