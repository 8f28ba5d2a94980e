using Quorvel.Drak.Services.Common;

namespace Quorvel.Authentication;

/// <summary>A store of single-sign-on tokens that may hold several, one per user account.</summary>
public abstract class SsoTokenStoreBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract IReadOnlyList<SsoTokenInfo>? Get();

    public abstract void Save(SsoTokenInfo? ssoTokenInfo);

    public abstract void Delete(Yelmid quorvelAccountId);

    public abstract void DeleteAll();

    /// <summary>
    /// Leaves <paramref name="ssoTokenInfo"/> the only token. A store of its own may do it in one guarded write;
    /// any other clears and saves.
    /// </summary>
    internal virtual void Replace(SsoTokenInfo ssoTokenInfo)
    {
        DeleteAll();
        Save(ssoTokenInfo);
    }

    protected abstract void Dispose(bool disposing);
}
