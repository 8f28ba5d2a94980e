using Platform.Security;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Authentication.Impl;

/// <summary>
/// All accounts of one app as one JSON array under one stored key, kept protected at rest. Nothing is
/// cached: every call reads the stored value afresh.
/// </summary>
public class AccountStorePreferences : AccountStoreBase
{
    public const string DefaultPreferencesKey = "quorvel_accounts_v2";

    private const string StoreName = "Account store";

    private readonly ProtectedRecordArray<AccountDetails, long> accounts;
    private bool disposed;

    public AccountStorePreferences(PreferencesBase? preferences, string? appId)
        : this(preferences, appId, DefaultPreferencesKey)
    {
    }

    public AccountStorePreferences(PreferencesBase? preferences, string? appId, string? preferencesKey)
        : this(preferences, appId, preferencesKey, null)
    {
    }

    /// <summary>With its own secret protector; none uses the platform's process-wide one.</summary>
    public AccountStorePreferences(PreferencesBase? preferences, string? appId, string? preferencesKey, ISecretProtector? protector)
    {
        accounts = new ProtectedRecordArray<AccountDetails, long>(
            StoreName, preferences, appId, preferencesKey, protector, AccountDetails.Parse, account => account.ToJson(), IdOf);
    }

    /// <summary>The stored key: the key given (or the default), an underscore and the app id.</summary>
    public string? PreferencesKey => accounts.Key;

    public override IReadOnlyList<AccountDetails>? GetAccounts() => disposed ? null : accounts.Read();

    public override AccountDetails? GetLastUsedAccount()
    {
        if (disposed)
        {
            return null;
        }
        AccountDetails? latest = null;
        foreach (AccountDetails account in accounts.Read())
        {
            // An account without a token counts as the oldest; it was never signed in with.
            if (account.YelmisToken is null)
            {
                continue;
            }
            if (latest is null || account.YelmisToken.IssuedAt > latest.YelmisToken!.IssuedAt)
            {
                latest = account;
            }
        }
        return latest;
    }

    public override void Save(AccountDetails? accountDetails)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(accountDetails, "accountToSave");
        checks.False(disposed, "isDisposed");
        if (checks.IsSuccessful)
        {
            accounts.Put(accountDetails!);
        }
    }

    public override void Delete(long deviceId)
    {
        if (!disposed)
        {
            accounts.Remove(deviceId);
        }
    }

    public override void DeleteAll()
    {
        if (!disposed)
        {
            accounts.Clear();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            disposed = true;
        }
    }

    private static long IdOf(AccountDetails account) => account.InstallCredentials?.Identifier ?? 0;
}
