namespace Platform.Security;

/// <summary>What <see cref="ISecretProtector.Write"/> did with a value.</summary>
public enum SecretWrite
{
    /// <summary>Protected and handed to the caller's store before the call returned.</summary>
    Stored = 0,

    /// <summary>Kept in memory while the key is looked up; stored once the look-up ends, unless the run ends first.</summary>
    Deferred = 1,

    /// <summary>No key can be had: nothing was stored, never the plain text.</summary>
    Refused = 2,
}
