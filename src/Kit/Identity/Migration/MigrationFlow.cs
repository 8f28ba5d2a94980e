/*
 * Sends migrate, recover and rollback requests to the identity service and turns its replies into
 * sign-in results. The public methods check their preconditions, then MigrateOnce or RecoverOnce
 * sends the request and gives the reply to Handle. Handle stores a new account, reports an attach
 * conflict, maps other failures to a LoginError, or has a security challenge answered and sends
 * the request again. Migrate and RecoverAndMigrate are thin wrappers over their V2 forms that fold
 * the two-sided error into a plain LoginErrorInfo. Rollback goes its own way, without conflict or
 * challenge handling.
 */
using System.Globalization;
using Quorvel.Authentication.Command;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>
/// Migration over the identity client; a new account is installed through the authentication store and a
/// security challenge answered through the resolver, after which the same request is repeated.
/// </summary>
public class MigrationFlow : MigrationFlowBase
{
    /// <summary>
    /// These two names only prefix the messages Handle builds, so a log reader can tell which
    /// request failed.
    /// </summary>
    private const string MigrateName = "MigrateToYELMIS";
    private const string RecoverName = "RecoverAndMigrateToYELMIS";

    /// <summary>
    /// The constructor assigns these four together or not at all, so one non-null field implies the
    /// others are set too. The null-forgiving uses further down rest on that.
    /// </summary>
    private readonly AuthenticationFlowSettings? settings;
    private readonly IdentityServiceBase? identityService;
    private readonly ISecurityChallengeResolver? securityChallengeResolver;
    private readonly IAuthenticationStore? authenticationStore;
    private bool disposed;

    public MigrationFlow(
        AuthenticationFlowSettings? settings,
        IdentityServiceBase? identityService,
        ISecurityChallengeResolver? securityChallengeResolver,
        IAuthenticationStore? authenticationStore)
    {
        // All four arguments are checked before the decision is made. A missing one does not
        // throw: the object is left with null fields, and Usable then makes each public operation
        // answer with a Preconditions error.
        var checks = default(MultiPreconditions);
        checks.NotNull(settings, "settings");
        checks.NotNull(identityService, "identityService");
        checks.NotNull(securityChallengeResolver, "securityChallengeResolver");
        checks.NotNull(authenticationStore, "authenticationStore");
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.settings = settings;
        this.identityService = identityService;
        this.securityChallengeResolver = securityChallengeResolver;
        this.authenticationStore = authenticationStore;
    }

    public override Task<Result<AccountDetails, LoginErrorInfo>> Migrate(
        LoginCredentials? loginCredentials, IReadOnlyList<LoginCredentials>? externalLogins, bool partialFacebookMigrationEnabled) =>
        MigrateV2(loginCredentials, externalLogins, partialFacebookMigrationEnabled)
            .CallbackOrForwardErrors(task => Folded(task.Result, "Migrate to YELMIS failed due to Attach conflict"));

    /// <summary>
    /// Same request as MigrateWithSession, with no session attached.
    /// </summary>
    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> MigrateV2(
        LoginCredentials? loginCredentials, IReadOnlyList<LoginCredentials>? externalLogins, bool partialFacebookMigrationEnabled) =>
        MigrateWithSession(loginCredentials, externalLogins, partialFacebookMigrationEnabled, null);

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> MigrateWithSession(
        LoginCredentials? loginCredentials, IReadOnlyList<LoginCredentials>? externalLogins, bool partialFacebookMigrationEnabled, ServiceSession? session)
    {
        if (!Usable() || !Preconditions.NotNull(loginCredentials, "loginCredentials"))
        {
            return Refused();
        }

        // The null security argument marks the first attempt; only Handle supplies an answer,
        // after a challenge. External logins and session are passed on unchecked and may be null.
        return MigrateOnce(loginCredentials!, externalLogins, partialFacebookMigrationEnabled, null, session);
    }

    public override Task<Result<AccountDetails, LoginErrorInfo>> RecoverAndMigrate(LoginCredentials? loginCredentials) =>
        RecoverAndMigrateV2(loginCredentials)
            .CallbackOrForwardErrors(task => Folded(task.Result, "Recover and Migrate to YELMIS failed due to Attach conflict"));

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> RecoverAndMigrateV2(LoginCredentials? loginCredentials)
    {
        if (!Usable() || !Preconditions.NotNull(loginCredentials, "loginCredentials"))
        {
            return Refused();
        }

        return RecoverOnce(loginCredentials!, null);
    }

    public override Task<Result<Draft5Account, LoginErrorInfo>> RollbackYELMISToDraft5(string? yelmisToken, string? password)
    {
        // Only the token is required; the password goes to the service as given, null included.
        if (!Usable() || !Preconditions.NotNull(yelmisToken, "yelmisToken"))
        {
            return Task.FromResult(SignInResults.Fail<Draft5Account>(LoginError.Preconditions, null));
        }

        return identityService!.RollbackYELMISToDraft5(yelmisToken, password).CallbackOrForwardErrors(task =>
        {
            var reply = task.Result;
            if (reply.IsSuccessful)
            {
                return Result<Draft5Account, LoginErrorInfo>.Success(reply.SuccessValue!);
            }

            var failure = IdentityFailure.Of(reply.ErrorInfo);
            // A lost connection gets its own message. Other categories go through ToLoginError,
            // with Unknown as the fallback, and the category name is put in the text.
            return failure.Category == IdentityServiceErrorCategory.NoConnection
                ? SignInResults.Fail<Draft5Account>(LoginError.NoConnection, null, "Rollback - no Internet connection.", failure.ErrorInfo)
                : SignInResults.Fail<Draft5Account>(
                    AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), null,
                    "Rollback failed with: " + failure.CategoryName, failure.ErrorInfo);
        });
    }

    /// <summary>
    /// Only sets the flag, whatever the argument. The injected services are not disposed, since
    /// this class did not create them, and a request already sent still runs to its end.
    /// </summary>
    protected override void Dispose(bool disposing) => disposed = true;

    /// <summary>
    /// The callback captures every argument except the security answer, so a repeat differs only in
    /// that answer. Locale and custom attributes are read from the settings again on each attempt.
    /// </summary>
    private Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> MigrateOnce(
        LoginCredentials credentials, IReadOnlyList<LoginCredentials>? externalLogins, bool partial, SecurityLoginCredentials? security, ServiceSession? session) =>
        identityService!.MigrateWithSession(credentials, settings!.Locale, externalLogins, partial, security, settings.CustomAttributes, session)
            .CallbackOrForwardErrors(task => Handle(task.Result, MigrateName, credentials,
                answer => MigrateOnce(credentials, externalLogins, partial, answer, session)));

    private Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> RecoverOnce(LoginCredentials credentials, SecurityLoginCredentials? security) =>
        identityService!.RecoverAndMigrate(credentials, settings!.Locale, security, settings.CustomAttributes)
            .CallbackOrForwardErrors(task => Handle(task.Result, RecoverName, credentials, answer => RecoverOnce(credentials, answer)));

    /// <summary>
    /// Shared end of both requests. The again delegate repeats the caller's own request with a
    /// challenge answer, so this method need not know which one it serves; name serves only for
    /// messages.
    /// </summary>
    private Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Handle(
        Result<AccountCreated, IdentityServiceError> reply,
        string name,
        LoginCredentials credentials,
        Func<SecurityLoginCredentials, Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>>> again)
    {
        if (reply.IsSuccessful)
        {
            var account = AccountDetails.From(reply.SuccessValue, null)!;
            // The account is stored and made the session before success is returned, so a caller
            // that sees success can rely on the store having been given it.
            authenticationStore!.SaveAndSetSession(account);
            return Task.FromResult(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Success(account));
        }

        var failure = IdentityFailure.Of(reply.ErrorInfo);
        switch (failure.Category)
        {
            case IdentityServiceErrorCategory.ExtLoginAttachedToDifferentAccount:
            case IdentityServiceErrorCategory.LoginAttachedToDifferentUserAccount:
                // The left side carries the credentials that collided and the remote player id
                // from the failure, so the caller can offer a choice between accounts. For a
                // migrate request the text starts with "MigrateToYELMIS Attach conflict: ".
                return Task.FromResult(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(
                    Either<AttachConflict, LoginErrorInfo>.Left(new AttachConflict(credentials, failure.RemotePlayerId())),
                    string.Format(CultureInfo.InvariantCulture, "{0} Attach conflict: {1}", name, failure.CategoryName),
                    failure.ErrorInfo));
            case IdentityServiceErrorCategory.SecurityChallenge:
                // The answer leads to a full repeat, whose reply comes back through Handle. A
                // second challenge is therefore put to the resolver like the first, and the chain
                // ends with success, a failed answer or another category.
                return securityChallengeResolver!.ResolveSecurityChallenge(failure.Challenge(), null).CallbackOrForwardErrors(task =>
                {
                    var answer = task.Result;
                    return answer.IsSuccessful
                        ? again(answer.SuccessValue)
                        : Task.FromResult(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(
                            Either<AttachConflict, LoginErrorInfo>.Right(answer.ErrorValue),
                            "Create account failed because of security challenge", answer.ErrorInfo));
                });
            default:
                // Unlike the precondition refusals, this error includes the credentials that were
                // tried.
                return Task.FromResult(SignInResults.FailRight<AccountDetails>(
                    AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), credentials,
                    string.Format(CultureInfo.InvariantCulture, "{0} failed with: {1}", name, failure.CategoryName), failure.ErrorInfo));
        }
    }

    /// <summary>
    /// Narrows the two-sided error for callers of the older signatures. A conflict loses its
    /// AttachConflict details: a login attached to another account arrives as LoginError.Unknown
    /// with no credentials and conflictMessage as its text. Callers who need the other player's id
    /// must use the V2 methods.
    /// </summary>
    private static Result<AccountDetails, LoginErrorInfo> Folded(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>> result, string conflictMessage)
    {
        if (result.IsSuccessful)
        {
            return Result<AccountDetails, LoginErrorInfo>.Success(result.SuccessValue);
        }

        return result.ErrorValue.Match(
            _ => SignInResults.Fail<AccountDetails>(LoginError.Unknown, null, conflictMessage, result.ErrorInfo),
            right => Result<AccountDetails, LoginErrorInfo>.Error(right));
    }

    private Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Refused() =>
        Task.FromResult(SignInResults.FailRight<AccountDetails>(LoginError.Preconditions, null));

    /// <summary>
    /// True when the flow may be used. A null identityService means the constructor rejected an
    /// argument, so the single "isDisposed" check covers both a disposed and a never-initialised
    /// flow.
    /// </summary>
    private bool Usable() => Preconditions.False(disposed || identityService is null, "isDisposed");
}
