using System.Globalization;
using Platform.Security;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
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

    private readonly ProtectedPreference secret;
    private readonly PreferencesBase? preferences;
    private readonly string? preferencesKey;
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
        secret = new ProtectedPreference(StoreName, protector);
        var checks = default(MultiPreconditions);
        checks.NotNull(preferences, "preferences");
        checks.NotNullOrEmpty(appId, "appId");
        checks.NotNullOrEmpty(preferencesKey, "preferencesKey");
        if (!checks.IsSuccessful)
        {
            return;
        }
        this.preferences = preferences;
        this.preferencesKey = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", preferencesKey, appId);
    }

    /// <summary>The stored key: the key given (or the default), an underscore and the app id.</summary>
    public string? PreferencesKey => preferencesKey;

    public override IReadOnlyList<AccountDetails>? GetAccounts() => disposed ? null : Read();

    public override AccountDetails? GetLastUsedAccount()
    {
        if (disposed)
        {
            return null;
        }
        AccountDetails? latest = null;
        foreach (AccountDetails account in Read())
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
        if (!checks.IsSuccessful || preferences is null)
        {
            return;
        }
        long id = IdOf(accountDetails!);
        var json = new JsonFragment();
        json.ArrayBegin();
        bool replaced = false;
        foreach (AccountDetails stored in Read())
        {
            if (IdOf(stored) == id)
            {
                json.Write(accountDetails!.ToJson());
                replaced = true;
            }
            else
            {
                json.Write(stored.ToJson());
            }
        }
        if (!replaced)
        {
            json.Write(accountDetails!.ToJson());
        }
        json.ArrayEnd();
        Store(json.ToString());
    }

    public override void Delete(long deviceId)
    {
        if (disposed || preferences is null)
        {
            return;
        }
        var json = new JsonFragment();
        json.ArrayBegin();
        foreach (AccountDetails stored in Read())
        {
            if (IdOf(stored) != deviceId)
            {
                json.Write(stored.ToJson());
            }
        }
        json.ArrayEnd();
        Store(json.ToString());
    }

    public override void DeleteAll()
    {
        if (disposed || preferences is null)
        {
            return;
        }
        preferences.DeleteKey(preferencesKey!);
        preferences.Save();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            disposed = true;
        }
    }

    private static long IdOf(AccountDetails account) => account.InstallCredentials?.Identifier ?? 0;

    private List<AccountDetails> Read()
    {
        if (preferences is null)
        {
            return [];
        }
        string? text = secret.Read(preferences, preferencesKey!);
        return StoredArray.Read(text, AccountDetails.Parse, StoreName);
    }

    private void Store(string json)
    {
        if (secret.Write(preferences!, preferencesKey!, json))
        {
            preferences!.Save();
        }
    }
}
