/*
 * Declares the sign-in operations as abstract members, so callers hold this type while a concrete
 * flow does the work. Expected failures travel in the returned result as typed errors, so awaiting
 * the task is not enough and the result has to be inspected. Where a login can collide with
 * another account, the error is an Either that keeps an AttachConflict apart from an ordinary
 * LoginErrorInfo. Disposal runs through a single protected hook that the concrete flow fills in.
 */
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>The sign-in flow the game's login wrapper calls; each operation runs one sign-in command.</summary>
public abstract class AuthenticationFlowBase : IDisposable
{
    public abstract IReadOnlyList<LoginChannelBase> LoginChannels { get; }

    /// <summary>
    /// Nullable, so readers must cope with there being no account.
    /// </summary>
    public abstract AccountDetails? Account { get; }

    public void Dispose()
    {
        Dispose(true);
        // Matters only for a subclass that adds a finalizer, which then won't run after an
        // explicit dispose.
        GC.SuppressFinalize(this);
    }

    /// <summary>Refreshes the last used stored account, or makes a new one when none is stored.</summary>
    public abstract Task<Result<AccountDetails, LoginErrorInfo>> Login(bool frictionlessRecover);

    public abstract Task<Result<AccountDetails, LoginErrorInfo>> Login(AccountDetails? accountDetails);

    public abstract Task<Result<AccountDetails, LoginErrorInfo>> Login(AuthenticationMethod authMethod, bool createGameAccountIfNotFound);

    public abstract Task<Result<AccountDetails, LoginErrorInfo>> Login(SsoToken? ssoToken, bool createGameAccountIfNotFound);

    public abstract Task<Result<AccountDetails, LoginErrorInfo>> Login(LoginCredentials? loginCredentials, bool createGameAccountIfNotFound);

    public abstract Task<Result<AccountDetails, LoginErrorInfo>> LoginNew(bool frictionlessRecover);

    public abstract Task<Result<AccountDetails, LoginErrorInfo>> LoginExisting();

    public abstract Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Attach(AuthenticationMethod authMethod);

    public abstract Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Attach(SsoToken? ssoToken);

    public abstract Task<Result<AccountDetails, ImpersonateError>> Impersonate(AccountImpersonated? impersonated);

    public abstract Task<Result<AccountDetails, LoginErrorInfo>> RecoverWithCredentials(InstallCredentials? installCredentials);

    public abstract Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> UpdateEmail();

    public abstract Task<Result<AccountDetails, VerifyErrorInfo>> VerifyAccount();

    /// <summary>
    /// The result type names only an error, so success carries no value.
    /// </summary>
    public abstract Task<Result<LogoutError>> Logout();

    protected abstract void Dispose(bool disposing);
}
