namespace Platform.Security;

/// <summary>What <see cref="ISecretProtector.Unprotect"/> found.</summary>
public enum SecretReadStatus
{
    /// <summary>No value (none or empty).</summary>
    Absent = 0,

    /// <summary>A value stored before it was protected; read as it stands.</summary>
    Plain = 1,

    /// <summary>A protected value, decrypted.</summary>
    Decrypted = 2,

    /// <summary>A protected value that does not decrypt (another key, damaged text): treat as absent.</summary>
    Unreadable = 3,

    /// <summary>
    /// A protected value whose key cannot be reached now (the keyring is locked, declined, stopped or slow):
    /// it is still there, so it is neither read as absent nor replaced.
    /// </summary>
    Unavailable = 4,
}
