/*
 * Declares the identity operations as one asynchronous contract whose failures are handed back
 * inside a Result. A derived client must supply the abstract methods, while the virtual ones have
 * a default body that completes at once with a failed Result, so a client that lacks them still
 * compiles. Those defaults send no request and go through one private helper, except the cancel
 * operation, whose Result has no success value to type the helper with. The class holds no state:
 * credentials, locale and attributes travel as arguments.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>
/// The kit's client of the maker's identity service: one HTTP request per sign-in step, its reply turned
/// into the step's record or an <see cref="IdentityServiceError"/>. The sign-in flow and its commands are its
/// only callers.
/// </summary>
public abstract class IdentityServiceBase
{
    /// <summary>
    /// Nullable arguments mean "not given" rather than an error. For marketingOptIn that makes
    /// three cases: true, false and no answer, and RequestJson writes the key for the first two
    /// only.
    /// </summary>
    public abstract Task<Result<AccountCreated, IdentityServiceError>> Create(
        LoginCredentials? loginCredentials,
        string? locale,
        bool? marketingOptIn,
        IDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes);

    public abstract Task<Result<AccountCreated, IdentityServiceError>> PreauthAccountCreate(string? locale);

    public abstract Task<Result<AccountCreated, IdentityServiceError>> Recover(
        LoginCredentials? loginCredentials,
        string? locale,
        bool? marketingOptIn,
        IDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes);

    /// <summary>
    /// AttachByCredentialsCommand passes the current account's install credentials first and the
    /// login to add second, with null for marketingOptIn. The AccountUpdated it gets back is merged
    /// with the account held before the call, so an implementation need not return the whole
    /// account.
    /// </summary>
    public abstract Task<Result<AccountUpdated, IdentityServiceError>> Attach(
        InstallCredentials? installCredentials,
        LoginCredentials? loginCredentials,
        string? locale,
        bool? marketingOptIn,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes);

    /// <summary>
    /// Takes the token as plain text beside the install credentials. RefreshJson still writes its
    /// "token" key when the text is null, so a null here reaches the body as an explicit null.
    /// </summary>
    public abstract Task<Result<AccountUpdated, IdentityServiceError>> RefreshToken(
        InstallCredentials? installCredentials,
        string? tokenValue,
        SecurityLoginCredentials? securityLoginCredentials,
        string? ssoTokenValue,
        IDictionary<string, string>? customAttributes);

    /// <summary>
    /// Takes a player id and no credentials. ReadImpersonation builds the matching record from the
    /// reply's "account" and "token" objects.
    /// </summary>
    public abstract Task<Result<AccountImpersonated, IdentityServiceError>> Impersonate(Pid playerId);

    public abstract Task<Result<VerificationMethod, IdentityServiceError>> RequestAuthCode(
        LoginCredentials? loginCredentials,
        string? locale,
        AuthContext? authContext);

    public abstract Task<Result<VerificationMethod, IdentityServiceError>> VerifyAccount(
        LoginCredentials? loginCredentials,
        string? locale,
        string? ssoTokenValue);

    /// <summary>
    /// A successful Result may hold null, so success alone does not prove that an account was
    /// found. AttachByCredentialsCommand therefore reads it with SuccessValue?.UserAccount.
    /// </summary>
    public abstract Task<Result<AccountInfo?, IdentityServiceError>> Info(
        LoginCredentials? loginCredentials,
        IDictionary<string, string>? customAttributes);

    /// <summary>
    /// A success holding false is an answer, not a failure, so test IsSuccessful before reading the
    /// value.
    /// </summary>
    public abstract Task<Result<bool, IdentityServiceError>> UserAccountExists(LoginCredentials? loginCredentials);

    public abstract Task<Result<bool, IdentityServiceError>> GameAccountExists(LoginCredentials? loginCredentials);

    /// <summary>
    /// LoginsJson writes logins in sequence and ReadGameAccounts pairs the reply with them by
    /// position, but a set promises no order. An implementation has to copy the set into one list
    /// and use that list for both steps, or accounts could land under the wrong login. A login
    /// without an account is absent from the dictionary, so look it up with TryGetValue.
    /// </summary>
    public abstract Task<Result<IReadOnlyDictionary<LoginCredentials, GameAccount>, IdentityServiceError>> GameAccountsFromLoginCredentials(
        ISet<LoginCredentials>? loginCredentials);

    /// <summary>
    /// Success carries no value here; the updated account comes from ConfirmUpdateEmail.
    /// </summary>
    public abstract Task<Result<IdentityServiceError>> UpdateEmail(
        LoginCredentials? loginCredentials,
        InstallCredentials? installCredentials);

    public abstract Task<Result<AccountUpdated, IdentityServiceError>> ConfirmUpdateEmail(
        LoginCredentials? loginCredentials,
        InstallCredentials? installCredentials,
        IDictionary<string, string>? customAttributes);

    /// <summary>
    /// MigrateJson sends the type and secret of each external login but not its identifier, so
    /// entries need their secrets filled in.
    /// </summary>
    public abstract Task<Result<AccountCreated, IdentityServiceError>> Migrate(
        LoginCredentials? loginCredentials,
        string? locale,
        IEnumerable<LoginCredentials>? externalLogins,
        bool partialFacebookMigrationEnabled,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes);

    /// <summary>
    /// The default ignores the session and does not fall back to Migrate. A derived client that
    /// only overrides Migrate still fails when this overload is called.
    /// </summary>
    public virtual Task<Result<AccountCreated, IdentityServiceError>> MigrateWithSession(
        LoginCredentials? loginCredentials,
        string? locale,
        IEnumerable<LoginCredentials>? externalLogins,
        bool partialFacebookMigrationEnabled,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes,
        ServiceSession? session) =>
        NotImplemented<AccountCreated>("Migrate with override session, defined in the base class for backwards compatibility, is not truly implemented in the base class");

    public abstract Task<Result<Draft5Account?, IdentityServiceError>> RollbackYELMISToDraft5(string? tokenValue, string? password);

    public abstract Task<Result<AccountCreated, IdentityServiceError>> RecoverAndMigrate(
        LoginCredentials? loginCredentials,
        string? locale,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes);

    public abstract Task<Result<AccountCreated, IdentityServiceError>> RecoverWithCredentials(
        InstallCredentials? installCredentials,
        IDictionary<string, string>? customAttributes);

    /// <summary>
    /// platformLogin and sessionCredentials have the same type, so swapping them compiles.
    /// WebAuthJson takes the two in the opposite order, which makes named arguments the better
    /// choice when forwarding.
    /// </summary>
    public virtual Task<Result<WebAuthDetails?, IdentityServiceError>> WebAuthInitialize(
        string? preAuthTokenValue,
        string? yelmisTokenValue,
        LoginCredentials? platformLogin,
        LoginCredentials? sessionCredentials,
        string? ssoTokenValue) =>
        NotImplemented<WebAuthDetails?>("WebAuthInitialize defined in the base class for backwards compatibility, is not truly implemented in the base class");

    public virtual Task<Result<AccountCreated, IdentityServiceError>> WebAuthComplete(LoginCredentials? sessionCredentials) =>
        NotImplemented<AccountCreated>("WebAuthComplete, defined in the base class for backwards compatibility, is not truly implemented in the base class");

    public virtual Task<Result<LinkingCodeDetails?, IdentityServiceError>> RequestLinkingCode() =>
        NotImplemented<LinkingCodeDetails?>("RequestLinkingCode, defined in the base class for backwards compatibility, is not truly implemented in the base class");

    public virtual Task<Result<AccountUpdated, IdentityServiceError>> LinkingCodeComplete(LoginCredentials? sessionCredentials) =>
        NotImplemented<AccountUpdated>("LinkingFlowComplete, defined in the base class for backwards compatibility, is not truly implemented in the base class");

    /// <summary>
    /// Builds its failure by hand because NotImplemented returns a Result with a success type, and
    /// this one has only an error type. The error is null here too, so callers must not read its
    /// members without a check.
    /// </summary>
    public virtual Task<Result<IdentityServiceError>> LinkingCodeCancel(LoginCredentials? sessionCredentials) =>
        Task.FromResult(Result<IdentityServiceError>.Error(new ErrorInfo<IdentityServiceError>(null!,
            "LinkingCodeCancel, defined in the base class for backwards compatibility, is not truly implemented in the base class")));

    /// <summary>
    /// The success type is nullable, so an override may succeed with null and callers have to check
    /// the value as well as IsSuccessful.
    /// </summary>
    public virtual Task<Result<InitEmailAuthResult?, IdentityServiceError>> InitEmailAuth(
        string? email,
        string? locale,
        string? captchaToken,
        AuthContext? authContext) =>
        NotImplemented<InitEmailAuthResult?>("InitEmailAuth, defined in the base class for backwards compatibility, is not truly implemented in the base class");

    public virtual Task<Result<VerifyEmailAuthResult?, IdentityServiceError>> VerifyEmailAuth(
        string? email,
        string? authCode,
        string? locale) =>
        NotImplemented<VerifyEmailAuthResult?>("VerifyEmailAuth, defined in the base class for backwards compatibility, is not truly implemented in the base class");

    // A failure without an identity error: the operation simply does not exist here.
    private static Task<Result<T, IdentityServiceError>> NotImplemented<T>(string message) =>
        Task.FromResult(Result<T, IdentityServiceError>.Error(new ErrorInfo<IdentityServiceError>(null!, message)));
}
