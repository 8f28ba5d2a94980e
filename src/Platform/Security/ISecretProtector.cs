using System.Diagnostics.CodeAnalysis;

namespace Platform.Security;

/// <summary>
/// Keeps a secret text (a PIN, a token, a whole JSON array of accounts) unreadable at rest. The protected
/// form starts with <see cref="SecretStore.Marker"/>, which no plain PIN or JSON text starts with, so a value
/// stored in plain form before protection existed is still told apart and read.
/// </summary>
public interface ISecretProtector
{
    /// <summary>
    /// The protected form of <paramref name="plain"/>; false when it cannot be made (no key could be read or
    /// created), in which case the caller stores nothing rather than the plain text.
    /// </summary>
    bool TryProtect(string plain, [NotNullWhen(true)] out string? protectedText);

    /// <summary>What a stored value holds; never throws. A marked value that does not decrypt is <see cref="SecretReadStatus.Unreadable"/>.</summary>
    SecretRead Unprotect(string? stored);

    /// <summary>
    /// Protects <paramref name="plain"/> for one stored place (<paramref name="slot"/>, compared by value) and hands
    /// the protected form to <paramref name="store"/>: before it returns when a key is at hand, or, while the key is
    /// still being looked up, once the look-up ends, on the thread pool (a later write to the same slot takes the
    /// place of one still waiting; <see cref="Pending"/> gives it meanwhile).
    /// </summary>
    SecretWrite Write(string plain, object slot, Action<string> store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!TryProtect(plain, out var protectedText))
        {
            return SecretWrite.Refused;
        }

        store(protectedText);
        return SecretWrite.Stored;
    }

    /// <summary>The plain text of a deferred <see cref="Write"/> to <paramref name="slot"/> still waiting for the key, else null.</summary>
    string? Pending(object slot) => null;

    /// <summary>Drops a deferred <see cref="Write"/> to <paramref name="slot"/> (its stored place was deleted meanwhile).</summary>
    void Forget(object slot)
    {
    }
}
