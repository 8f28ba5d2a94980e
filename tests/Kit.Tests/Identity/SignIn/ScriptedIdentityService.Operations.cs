/*
 * Maps the operations of the identity client onto the single Call method, which records the call
 * and looks up the scripted answer. Each override passes its own name through nameof as the key,
 * so a script made with On must use the same name. The arguments follow in the order of the
 * signature, and that order is what ArgumentsOf and the answer delegates index into. When a
 * signature changes, the forwarded list has to change with it, or tests will read the wrong
 * position.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

// Every operation of the identity client, answered through Call (ScriptedIdentityService.cs).
internal sealed partial class ScriptedIdentityService
{
    /// <summary>
    /// Positions count from zero: ArgumentsOf("Create")[0] is the login credentials, [2] the
    /// marketing choice and [5] the custom attributes.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> Create(LoginCredentials? loginCredentials, string? locale, bool? marketingOptIn, IDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers, SecurityLoginCredentials? securityLoginCredentials, IDictionary<string, string>? customAttributes) =>
        Call<Result<AccountCreated, IdentityServiceError>>(nameof(Create), loginCredentials, locale, marketingOptIn, advertisementIdentifiers, securityLoginCredentials, customAttributes);

    /// <summary>
    /// The parameter is typed as a string, so a null locale is recorded as an array with one null
    /// element and not as a null array.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> PreauthAccountCreate(string? locale) =>
        Call<Result<AccountCreated, IdentityServiceError>>(nameof(PreauthAccountCreate), locale);

    /// <summary>
    /// Takes the same arguments in the same order as Create, so an answer delegate can serve both,
    /// but it must be registered under each name.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> Recover(LoginCredentials? loginCredentials, string? locale, bool? marketingOptIn, IDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers, SecurityLoginCredentials? securityLoginCredentials, IDictionary<string, string>? customAttributes) =>
        Call<Result<AccountCreated, IdentityServiceError>>(nameof(Recover), loginCredentials, locale, marketingOptIn, advertisementIdentifiers, securityLoginCredentials, customAttributes);

    /// <summary>
    /// The install credentials come first, so the login credentials are at index 1 and the
    /// marketing choice at 3, one further than in Create.
    /// </summary>
    public override Task<Result<AccountUpdated, IdentityServiceError>> Attach(InstallCredentials? installCredentials, LoginCredentials? loginCredentials, string? locale, bool? marketingOptIn, SecurityLoginCredentials? securityLoginCredentials, IDictionary<string, string>? customAttributes) =>
        Call<Result<AccountUpdated, IdentityServiceError>>(nameof(Attach), installCredentials, loginCredentials, locale, marketingOptIn, securityLoginCredentials, customAttributes);

    /// <summary>
    /// Two token strings are recorded: tokenValue at index 1 and ssoTokenValue at index 3, with the
    /// security credentials between them.
    /// </summary>
    public override Task<Result<AccountUpdated, IdentityServiceError>> RefreshToken(InstallCredentials? installCredentials, string? tokenValue, SecurityLoginCredentials? securityLoginCredentials, string? ssoTokenValue, IDictionary<string, string>? customAttributes) =>
        Call<Result<AccountUpdated, IdentityServiceError>>(nameof(RefreshToken), installCredentials, tokenValue, securityLoginCredentials, ssoTokenValue, customAttributes);

    public override Task<Result<AccountImpersonated, IdentityServiceError>> Impersonate(Pid playerId) =>
        Call<Result<AccountImpersonated, IdentityServiceError>>(nameof(Impersonate), playerId);

    /// <summary>
    /// The context is recorded at index 2, which lets a test check why a code was requested.
    /// </summary>
    public override Task<Result<VerificationMethod, IdentityServiceError>> RequestAuthCode(LoginCredentials? loginCredentials, string? locale, AuthContext? authContext) =>
        Call<Result<VerificationMethod, IdentityServiceError>>(nameof(RequestAuthCode), loginCredentials, locale, authContext);

    public override Task<Result<VerificationMethod, IdentityServiceError>> VerifyAccount(LoginCredentials? loginCredentials, string? locale, string? ssoTokenValue) =>
        Call<Result<VerificationMethod, IdentityServiceError>>(nameof(VerifyAccount), loginCredentials, locale, ssoTokenValue);

    /// <summary>
    /// The success value may be null, but the scripted answer itself may not: it has to be a result
    /// that holds null.
    /// </summary>
    public override Task<Result<AccountInfo?, IdentityServiceError>> Info(LoginCredentials? loginCredentials, IDictionary<string, string>? customAttributes) =>
        Call<Result<AccountInfo?, IdentityServiceError>>(nameof(Info), loginCredentials, customAttributes);

    /// <summary>
    /// The answer must be a whole result. A bare true matches neither case in Call, which then
    /// throws an InvalidOperationException saying that UserAccountExists answered Boolean.
    /// </summary>
    public override Task<Result<bool, IdentityServiceError>> UserAccountExists(LoginCredentials? loginCredentials) =>
        Call<Result<bool, IdentityServiceError>>(nameof(UserAccountExists), loginCredentials);

    public override Task<Result<bool, IdentityServiceError>> GameAccountExists(LoginCredentials? loginCredentials) =>
        Call<Result<bool, IdentityServiceError>>(nameof(GameAccountExists), loginCredentials);

    /// <summary>
    /// The set is not an object array, so it is recorded whole as the single argument at index 0.
    /// It is the caller's own instance, and later changes to it show in the record.
    /// </summary>
    public override Task<Result<IReadOnlyDictionary<LoginCredentials, GameAccount>, IdentityServiceError>> GameAccountsFromLoginCredentials(ISet<LoginCredentials>? loginCredentials) =>
        Call<Result<IReadOnlyDictionary<LoginCredentials, GameAccount>, IdentityServiceError>>(nameof(GameAccountsFromLoginCredentials), loginCredentials);

    /// <summary>
    /// The result type has no success value, so a plain success has to be scripted as
    /// Result&lt;IdentityServiceError&gt;.Success().
    /// </summary>
    public override Task<Result<IdentityServiceError>> UpdateEmail(LoginCredentials? loginCredentials, InstallCredentials? installCredentials) =>
        Call<Result<IdentityServiceError>>(nameof(UpdateEmail), loginCredentials, installCredentials);

    /// <summary>
    /// Has a key of its own, so a test of a complete e-mail change scripts both UpdateEmail and
    /// this operation.
    /// </summary>
    public override Task<Result<AccountUpdated, IdentityServiceError>> ConfirmUpdateEmail(LoginCredentials? loginCredentials, InstallCredentials? installCredentials, IDictionary<string, string>? customAttributes) =>
        Call<Result<AccountUpdated, IdentityServiceError>>(nameof(ConfirmUpdateEmail), loginCredentials, installCredentials, customAttributes);

    /// <summary>
    /// The external logins are recorded as the sequence that was passed, without being enumerated,
    /// so a lazy sequence runs only when a test reads it.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> Migrate(LoginCredentials? loginCredentials, string? locale, IEnumerable<LoginCredentials>? externalLogins, bool partialFacebookMigrationEnabled, SecurityLoginCredentials? securityLoginCredentials, IDictionary<string, string>? customAttributes) =>
        Call<Result<AccountCreated, IdentityServiceError>>(nameof(Migrate), loginCredentials, locale, externalLogins, partialFacebookMigrationEnabled, securityLoginCredentials, customAttributes);

    /// <summary>
    /// An answer scripted for Migrate is not used here, because the key differs. The first six
    /// arguments match those of Migrate and the session follows at index 6.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> MigrateWithSession(LoginCredentials? loginCredentials, string? locale, IEnumerable<LoginCredentials>? externalLogins, bool partialFacebookMigrationEnabled, SecurityLoginCredentials? securityLoginCredentials, IDictionary<string, string>? customAttributes, ServiceSession? session) =>
        Call<Result<AccountCreated, IdentityServiceError>>(nameof(MigrateWithSession), loginCredentials, locale, externalLogins, partialFacebookMigrationEnabled, securityLoginCredentials, customAttributes, session);

    public override Task<Result<Draft5Account?, IdentityServiceError>> RollbackYELMISToDraft5(string? tokenValue, string? password) =>
        Call<Result<Draft5Account?, IdentityServiceError>>(nameof(RollbackYELMISToDraft5), tokenValue, password);

    public override Task<Result<AccountCreated, IdentityServiceError>> RecoverAndMigrate(LoginCredentials? loginCredentials, string? locale, SecurityLoginCredentials? securityLoginCredentials, IDictionary<string, string>? customAttributes) =>
        Call<Result<AccountCreated, IdentityServiceError>>(nameof(RecoverAndMigrate), loginCredentials, locale, securityLoginCredentials, customAttributes);

    /// <summary>
    /// Works from install credentials at index 0, where Recover has login credentials; a cast in an
    /// answer delegate must allow for that.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> RecoverWithCredentials(InstallCredentials? installCredentials, IDictionary<string, string>? customAttributes) =>
        Call<Result<AccountCreated, IdentityServiceError>>(nameof(RecoverWithCredentials), installCredentials, customAttributes);

    /// <summary>
    /// The captcha token is at index 2. After a retry, ArgumentsOf("InitEmailAuth", 1)[2] gives the
    /// token sent with the second call, while index 0 for the call still gives the first attempt.
    /// </summary>
    public override Task<Result<InitEmailAuthResult?, IdentityServiceError>> InitEmailAuth(string? email, string? locale, string? captchaToken, AuthContext? authContext) =>
        Call<Result<InitEmailAuthResult?, IdentityServiceError>>(nameof(InitEmailAuth), email, locale, captchaToken, authContext);

    /// <summary>
    /// The typed code is at index 1 and the locale at 2, so an answer delegate can accept or refuse
    /// depending on arguments[1].
    /// </summary>
    public override Task<Result<VerifyEmailAuthResult?, IdentityServiceError>> VerifyEmailAuth(string? email, string? authCode, string? locale) =>
        Call<Result<VerifyEmailAuthResult?, IdentityServiceError>>(nameof(VerifyEmailAuth), email, authCode, locale);
}
