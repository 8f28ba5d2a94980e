/*
 * Offers sign-in, attach, e-mail change, verification, impersonation and logout as methods that do
 * little themselves: they check their preconditions, choose a command and return its task.
 * Commands come from the launcher of one AuthenticationFlowContext, which the constructor builds
 * and which holds the settings, stores and current account. Without a context, operations answer
 * with a precondition error and the properties are empty or null. Login with a flag is the usual
 * way in: it can wait for the secret store, then uses the last used account or goes on to
 * LoginNew.
 */
using Platform.Security;
using Quorvel.Authentication.Impl;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using Quorvel.Drak.Services.Messaging;

namespace Quorvel.Authentication;

/// <summary>
/// The sign-in flow over its own context. Every operation checks the flow's state and hands the work to one
/// command through the context's launcher; failed checks answer at once with a precondition error.
/// </summary>
public class AuthenticationFlow : AuthenticationFlowBase, ISecurityChallengeResolver, IAuthenticationStore
{
    /// <summary>
    /// Null for the whole life of the flow when the constructor was given a null argument, so each
    /// use needs a check first.
    /// </summary>
    private readonly AuthenticationFlowContext? context;
    private bool disposed;

    public AuthenticationFlow(
        AuthenticationFlowSettings? settings,
        AccountStoreBase? accountStore,
        SingularSsoTokenStoreBase? ssoTokenStore,
        AuthenticationFlowTrackingBase? tracking,
        IdentityServiceBase? identityService,
        MessagingServiceBase? messagingService,
        ServiceClientBase? serviceClient,
        IEnumerable<LoginChannelBase>? loginChannels)
    {
        // All arguments are checked before the outcome is read, so several missing ones show up
        // together. On failure the constructor simply returns, leaving a flow object whose
        // operations refuse, in place of a half-built context.
        var checks = default(MultiPreconditions);
        checks.NotNull(settings, "settings");
        checks.NotNull(accountStore, "accountStore");
        checks.NotNull(ssoTokenStore, "ssoTokenStore");
        checks.NotNull(tracking, "tracking");
        checks.NotNull(identityService, "identityService");
        checks.NotNull(messagingService, "messagingService");
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(loginChannels, "loginChannels");
        if (!checks.IsSuccessful)
        {
            return;
        }

        context = new AuthenticationFlowContext(
            settings!, accountStore!, ssoTokenStore!, tracking!, identityService!, messagingService!, serviceClient!, loginChannels!);
    }

    /// <summary>
    /// A copy in a read-only wrapper: callers get the channels as they are now and cannot change
    /// the context's own collection.
    /// </summary>
    public override IReadOnlyList<LoginChannelBase> LoginChannels =>
        context is null ? [] : new List<LoginChannelBase>(context.LoginChannels).AsReadOnly();

    public override AccountDetails? Account => context?.Account;

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(bool frictionlessRecover)
    {
        if (!Usable())
        {
            return Refused();
        }

        // A wait of zero or less skips the secret store altogether. When the store is ready
        // already, the sign-in starts within this call, without a trip through the dispatcher.
        var wait = context!.Settings.SecretStoreWait;
        var ready = wait > TimeSpan.Zero ? SecretStore.WhenReady(wait) : Task.CompletedTask;
        return ready.IsCompleted ? LoginLastUsed(frictionlessRecover) : LoginOnceReady(ready, frictionlessRecover);
    }

    // The secret store answers on the thread pool; the sign-in goes on through the dispatcher, on the engine thread.
    private async Task<Result<AccountDetails, LoginErrorInfo>> LoginOnceReady(Task ready, bool frictionlessRecover)
    {
        // The dispatcher is picked up before the await suspends, so it is the one of the calling
        // thread. The flow may have been disposed during the wait, which is why Usable is asked
        // again afterwards.
        await ready.OnDispatcher(TaskUtil.CurrentDispatcher());
        return Usable() ? await LoginLastUsed(frictionlessRecover) : SignInResults.Fail<AccountDetails>(LoginError.Preconditions, null);
    }

    /// <summary>
    /// Reads the last used account, so it must run after the wait for the secret store. The flag
    /// matters only when there is no such account: with one stored, frictionless recovery is not
    /// offered.
    /// </summary>
    private Task<Result<AccountDetails, LoginErrorInfo>> LoginLastUsed(bool frictionlessRecover)
    {
        var last = context!.AccountStore.GetLastUsedAccount();
        return last is not null ? context.CommandLauncher.LoginAccount(last, null) : LoginNew(frictionlessRecover);
    }

    /// <summary>
    /// Null account details are not refused here but handed to the launcher as they are.
    /// </summary>
    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(AccountDetails? accountDetails) =>
        Usable() ? context!.CommandLauncher.LoginAccount(accountDetails, null) : Refused();

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(AuthenticationMethod authMethod, bool createGameAccountIfNotFound) =>
        Usable() ? context!.CommandLauncher.Login(authMethod, createGameAccountIfNotFound) : Refused();

    /// <summary>
    /// The token is wrapped as QuorvelSso credentials and then takes the same command as any
    /// complete set of credentials.
    /// </summary>
    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(SsoToken? ssoToken, bool createGameAccountIfNotFound)
    {
        if (!Usable() || !Preconditions.NotNull(ssoToken, "ssoToken"))
        {
            return Refused();
        }

        return context!.CommandLauncher.CreateOrRecoverAccount(SsoCredentials(ssoToken!), createGameAccountIfNotFound);
    }

    /// <summary>
    /// Chooses between two commands. A login of another type, or an e-mail login with a secret,
    /// goes straight to CreateOrRecoverAccount. An e-mail login whose secret is null, empty or only
    /// blanks goes to CreateOrRecoverAccountWithEmail.
    /// </summary>
    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(LoginCredentials? loginCredentials, bool createGameAccountIfNotFound)
    {
        if (!Usable() || !Preconditions.NotNull(loginCredentials, "loginCredentials"))
        {
            return Refused();
        }

        var credentials = loginCredentials!;
        // An e-mail login without its secret still needs the address checked: the e-mail road.
        if (!AuthenticationFlowUtils.IsQuorvelEmailAccount(credentials.Type) || !string.IsNullOrWhiteSpace(credentials.Secret))
        {
            return context!.CommandLauncher.CreateOrRecoverAccount(credentials, createGameAccountIfNotFound);
        }

        // The e-mail command fails with one of two error kinds, but this method can return only
        // LoginErrorInfo. The right side passes unchanged, and the left side is reported as
        // LoginError.Unknown.
        return context!.CommandLauncher.CreateOrRecoverAccountWithEmail(credentials, createGameAccountIfNotFound)
            .CallbackOrForwardErrors(task => task.Result.MapError(error => error.Match(_ => new LoginErrorInfo(LoginError.Unknown, null), right => right)));
    }

    public override Task<Result<AccountDetails, LoginErrorInfo>> LoginNew(bool frictionlessRecover)
    {
        if (!Usable())
        {
            return Refused();
        }

        // Frictionless recovery needs both the caller's flag and a handler in the settings,
        // because the handler has to answer the question. If either is missing, a new account is
        // created.
        return frictionlessRecover && context!.Settings.HandleFrictionlessRecovery is not null
            ? context.CommandLauncher.FrictionlessAuthentication()
            : context!.CommandLauncher.CreateNewAccount(null, null);
    }

    public override Task<Result<AccountDetails, LoginErrorInfo>> LoginExisting()
    {
        if (!Usable())
        {
            return Refused();
        }

        // Signs in with a stored account or fails with NoLoginAvailable, and does not fall back to
        // LoginNew. It reads the store at once, without the wait that Login with a flag makes.
        var last = context!.AccountStore.GetLastUsedAccount();
        return last is not null
            ? Login(last)
            : Task.FromResult(SignInResults.Fail<AccountDetails>(LoginError.NoLoginAvailable, null));
    }

    /// <summary>
    /// Attach operations may fail with a conflict or with a login error, so a refusal has to be put
    /// on the right side of the Either.
    /// </summary>
    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Attach(AuthenticationMethod authMethod) =>
        Usable() ? context!.CommandLauncher.Attach(authMethod) : RefusedRight();

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Attach(SsoToken? ssoToken)
    {
        if (!Usable())
        {
            return RefusedRight();
        }

        // Tested before the account and the token, so an impersonating caller is told
        // Impersonating even when the token is null as well.
        if (context!.Impersonating)
        {
            return Task.FromResult(SignInResults.FailRight<AccountDetails>(LoginError.Impersonating, null));
        }

        // An account must be current to attach to. Both conditions are checked before answering,
        // so a missing account does not hide a missing token.
        var checks = default(MultiPreconditions);
        checks.NotNull(context.Account, "account");
        checks.NotNull(ssoToken, "ssoToken");
        if (!checks.IsSuccessful)
        {
            return RefusedRight();
        }

        return context.CommandLauncher.AttachByCredentials(SsoCredentials(ssoToken!), null);
    }

    /// <summary>
    /// Impersonation has an error type of its own, so the shared Refused helpers do not fit here.
    /// </summary>
    public override Task<Result<AccountDetails, ImpersonateError>> Impersonate(AccountImpersonated? impersonated) =>
        context is null
            ? Task.FromResult(Result<AccountDetails, ImpersonateError>.Error(ImpersonateError.Preconditions))
            : context.CommandLauncher.Impersonate(impersonated);

    public override Task<Result<AccountDetails, LoginErrorInfo>> RecoverWithCredentials(InstallCredentials? installCredentials) =>
        context is null ? Refused() : context.CommandLauncher.RecoverWithCredentials(installCredentials);

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> UpdateEmail()
    {
        if (!Usable())
        {
            return RefusedRight();
        }

        // The work is not started here. The flow object is given the UpdateEmail command to run
        // and passed to the prompt callback, and the caller gets the flow's completion task, which
        // stays pending until that flow is completed.
        var flow = new QuorvelAccountLoginFlow(AuthenticationMethod.QuorvelEmailUnverified, context!.Tracking, true, context.CommandLauncher.UpdateEmail);
        context.Settings.AuthFlowCallbacks.OnPromptEmailChange(flow);
        return flow.CompletionTask;
    }

    public override Task<Result<AccountDetails, VerifyErrorInfo>> VerifyAccount() =>
        Usable()
            ? context!.CommandLauncher.VerifyAccount()
            : Task.FromResult(Result<AccountDetails, VerifyErrorInfo>.Error(new VerifyErrorInfo(VerifyError.Preconditions)));

    public override Task<Result<LogoutError>> Logout() =>
        context is null
            ? Task.FromResult(Result<LogoutError>.Error(LogoutError.Preconditions))
            : context.CommandLauncher.Logout();

    /// <summary>
    /// Lets a holder of ISecurityChallengeResolver reach the context's challenge handling without
    /// knowing the flow. Null arguments are passed on unchecked.
    /// </summary>
    public Task<Result<SecurityLoginCredentials, LoginErrorInfo>> ResolveSecurityChallenge(SecurityChallengeInfo? securityChallengeInfo, LoginCredentials? loginCredentials) =>
        Usable() ? context!.ResolveSecurityChallenge(securityChallengeInfo, loginCredentials) : Refused<SecurityLoginCredentials>();

    /// <summary>
    /// Without a context this does nothing, and the caller is not told, since the method returns no
    /// result.
    /// </summary>
    public void SaveAndSetSession(AccountDetails? accountDetails) => context?.SetSessionInternal(accountDetails, false);

    protected override void Dispose(bool disposing)
    {
        // Repeated calls dispose the context once. The flag is set last, so a throw from the
        // context leaves it unset and a later call tries again. The context reference is kept, so
        // the properties go on reading from it.
        if (disposing && !disposed)
        {
            context?.Dispose();
            disposed = true;
        }
    }

    /// <summary>
    /// The token travels as the third credential argument; there is no second value to give for
    /// this method.
    /// </summary>
    private static LoginCredentials SsoCredentials(SsoToken token) => new(AuthenticationMethod.QuorvelSso, null, token.Token);

    private static Task<Result<AccountDetails, LoginErrorInfo>> Refused() => Refused<AccountDetails>();

    /// <summary>
    /// The task is already completed, so a refused caller has its answer without waiting.
    /// </summary>
    private static Task<Result<T, LoginErrorInfo>> Refused<T>() => Task.FromResult(SignInResults.Fail<T>(LoginError.Preconditions, null));

    /// <summary>
    /// Counterpart of Refused for the operations whose left error side is kept for an
    /// AttachConflict.
    /// </summary>
    private static Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> RefusedRight() =>
        Task.FromResult(SignInResults.FailRight<AccountDetails>(LoginError.Preconditions, null));

    /// <summary>A flow without a context (a collaborator was missing) is unusable, as is a disposed one.</summary>
    private bool Usable() => Preconditions.False(disposed || context is null, "isDisposed");
}
