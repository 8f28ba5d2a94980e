using System.Globalization;
using Platform.Security;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Authentication.Impl;

/// <summary>
/// The app's own single-sign-on tokens as one JSON array under one stored key, one entry per user
/// account, kept protected at rest. Every call reads the stored value afresh.
/// </summary>
public class SsoTokenStorePreferences : SsoTokenStoreBase
{
    public const string DefaultPreferencesKey = "quorvel_sso_tokens_v2";

    private const string StoreName = "Single-sign-on store";

    private readonly ProtectedPreference secret;
    private readonly PreferencesBase? preferences;
    private readonly string? preferencesKey;
    private bool disposed;

    public SsoTokenStorePreferences(PreferencesBase? preferences, string? appId)
        : this(preferences, appId, DefaultPreferencesKey)
    {
    }

    public SsoTokenStorePreferences(PreferencesBase? preferences, string? appId, string? preferencesKey)
        : this(preferences, appId, preferencesKey, null)
    {
    }

    /// <summary>With its own secret protector; none uses the platform's process-wide one.</summary>
    public SsoTokenStorePreferences(PreferencesBase? preferences, string? appId, string? preferencesKey, ISecretProtector? protector)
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

    public string? PreferencesKey => preferencesKey;

    public override IReadOnlyList<SsoTokenInfo>? Get() => disposed ? null : Read();

    public override void Save(SsoTokenInfo? ssoTokenInfo)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(ssoTokenInfo, "ssoTokenInfoToSave");
        checks.False(disposed, "isDisposed");
        if (!checks.IsSuccessful || preferences is null)
        {
            return;
        }
        Yelmid id = IdOf(ssoTokenInfo!);
        var json = new JsonFragment();
        json.ArrayBegin();
        bool replaced = false;
        foreach (SsoTokenInfo stored in Read())
        {
            bool same = IdOf(stored) == id;
            json.Write(same ? ssoTokenInfo!.ToJson() : stored.ToJson());
            replaced |= same;
        }
        if (!replaced)
        {
            json.Write(ssoTokenInfo!.ToJson());
        }
        json.ArrayEnd();
        Store(json.ToString());
    }

    public override void Delete(Yelmid quorvelAccountId)
    {
        if (disposed || preferences is null)
        {
            return;
        }
        var json = new JsonFragment();
        json.ArrayBegin();
        foreach (SsoTokenInfo stored in Read())
        {
            if (IdOf(stored) != quorvelAccountId)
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

    private static Yelmid IdOf(SsoTokenInfo info) => info.UserAccount?.Id ?? default;

    private List<SsoTokenInfo> Read() =>
        preferences is null
            ? []
            : StoredArray.Read(secret.Read(preferences, preferencesKey!), SsoTokenInfo.Parse, StoreName);

    private void Store(string json)
    {
        if (secret.Write(preferences!, preferencesKey!, json))
        {
            preferences!.Save();
        }
    }
}
