using Platform.Security;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;

namespace Quorvel.Authentication.Impl;

/// <summary>
/// All accounts of one app as one JSON array under one stored key, kept protected at rest. Nothing is
/// cached: every call reads the stored value afresh. An account without usable install credentials can
/// never sign in again, so it is left out when read (counted in the log, without its content) and the next
/// save drops it. Each stored record also carries its save order, which breaks ties of equal issue times.
/// </summary>
public class AccountStorePreferences : AccountStoreBase
{
    public const string DefaultPreferencesKey = "quorvel_accounts_v2";

    private const string StoreName = "Account store";

    private readonly ProtectedRecordArray<StoredAccount, long> accounts;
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
        accounts = new ProtectedRecordArray<StoredAccount, long>(
            StoreName, preferences, appId, preferencesKey, protector, StoredAccount.Parse, stored => stored.Account.ToJson(stored.SaveOrder), IdOf);
    }

    /// <summary>The stored key: the key given (or the default), an underscore and the app id.</summary>
    public string? PreferencesKey => accounts.Key;

    public override IReadOnlyList<AccountDetails>? GetAccounts() => disposed ? null : accounts.Read().ConvertAll(stored => stored.Account);

    /// <summary>
    /// The account whose token was issued last; of equal issue times, the one saved last. An account
    /// without a token text counts as the oldest but is still chosen when it is the only one, so its
    /// credentials can recover it.
    /// </summary>
    public override AccountDetails? GetLastUsedAccount()
    {
        if (disposed)
        {
            return null;
        }

        StoredAccount? latest = null;
        foreach (var stored in accounts.Read())
        {
            if (latest is null || stored.IsLaterThan(latest))
            {
                latest = stored;
            }
        }

        return latest?.Account;
    }

    public override void Save(AccountDetails? accountDetails)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(accountDetails, "accountToSave");
        checks.False(disposed, "isDisposed");
        if (checks.IsSuccessful)
        {
            long order = 0;
            foreach (var stored in accounts.Read())
            {
                order = Math.Max(order, stored.SaveOrder);
            }

            accounts.Put(new StoredAccount(accountDetails!, order + 1));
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

    private static long IdOf(StoredAccount stored) => stored.Account.InstallCredentials?.Identifier ?? 0;

    /// <summary>One stored record: the account and its save order (0 for records written before it was kept).</summary>
    private sealed record StoredAccount(AccountDetails Account, long SaveOrder)
    {
        /// <summary>The record, or none when it is no account or one that cannot sign in again.</summary>
        internal static StoredAccount? Parse(JsonReader reader)
        {
            var orderReader = new JsonReader(reader);
            var account = AccountDetails.Parse(reader);
            return account is { HasUsableInstallCredentials: true } ? new StoredAccount(account, ReadSaveOrder(orderReader)) : null;
        }

        internal bool IsLaterThan(StoredAccount other)
        {
            var issued = IssuedAt(Account);
            var otherIssued = IssuedAt(other.Account);
            return issued != otherIssued ? issued > otherIssued : SaveOrder > other.SaveOrder;
        }

        // A token without text was never signed in with; it sorts before every real one.
        private static DateTime IssuedAt(AccountDetails account) => account.HasTokenText ? account.YelmisToken!.IssuedAt : DateTime.MinValue;

        // A damaged order only loses its tie-break, never the account.
        private static long ReadSaveOrder(JsonReader reader)
        {
            long order = 0;
            try
            {
                if (!reader.ReadObjectStart())
                {
                    return order;
                }

                while (reader.ReadKey() is { } key)
                {
                    if (key == AccountDetails.SaveOrderKey && reader.Peek() == JsonToken.Number)
                    {
                        order = reader.ReadLong() ?? order;
                    }
                    else
                    {
                        reader.IgnoreObject();
                    }
                }
            }
            catch (ParseException)
            {
                return 0;
            }

            return order;
        }
    }
}
