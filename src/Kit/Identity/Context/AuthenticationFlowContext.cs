using System.Collections.ObjectModel;
using Quorvel.Authentication.Command;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using Quorvel.Drak.Services.Messaging;

namespace Quorvel.Authentication;

/// <summary>
/// What every sign-in command runs against: the collaborators, the one launcher, the signed-in account,
/// and the installing of its session in the service client. Used on the engine thread only.
/// </summary>
public class AuthenticationFlowContext : IDisposable
{
    public AuthenticationFlowContext(
        AuthenticationFlowSettings settings,
        AccountStoreBase accountStore,
        SingularSsoTokenStoreBase ssoTokenStore,
        AuthenticationFlowTrackingBase tracking,
        IdentityServiceBase identityService,
        MessagingServiceBase messagingService,
        ServiceClientBase serviceClient,
        IEnumerable<LoginChannelBase> loginChannels)
    {
        Settings = settings;
        AccountStore = accountStore;
        SsoTokenStore = ssoTokenStore;
        Tracking = tracking;
        IdentityService = identityService;
        MessagingService = messagingService;
        ServiceClient = serviceClient;
        var channels = new List<LoginChannelBase>();
        var byMethod = new Dictionary<AuthenticationMethod, LoginChannelBase>();
        foreach (var channel in loginChannels)
        {
            var tracked = new LoginChannelTracked(channel, tracking);
            channels.Add(tracked);
            // One channel per method: a second one is a configuration fault and fails here.
            byMethod.Add(tracked.AuthenticationMethod, tracked);
        }

        LoginChannels = channels.AsReadOnly();
        LoginChannelsByAuthMethod = new ReadOnlyDictionary<AuthenticationMethod, LoginChannelBase>(byMethod);
        CommandLauncher = new CommandLauncher(this);
    }

    public AuthenticationFlowSettings Settings { get; }

    public AccountStoreBase AccountStore { get; }

    public SingularSsoTokenStoreBase SsoTokenStore { get; }

    public IdentityServiceBase IdentityService { get; }

    public MessagingServiceBase MessagingService { get; }

    public AuthenticationFlowTrackingBase Tracking { get; }

    public ServiceClientBase ServiceClient { get; }

    public IReadOnlyList<LoginChannelBase> LoginChannels { get; }

    public IReadOnlyDictionary<AuthenticationMethod, LoginChannelBase> LoginChannelsByAuthMethod { get; }

    public bool Impersonating { get; private set; }

    public CommandLauncher CommandLauncher { get; }

    public AccountDetails? Account { get; private set; }

    public bool IsDisposed { get; private set; }

    public void SaveAndSetSession(AccountDetails? account) => SetSessionInternal(account, false);

    public void ImpersonateSession(AccountDetails? account) => SetSessionInternal(account, true);

    /// <summary>
    /// Makes the account current, stores it (with its single-sign-on token when it has one) unless it is
    /// impersonated, and hands the service client its session. None changes nothing.
    /// </summary>
    public void SetSessionInternal(AccountDetails? accountDetails, bool impersonate)
    {
        if (accountDetails is null)
        {
            return;
        }

        Account = accountDetails;
        if (impersonate)
        {
            Impersonating = true;
        }
        else
        {
            AccountStore.Save(accountDetails);
            if (accountDetails.UserAccount is not null && accountDetails.SsoToken is not null)
            {
                SsoTokenStore.Save(new SsoTokenInfo(accountDetails.UserAccount, accountDetails.SsoToken));
            }
        }

        ServiceClient.SetSession(AuthenticationFlowUtils.ToUserSession(accountDetails));
    }

    public void ClearSession()
    {
        ServiceClient.SetSession(null);
        Impersonating = false;
        Account = null;
    }

    /// <summary>
    /// Forgets an account the identity service no longer knows: a full logout when it is the current one,
    /// else its stored records and, when it belongs to the same user, the stored single-sign-on token.
    /// </summary>
    public void RemoveAccountCredentials(AccountDetails? account)
    {
        if (account is null)
        {
            return;
        }

        if (account.Equals(Account))
        {
            _ = CommandLauncher.Logout();
            return;
        }

        AccountStore.Delete(account.InstallCredentials?.Identifier ?? 0);
        if (account.UserAccount is { } user
            && SsoTokenStore.Get() is { UserAccount: { } storedUser }
            && storedUser.Id == user.Id)
        {
            SsoTokenStore.Delete();
        }
    }

    public Task<Result<SecurityLoginCredentials, LoginErrorInfo>> ResolveSecurityChallenge(SecurityChallengeInfo? info, LoginCredentials? credentials) =>
        CommandLauncher.ResolveSecurityChallenge(info, credentials);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            IsDisposed = true;
        }
    }
}
