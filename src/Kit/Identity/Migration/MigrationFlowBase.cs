/*
 * Defines the migration operations, of which some are abstract and some have default bodies. A
 * default body returns a completed, failed result instead of throwing, so a subclass that lacks
 * the newer operations still compiles and its callers get an ordinary error. Nothing here links
 * the older operations to the V2 ones; a subclass has to connect them itself.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>Moves an account of the older account system onto the identity service, or rolls one back.</summary>
public abstract class MigrationFlowBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract Task<Result<AccountDetails, LoginErrorInfo>> Migrate(
        LoginCredentials? loginCredentials, IReadOnlyList<LoginCredentials>? externalLogins, bool partialFacebookMigrationEnabled);

    /// <summary>
    /// A subclass that overrides only Migrate still fails here with LoginError.Unknown, as this
    /// default does not fall back to Migrate.
    /// </summary>
    public virtual Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> MigrateV2(
        LoginCredentials? loginCredentials, IReadOnlyList<LoginCredentials>? externalLogins, bool partialFacebookMigrationEnabled) =>
        NotImplemented("MigrateV2 not implemented");

    public virtual Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> MigrateWithSession(
        LoginCredentials? loginCredentials, IReadOnlyList<LoginCredentials>? externalLogins, bool partialFacebookMigrationEnabled, ServiceSession? session) =>
        NotImplemented("MigrateWithSession, defined in the base class for backwards compatibility, is not truly implemented in the base class");

    public abstract Task<Result<Draft5Account, LoginErrorInfo>> RollbackYELMISToDraft5(string? yelmisToken, string? password);

    public abstract Task<Result<AccountDetails, LoginErrorInfo>> RecoverAndMigrate(LoginCredentials? loginCredentials);

    public virtual Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> RecoverAndMigrateV2(LoginCredentials? loginCredentials) =>
        NotImplemented("RecoverAndMigrateV2 not implemented");

    /// <summary>
    /// Receives true from Dispose(); a subclass with a finalizer would pass false from there.
    /// </summary>
    protected abstract void Dispose(bool disposing);

    /// <summary>
    /// Puts the failure on the LoginErrorInfo side, so callers cannot mistake a missing operation
    /// for an attach conflict. No credentials are attached.
    /// </summary>
    private static Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> NotImplemented(string message) =>
        Task.FromResult(SignInResults.FailRight<AccountDetails>(LoginError.Unknown, null, message));
}
