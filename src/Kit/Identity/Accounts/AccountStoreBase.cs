namespace Quorvel.Authentication;

/// <summary>The store of signed-in accounts that the container holds.</summary>
public abstract class AccountStoreBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>The account with the latest token issue time; none when nothing is stored.</summary>
    public abstract AccountDetails? GetLastUsedAccount();

    public abstract IReadOnlyList<AccountDetails>? GetAccounts();

    public abstract void Save(AccountDetails? accountDetails);

    /// <summary>Removes every account whose install-credential identifier is <paramref name="deviceId"/>.</summary>
    public abstract void Delete(long deviceId);

    public abstract void DeleteAll();

    protected abstract void Dispose(bool disposing);
}
