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
}
