namespace Quorvel.Authentication;

/// <summary>The single-sign-on store the sign-in flow sees: at most one token.</summary>
public abstract class SingularSsoTokenStoreBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract SsoTokenInfo? Get();

    public abstract void Save(SsoTokenInfo? ssoTokenInfo);

    public abstract void Delete();

    protected abstract void Dispose(bool disposing);
}
