using Platform.Security;
using Quorvel.Core.ErrorHandling;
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

    private readonly ProtectedRecordArray<SsoTokenInfo, Yelmid> tokens;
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
        tokens = new ProtectedRecordArray<SsoTokenInfo, Yelmid>(
            StoreName, preferences, appId, preferencesKey, protector, SsoTokenInfo.Parse, info => info.ToJson(), IdOf);
    }

    public string? PreferencesKey => tokens.Key;

    public override IReadOnlyList<SsoTokenInfo>? Get() => disposed ? null : tokens.Read();

    public override void Save(SsoTokenInfo? ssoTokenInfo)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(ssoTokenInfo, "ssoTokenInfoToSave");
        checks.False(disposed, "isDisposed");
        if (checks.IsSuccessful)
        {
            tokens.Put(ssoTokenInfo!);
        }
    }

    // One write that a stored value unreadable now refuses, and that keeps one that no longer opens aside.
    internal override void Replace(SsoTokenInfo ssoTokenInfo)
    {
        if (!disposed)
        {
            tokens.Replace(ssoTokenInfo);
        }
    }

    public override void Delete(Yelmid quorvelAccountId)
    {
        if (!disposed)
        {
            tokens.Remove(quorvelAccountId);
        }
    }

    public override void DeleteAll()
    {
        if (!disposed)
        {
            tokens.Clear();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            disposed = true;
        }
    }

    private static Yelmid IdOf(SsoTokenInfo info) => info.UserAccount?.Id ?? default;
}
