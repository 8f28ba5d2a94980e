/*
 * Turns identity operations into HTTP requests and their replies into typed results. An operation
 * runs its preconditions if it has them, lets IdentityServiceUtils write the JSON body, sends it
 * with or without the user session, and gives the reply to Parse together with the reader for its
 * result type. Expected failures come back as error results: Refused answers failed checks before
 * anything is sent, and NoClient stands in for the reply when there is no service client. The path
 * prefix and the client are set once in the constructor, so calls share no changing state here and
 * need no order among themselves.
 */
using System.Collections.ObjectModel;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>
/// The identity client over the shared service client. It holds no state but its path prefix: accounts,
/// sessions and retries belong to the sign-in flow.
/// </summary>
public class IdentityService : IdentityServiceBase
{
    /// <summary>
    /// The Production entry must stay: the constructor falls back to it through the indexer, which
    /// throws when the key is missing.
    /// </summary>
    public static readonly IReadOnlyDictionary<ServiceEnvironment, string> IdentityServiceEndpointPaths =
        new ReadOnlyDictionary<ServiceEnvironment, string>(new Dictionary<ServiceEnvironment, string>
        {
            [ServiceEnvironment.Production] = "yelmis",
            [ServiceEnvironment.Staging] = "yelmis-staging",
            [ServiceEnvironment.Staging2] = "yelmis-staging-2",
            [ServiceEnvironment.Staging3] = "yelmis-staging-3",
        });

    /// <summary>
    /// Stays empty together with a null serviceClient when the constructor's check fails; the send
    /// helpers test the client, so no request goes out on an empty prefix.
    /// </summary>
    private readonly string baseEndpointPath = string.Empty;
    private readonly ServiceClientBase? serviceClient;

    /// <summary>
    /// A null client does not throw: the object is still made, and its calls then answer with an
    /// error result.
    /// </summary>
    public IdentityService(ServiceClientBase serviceClient, ServiceEnvironment serviceEnvironment)
    {
        if (!Preconditions.NotNull(serviceClient, "serviceClient"))
        {
            return;
        }

        this.serviceClient = serviceClient;
        // An environment without an entry of its own gets the production prefix instead of an
        // error, so a new environment needs its entry in the dictionary before it is used.
        baseEndpointPath = IdentityServiceEndpointPaths.TryGetValue(serviceEnvironment, out var prefix)
            ? prefix
            : IdentityServiceEndpointPaths[ServiceEnvironment.Production];
    }

    /// <summary>Which service-client call carries a request.</summary>
    public enum SessionType
    {
        /// <summary>The request carries the user session.</summary>
        User = 0,

        /// <summary>The request carries no session.</summary>
        Public = 1,
    }

    /// <summary>
    /// Read from the client's settings at each use, not copied in the constructor, so a call uses
    /// the id the settings hold at that moment. It is empty when the client, its settings or the id
    /// is null.
    /// </summary>
    private string AppId => serviceClient?.Settings?.QuorvelAppId ?? string.Empty;

    /// <summary>
    /// The path must begin with a slash, since none is added after the app id. In production with
    /// the app id "demo", "/account/create" becomes "yelmis/v2/app/demo/account/create".
    /// </summary>
    private string AppPath(string path) => baseEndpointPath + "/v2/app/" + AppId + path;

    /// <summary>
    /// There is no precondition on the login, unlike in Recover: a null one goes on to RequestJson
    /// and the request is still sent.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> Create(
        LoginCredentials? loginCredentials,
        string? locale,
        bool? marketingOptIn,
        IDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes)
    {
        // The custom attributes are passed by name because RequestJson has optional parameters
        // before them that this call leaves at their defaults.
        var body = IdentityServiceUtils.RequestJson(
            loginCredentials, securityLoginCredentials, locale, marketingOptIn, advertisementIdentifiers, customAttributes: customAttributes);
        // ReleasedOnSuccess wraps the sent task before Parse sees it. Only the two calls that make
        // a new account, this one and PreauthAccountCreate, release their request this way.
        return Parse(ReleasedOnSuccess(SendPublic(AppPath("/account/create"), WebMethod.Post, body)), CreatedWithCredentials);
    }

    /// <summary>
    /// Takes no login at all, yet its reply is read by the same strict reader as in Create, so
    /// install credentials are required in it.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> PreauthAccountCreate(string? locale)
    {
        var body = IdentityServiceUtils.RequestJson(locale: locale);
        return Parse(ReleasedOnSuccess(SendPublic(AppPath("/preAuthAccount/create"), WebMethod.Post, body)), CreatedWithCredentials);
    }

    /// <summary>
    /// Fills the body from the same values as Create but refuses a null login. The path and body
    /// are built inside the lambda, so a refused call does none of that work.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> Recover(
        LoginCredentials? loginCredentials,
        string? locale,
        bool? marketingOptIn,
        IDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes) =>
        IfAllowed(LoginGiven(loginCredentials), () => Parse(
            SendPublic(
                AppPath("/account/recover"),
                WebMethod.Post,
                IdentityServiceUtils.RequestJson(
                    loginCredentials, securityLoginCredentials, locale, marketingOptIn, advertisementIdentifiers, customAttributes: customAttributes)),
            CreatedWithCredentials));

    /// <summary>
    /// Goes through the user call because it changes the account already signed in: the install
    /// credentials name that account and the login is what gets attached to it. The reply is read
    /// as an update, not as a new account.
    /// </summary>
    public override Task<Result<AccountUpdated, IdentityServiceError>> Attach(
        InstallCredentials? installCredentials,
        LoginCredentials? loginCredentials,
        string? locale,
        bool? marketingOptIn,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes) =>
        IfAllowed(SignedInWith(installCredentials, loginCredentials), () => Parse(
            SendUser(
                AppPath("/account/attach"),
                WebMethod.Put,
                IdentityServiceUtils.RequestJson(
                    loginCredentials, securityLoginCredentials, locale, marketingOptIn, installCredentials: installCredentials, customAttributes: customAttributes)),
            Updated));

    /// <summary>
    /// Sent without a session: the token to renew and the install credentials travel in the body
    /// instead.
    /// </summary>
    public override Task<Result<AccountUpdated, IdentityServiceError>> RefreshToken(
        InstallCredentials? installCredentials,
        string? tokenValue,
        SecurityLoginCredentials? securityLoginCredentials,
        string? ssoTokenValue,
        IDictionary<string, string>? customAttributes)
    {
        // Both checks run before the outcome is read, so a call with neither value is refused
        // once, with a message that covers both. The security login, the single sign-on token and
        // the custom attributes may be null and are passed on as they are.
        var checks = new MultiPreconditions();
        checks.NotNull(installCredentials, "installCredentials");
        checks.NotNull(tokenValue, "tokenValue");
        if (!checks.IsSuccessful)
        {
            return Refused<AccountUpdated>(checks);
        }

        var body = IdentityServiceUtils.RefreshJson(installCredentials, tokenValue, securityLoginCredentials, ssoTokenValue, customAttributes);
        return Parse(SendPublic(AppPath("/token/refresh/v2"), WebMethod.Post, body), Updated);
    }

    public override Task<Result<AccountImpersonated, IdentityServiceError>> Impersonate(Pid playerId)
    {
        // This route has no app segment in its path, so AppPath does not fit and the app id goes
        // into the body instead.
        var body = IdentityServiceUtils.ImpersonateJson(AppId, playerId);
        return Parse(SendUser(baseEndpointPath + "/v1/token/impersonate", WebMethod.Post, body), IdentityServiceUtils.ReadImpersonation);
    }

    /// <summary>
    /// Passes no single sign-on token and uses the call without a session, so it also serves a
    /// player who is not signed in. RequestAuthCodeInternal does the login check.
    /// </summary>
    public override Task<Result<VerificationMethod, IdentityServiceError>> RequestAuthCode(
        LoginCredentials? loginCredentials,
        string? locale,
        AuthContext? authContext) =>
        RequestAuthCodeInternal(loginCredentials, locale, authContext, null, SessionType.Public);

    /// <summary>
    /// Shares the auth code route with RequestAuthCode, but fixes the context to Verify and sends
    /// the user session, since it is the signed-in account that is being verified.
    /// </summary>
    public override Task<Result<VerificationMethod, IdentityServiceError>> VerifyAccount(
        LoginCredentials? loginCredentials,
        string? locale,
        string? ssoTokenValue) =>
        IfAllowed(LoginGiven(loginCredentials), () => RequestAuthCodeInternal(loginCredentials, locale, AuthContext.Verify, ssoTokenValue, SessionType.User));

    /// <summary>
    /// The result type admits a null account even on success, so a caller has to test the value as
    /// well as the outcome.
    /// </summary>
    public override Task<Result<AccountInfo?, IdentityServiceError>> Info(
        LoginCredentials? loginCredentials,
        IDictionary<string, string>? customAttributes) =>
        IfAllowed(LoginGiven(loginCredentials), () => Parse(
            SendPublic(AppPath("/account/info"), WebMethod.Put, IdentityServiceUtils.RequestJson(loginCredentials, customAttributes: customAttributes)),
            AccountInfo.Parse));

    /// <summary>
    /// The path and the reply member belong together: the flag for this route is read from
    /// "user_account_exists", that of GameAccountExists from "game_account_exists".
    /// </summary>
    public override Task<Result<bool, IdentityServiceError>> UserAccountExists(LoginCredentials? loginCredentials) =>
        AccountExists(loginCredentials, "/user_account/exists", "user_account_exists");

    public override Task<Result<bool, IdentityServiceError>> GameAccountExists(LoginCredentials? loginCredentials) =>
        AccountExists(loginCredentials, "/account/game_account/exists", "game_account_exists");

    public override Task<Result<IReadOnlyDictionary<LoginCredentials, GameAccount>, IdentityServiceError>> GameAccountsFromLoginCredentials(
        ISet<LoginCredentials>? loginCredentials)
    {
        var checks = new MultiPreconditions();
        // Passed by ref so that a failed check is recorded in this local value, the one
        // IsSuccessful reads below.
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
        checks.NotNull(loginCredentials, "loginCredentials");
        // A null set fails both this check and the one before it, an empty set only this one. The
        // null test has to come first, or reading Count would throw.
        checks.False(loginCredentials is null || loginCredentials.Count == 0, "loginCredentials is empty");
        if (!checks.IsSuccessful)
        {
            return Refused<IReadOnlyDictionary<LoginCredentials, GameAccount>>(checks);
        }
        // One list for body and reply, so the i-th account is matched to the i-th login sent.
        List<LoginCredentials> logins = [.. loginCredentials!];
        var body = IdentityServiceUtils.LoginsJson(logins);
        // The lambda holds the copied list, not the caller's set, so a change to the set while the
        // request is under way cannot shift the pairing.
        return Parse(SendUser(AppPath("/accounts"), WebMethod.Post, body), reader => IdentityServiceUtils.ReadGameAccounts(reader, logins));
    }

    public override Task<Result<IdentityServiceError>> UpdateEmail(
        LoginCredentials? loginCredentials,
        InstallCredentials? installCredentials)
    {
        // Checked by hand because IfAllowed only fits results that carry data, and this one
        // carries none.
        var checks = SignedInWith(installCredentials, loginCredentials);
        if (!checks.IsSuccessful)
        {
            return Task.FromResult(Result<IdentityServiceError>.Error(RefusalInfo(checks)));
        }

        var body = IdentityServiceUtils.RequestJson(loginCredentials, installCredentials: installCredentials);
        // The overload without a reader is used here: the reply only tells success or failure.
        return IdentityServiceUtils.ParseIdentityServiceResponse(SendUser(AppPath("/user_account/email/update"), WebMethod.Put, body));
    }

    /// <summary>
    /// Has the same preconditions as UpdateEmail, but its reply holds account data, so it goes
    /// through IfAllowed and the Updated reader.
    /// </summary>
    public override Task<Result<AccountUpdated, IdentityServiceError>> ConfirmUpdateEmail(
        LoginCredentials? loginCredentials,
        InstallCredentials? installCredentials,
        IDictionary<string, string>? customAttributes) =>
        IfAllowed(SignedInWith(installCredentials, loginCredentials), () => Parse(
            SendUser(
                AppPath("/user_account/email/confirm_update"),
                WebMethod.Post,
                IdentityServiceUtils.RequestJson(loginCredentials, installCredentials: installCredentials, customAttributes: customAttributes)),
            Updated));

    /// <summary>
    /// The same request as MigrateWithSession with a null session.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> Migrate(
        LoginCredentials? loginCredentials,
        string? locale,
        IEnumerable<LoginCredentials>? externalLogins,
        bool partialFacebookMigrationEnabled,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes) =>
        MigrateWithSession(loginCredentials, locale, externalLogins, partialFacebookMigrationEnabled, securityLoginCredentials, customAttributes, null);

    public override Task<Result<AccountCreated, IdentityServiceError>> MigrateWithSession(
        LoginCredentials? loginCredentials,
        string? locale,
        IEnumerable<LoginCredentials>? externalLogins,
        bool partialFacebookMigrationEnabled,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes,
        ServiceSession? session) =>
        IfAllowed(LoginGiven(loginCredentials), () =>
        {
            var body = IdentityServiceUtils.MigrateJson(
                loginCredentials, locale, externalLogins, partialFacebookMigrationEnabled, securityLoginCredentials, customAttributes);
            // SendUser cannot take a session from the caller, so the client is called directly and
            // the test for a missing client is repeated here. Without it a null client would throw
            // instead of giving an error result.
            var sent = serviceClient is null
                ? NoClient()
                : serviceClient.RequestString(AppPath("/migrate"), WebMethod.Post, body, session, null);
            return Parse(sent, CreatedWithCredentials);
        });

    /// <summary>
    /// Only the token is required; a null password is handed on to the body writer. The result may
    /// hold a null account, as its type shows.
    /// </summary>
    public override Task<Result<Draft5Account?, IdentityServiceError>> RollbackYELMISToDraft5(string? tokenValue, string? password)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(tokenValue, "tokenValue");
        if (!checks.IsSuccessful)
        {
            return Refused<Draft5Account?>(checks);
        }

        var body = IdentityServiceUtils.RollbackJson(tokenValue, password);
        return Parse(SendUser(AppPath("/rollback"), WebMethod.Post, body), Draft5Account.Parse);
    }

    /// <summary>
    /// Unlike Recover, this goes through the user call, and it has a body writer of its own that
    /// takes no marketing or advertising values.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> RecoverAndMigrate(
        LoginCredentials? loginCredentials,
        string? locale,
        SecurityLoginCredentials? securityLoginCredentials,
        IDictionary<string, string>? customAttributes) =>
        IfAllowed(LoginGiven(loginCredentials), () => Parse(
            SendUser(
                AppPath("/recoverAndMigrate"),
                WebMethod.Post,
                IdentityServiceUtils.RecoverAndMigrateJson(loginCredentials, locale, securityLoginCredentials, customAttributes)),
            CreatedWithCredentials));

    public override Task<Result<AccountCreated, IdentityServiceError>> RecoverWithCredentials(
        InstallCredentials? installCredentials,
        IDictionary<string, string>? customAttributes)
    {
        var body = IdentityServiceUtils.RequestJson(installCredentials: installCredentials, customAttributes: customAttributes);
        // The one call that reads its reply with Created. The stricter reader used by the other
        // recoveries would demand install credentials that this reply may leave out.
        return Parse(SendPublic(AppPath("/account/recover_with_credentials"), WebMethod.Post, body), Created);
    }

    public override Task<Result<WebAuthDetails?, IdentityServiceError>> WebAuthInitialize(
        string? preAuthTokenValue,
        string? yelmisTokenValue,
        LoginCredentials? platformLogin,
        LoginCredentials? sessionCredentials,
        string? ssoTokenValue)
    {
        // The order differs from this method's own parameters: the session credentials come
        // second, ahead of the yelmis token. Several arguments share a type, so two of them
        // swapped would still compile.
        var body = IdentityServiceUtils.WebAuthJson(preAuthTokenValue, sessionCredentials, yelmisTokenValue, platformLogin, ssoTokenValue);
        return Parse(SendUser(AppPath("/web_auth/initialize"), WebMethod.Post, body), WebAuthDetails.Parse);
    }

    /// <summary>
    /// Web sign-in starts through the user call but ends here without a session: the session
    /// credentials in the body take the login's place, and the reply must bring install credentials
    /// for the account.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> WebAuthComplete(LoginCredentials? sessionCredentials)
    {
        var body = IdentityServiceUtils.RequestJson(sessionCredentials);
        return Parse(SendPublic(AppPath("/web_auth/complete"), WebMethod.Post, body), CreatedWithCredentials);
    }

    /// <summary>
    /// No argument tells which account is to be linked, so the request relies on the user session
    /// that SendUser adds.
    /// </summary>
    public override Task<Result<LinkingCodeDetails?, IdentityServiceError>> RequestLinkingCode()
    {
        var body = IdentityServiceUtils.RequestJson();
        return Parse(SendUser(AppPath("/account_linking/initialize"), WebMethod.Post, body), LinkingCodeDetails.Parse);
    }

    public override Task<Result<AccountUpdated, IdentityServiceError>> LinkingCodeComplete(LoginCredentials? sessionCredentials)
    {
        var body = IdentityServiceUtils.RequestJson(sessionCredentials);
        // Linking ends on an account that is already signed in, so it keeps the user call and
        // reads an update, where WebAuthComplete reads a created account.
        return Parse(SendUser(AppPath("/account_linking/complete"), WebMethod.Post, body), Updated);
    }

    public override Task<Result<IdentityServiceError>> LinkingCodeCancel(LoginCredentials? sessionCredentials)
    {
        var body = IdentityServiceUtils.RequestJson(sessionCredentials);
        // A cancel has no data to return, so the reply goes to the overload without a reader, as
        // in UpdateEmail.
        return IdentityServiceUtils.ParseIdentityServiceResponse(SendUser(AppPath("/account_linking/cancel"), WebMethod.Post, body));
    }

    public override Task<Result<InitEmailAuthResult?, IdentityServiceError>> InitEmailAuth(
        string? email,
        string? locale,
        string? captchaToken,
        AuthContext? authContext)
    {
        // The null is the place of the auth code, which does not exist yet at this step;
        // VerifyEmailAuth fills it.
        var body = IdentityServiceUtils.EmailAuthJson(email, null, locale, captchaToken, authContext);
        return Parse(SendPublic(AppPath("/email_auth/initialize"), WebMethod.Post, body), InitEmailAuthResult.Parse);
    }

    public override Task<Result<VerifyEmailAuthResult?, IdentityServiceError>> VerifyEmailAuth(
        string? email,
        string? authCode,
        string? locale)
    {
        // The same writer as in InitEmailAuth, now with the code filled in; the two nulls are the
        // captcha token and the context, which only the first step sends.
        var body = IdentityServiceUtils.EmailAuthJson(email, authCode, locale, null, null);
        return Parse(SendPublic(AppPath("/email_auth/verify"), WebMethod.Post, body), VerifyEmailAuthResult.Parse);
    }

    /// <summary>Creation, recovery by login, migration and web sign-in: the account is stored with the credentials the reply hands out.</summary>
    private static AccountCreated CreatedWithCredentials(JsonReader? reader) => IdentityServiceUtils.ReadAccountCreated(reader, requireInstallCredentials: true);

    /// <summary>Recovery with install credentials: a reply without them recovered the ones sent, which the command keeps.</summary>
    private static AccountCreated Created(JsonReader? reader) => IdentityServiceUtils.ReadAccountCreated(reader, requireInstallCredentials: false);

    private static AccountUpdated Updated(JsonReader? reader) => IdentityServiceUtils.ReadAccountUpdated(reader);

    /// <summary>
    /// T follows from the reader passed in, so choosing the reader also chooses the result type.
    /// Its parameter may be null, so a new reader has to cope with a null JsonReader.
    /// </summary>
    private static Task<Result<T, IdentityServiceError>> Parse<T>(Task<ServiceClientResult<string>> sent, Func<JsonReader?, T> parseData) =>
        IdentityServiceUtils.ParseIdentityServiceResponse(sent, parseData);

    // A call whose checks fail is refused before any request, with every failed check in one message.
    private static Task<Result<T, IdentityServiceError>> IfAllowed<T>(MultiPreconditions checks, Func<Task<Result<T, IdentityServiceError>>> send) =>
        checks.IsSuccessful ? send() : Refused<T>(checks);

    /// <summary>
    /// Tests only that a login is there; what it contains is not looked at. The checks are returned
    /// unjudged, and IfAllowed decides on them.
    /// </summary>
    private static MultiPreconditions LoginGiven(LoginCredentials? loginCredentials)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(loginCredentials, "loginCredentials");
        return checks;
    }

    private static Task<Result<T, IdentityServiceError>> Refused<T>(MultiPreconditions checks) =>
        Task.FromResult(Result<T, IdentityServiceError>.Error(RefusalInfo(checks)));

    /// <summary>
    /// Shared by Refused and by UpdateEmail, so a refused call carries the same kind of error
    /// whether or not its result type holds data.
    /// </summary>
    private static ErrorInfo<IdentityServiceError> RefusalInfo(MultiPreconditions checks) =>
        new(new IdentityServiceError(1, IdentityServiceErrorCategory.PreconditionFailure, checks.ErrorMessage, null));

    // The web request of a new account goes as soon as its reply is in; the reply text stays with the result.
    private static Task<ServiceClientResult<string>> ReleasedOnSuccess(Task<ServiceClientResult<string>> sent) =>
        ServiceUtils.CallbackDisposeRequestOnSuccess(sent);

    // Attaching and changing the e-mail act on the signed-in account with its install credentials.
    private MultiPreconditions SignedInWith(InstallCredentials? installCredentials, LoginCredentials? loginCredentials)
    {
        // Attach, UpdateEmail and ConfirmUpdateEmail all start from these three checks, so a
        // condition added here applies to each of them. None stops the others: with no user
        // session and both credentials null, the one refusal reports all three.
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserAuth(ref checks, serviceClient);
        checks.NotNull(installCredentials, "installCredentials");
        checks.NotNull(loginCredentials, "loginCredentials");
        return checks;
    }

    /// <summary>
    /// For requests that must work before sign-in. Without a client, the finished NoClient result
    /// takes the reply's place, so Parse handles it like any other failed request.
    /// </summary>
    private Task<ServiceClientResult<string>> SendPublic(string path, WebMethod method, string body) =>
        serviceClient is null ? NoClient() : serviceClient.SimpleRequestString(path, method, body, null, null);

    /// <summary>
    /// Uses the session the client itself holds; a call that brings its own session, as
    /// MigrateWithSession does, cannot go this way.
    /// </summary>
    private Task<ServiceClientResult<string>> SendUser(string path, WebMethod method, string body) =>
        serviceClient is null ? NoClient() : serviceClient.RequestString(path, method, body);

    // Made without a service client (a failed constructor check): every call fails instead of throwing.
    private static Task<ServiceClientResult<string>> NoClient() =>
        Task.FromResult(new ServiceClientResult<string>(TransportError.PreconditionFailed, null, null, "The identity client has no service client.", null, false));

    private Task<Result<VerificationMethod, IdentityServiceError>> RequestAuthCodeInternal(
        LoginCredentials? loginCredentials,
        string? locale,
        AuthContext? authContext,
        string? ssoTokenValue,
        SessionType sessionType) =>
        IfAllowed(LoginGiven(loginCredentials), () =>
        {
            // Written out because AppPath is fixed to v2 and this route is v3: in production with
            // the app id "demo" it is "yelmis/v3/app/demo/auth_code/request".
            var path = baseEndpointPath + "/v3/app/" + AppId + "/auth_code/request";
            var body = IdentityServiceUtils.RequestJson(loginCredentials, locale: locale, authContext: authContext, ssoTokenValue: ssoTokenValue);
            // The session type changes only which client call is used; path and body are the same
            // for both.
            var sent = sessionType == SessionType.User
                ? SendUser(path, WebMethod.Post, body)
                : SendPublic(path, WebMethod.Post, body);
            return Parse(sent, IdentityServiceUtils.ReadVerificationMethod);
        });

    /// <summary>
    /// One request shape for both existence questions: a PUT without a session whose body holds
    /// only the login. The member name is not sent; the lambda keeps it for ReadFlag once the reply
    /// is in.
    /// </summary>
    private Task<Result<bool, IdentityServiceError>> AccountExists(LoginCredentials? loginCredentials, string path, string member) =>
        IfAllowed(LoginGiven(loginCredentials), () => Parse(
            SendPublic(AppPath(path), WebMethod.Put, IdentityServiceUtils.RequestJson(loginCredentials)),
            reader => IdentityServiceUtils.ReadFlag(reader, member)));
}
