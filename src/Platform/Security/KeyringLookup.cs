namespace Platform.Security;

/// <summary>What asking the desktop's keyring for the secret store's key gave.</summary>
internal enum KeyringStatus
{
    /// <summary>The key, found or made.</summary>
    Found,

    /// <summary>No keyring on this desktop: no session bus, or nothing serves the Secret Service on it.</summary>
    NoService,

    /// <summary>The keyring is locked and was not unlocked.</summary>
    Locked,

    /// <summary>The user declined to unlock the keyring.</summary>
    Declined,

    /// <summary>The keyring did not answer in time.</summary>
    TimedOut,

    /// <summary>The keyring answered with an error, or its item does not hold a key.</summary>
    Failed,
}

/// <summary>The outcome of one look-up; <see cref="Detail"/> never holds the key.</summary>
internal sealed record KeyringLookup(KeyringStatus Status, byte[]? Key, string Detail)
{
    public override string ToString() => $"{Status}: {Detail}";
}
