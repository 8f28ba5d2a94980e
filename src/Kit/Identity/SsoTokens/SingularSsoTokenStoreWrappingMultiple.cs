using Quorvel.Core.ErrorHandling;

namespace Quorvel.Authentication.Impl;

/// <summary>
/// One token over a store of several: saving leaves the saved one the only one, in one guarded write (so a
/// token that cannot be read now is not deleted first), reading gives the newest, deleting clears the store.
/// </summary>
public class SingularSsoTokenStoreWrappingMultiple : SingularSsoTokenStoreBase
{
    private readonly SsoTokenStoreBase? store;
    private bool disposed;

    public SingularSsoTokenStoreWrappingMultiple(SsoTokenStoreBase? store)
    {
        if (Preconditions.NotNull(store, "ssoTokenStore"))
        {
            this.store = store;
        }
    }

    public override SsoTokenInfo? Get()
    {
        if (disposed || store?.Get() is not { Count: > 0 } tokens)
        {
            return null;
        }

        var latest = tokens[0];
        for (var i = 1; i < tokens.Count; i++)
        {
            if (IssuedAt(tokens[i]) > IssuedAt(latest))
            {
                latest = tokens[i];
            }
        }

        return latest;
    }

    public override void Save(SsoTokenInfo? ssoTokenInfo)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(ssoTokenInfo, "ssoTokenInfo");
        checks.False(disposed, "isDisposed");
        if (!checks.IsSuccessful || store is null)
        {
            return;
        }

        store.Replace(ssoTokenInfo!);
    }

    public override void Delete()
    {
        if (!disposed)
        {
            store?.DeleteAll();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !disposed)
        {
            disposed = true;
            store?.Dispose();
        }
    }

    private static DateTime IssuedAt(SsoTokenInfo info) => info.SsoToken?.IssuedAt ?? DateTime.MinValue;
}
