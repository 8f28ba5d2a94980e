/*
 * Wraps a sign-in flow and adds registration reports to its two attach operations. Calls go
 * straight to the wrapped flow, and for an attach a callback then looks at the outcome, tells the
 * tracker about a success and hands back the same result. Logins, recovery, email update,
 * verification and logout pass through without touching the tracker. The bridge owns the wrapped
 * flow and disposes it, but leaves the tracker alone.
 */
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Metrics.UserAcquisition.Authentication.Engine;

/// <summary>
/// The sign-in flow with one addition: an account attachment that succeeds reports a registration per
/// attached method to the tracker. Everything else is the wrapped flow's, unchanged.
/// </summary>
public sealed class AuthenticationFlowUserAcquisitionBridge : AuthenticationFlowBase
{
    private readonly AuthenticationFlowBase authenticationFlow;
    private readonly UATrackerBase userAcquisitionTracker;
    /// <summary>
    /// Set by the first real disposal, so that the wrapped flow is disposed through this bridge
    /// once at most.
    /// </summary>
    private bool isDisposed;

    public AuthenticationFlowUserAcquisitionBridge(AuthenticationFlowBase authenticationFlow, UATrackerBase userAcquisitionTracker)
    {
        // Both are required, because the members below use them without a null check.
        ArgumentNullException.ThrowIfNull(authenticationFlow);
        ArgumentNullException.ThrowIfNull(userAcquisitionTracker);
        this.authenticationFlow = authenticationFlow;
        this.userAcquisitionTracker = userAcquisitionTracker;
    }

    public override IReadOnlyList<LoginChannelBase> LoginChannels => authenticationFlow.LoginChannels;

    public override AccountDetails? Account => authenticationFlow.Account;

    /// <summary>The flow this bridge wraps.</summary>
    public AuthenticationFlowBase WrappedFlow => authenticationFlow;

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(bool frictionlessRecover) => authenticationFlow.Login(frictionlessRecover);

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(AccountDetails? accountDetails) => authenticationFlow.Login(accountDetails);

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(AuthenticationMethod authMethod, bool createGameAccountIfNotFound) =>
        authenticationFlow.Login(authMethod, createGameAccountIfNotFound);

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(SsoToken? ssoToken, bool createGameAccountIfNotFound) =>
        authenticationFlow.Login(ssoToken, createGameAccountIfNotFound);

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(LoginCredentials? loginCredentials, bool createGameAccountIfNotFound) =>
        authenticationFlow.Login(loginCredentials, createGameAccountIfNotFound);

    public override Task<Result<AccountDetails, LoginErrorInfo>> LoginNew(bool frictionlessRecover) => authenticationFlow.LoginNew(frictionlessRecover);

    public override Task<Result<AccountDetails, LoginErrorInfo>> LoginExisting() => authenticationFlow.LoginExisting();

    /// <summary>
    /// The method the caller asked for is the one reported, converted to the identity service's id;
    /// one successful attach gives one registration.
    /// </summary>
    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Attach(AuthenticationMethod authMethod) =>
        authenticationFlow.Attach(authMethod).CallbackOrForwardErrors(task =>
        {
            // Result throws for a faulted or canceled task, so this callback depends on being run
            // for a task that ended normally.
            var result = task.Result;
            // A conflict or login error comes back as an unsuccessful result, so it reaches the
            // caller without a registration being counted.
            if (result.IsSuccessful)
            {
                userAcquisitionTracker.OnRegistration(IdentityServiceUtils.ToSnid(authMethod));
            }

            return result;
        });

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Attach(SsoToken? ssoToken) =>
        authenticationFlow.Attach(ssoToken).CallbackOrForwardErrors(task =>
        {
            var result = task.Result;
            // A null token is still passed to the wrapped flow, which decides the outcome; the
            // check here only keeps the loop from reading a missing token.
            if (result.IsSuccessful && ssoToken is not null)
            {
                // One token can carry several methods, and each is reported: a token with two
                // contexts gives two registrations for a single attach, a token with none gives
                // none.
                foreach (var method in ssoToken.AuthenticationContexts)
                {
                    userAcquisitionTracker.OnRegistration(IdentityServiceUtils.ToSnid(method));
                }
            }

            return result;
        });

    public override Task<Result<AccountDetails, ImpersonateError>> Impersonate(AccountImpersonated? impersonated) => authenticationFlow.Impersonate(impersonated);

    public override Task<Result<AccountDetails, LoginErrorInfo>> RecoverWithCredentials(InstallCredentials? installCredentials) =>
        authenticationFlow.RecoverWithCredentials(installCredentials);

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> UpdateEmail() => authenticationFlow.UpdateEmail();

    public override Task<Result<AccountDetails, VerifyErrorInfo>> VerifyAccount() => authenticationFlow.VerifyAccount();

    public override Task<Result<LogoutError>> Logout() => authenticationFlow.Logout();

    protected override void Dispose(bool disposing)
    {
        // Nothing is done on a repeated call or when disposing is false, and in the latter case
        // the flag stays unset.
        if (isDisposed || !disposing)
        {
            return;
        }

        // The flag is set before the inner call, so a disposal that comes back to this bridge
        // meanwhile returns at once.
        isDisposed = true;
        authenticationFlow.Dispose();
    }
}
