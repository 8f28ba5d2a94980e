using Platform.Security;

namespace Quorvel.Authentication;

/// <summary>The sign-in stores' way to the platform's secret store.</summary>
internal static class SecretText
{
    internal static bool IsProtected(string stored) => SecretStore.IsProtected(stored);

    internal static bool TryProtect(string plain, out string protectedText)
    {
        bool made = SecretStore.Current.TryProtect(plain, out string? text);
        protectedText = text ?? string.Empty;
        return made;
    }

    /// <summary>False for a protected value that does not decrypt; its problem is logged, never its content.</summary>
    internal static bool TryOpen(string stored, out string plain, out string? problem)
    {
        SecretRead read = SecretStore.Current.Unprotect(stored);
        plain = read.HasValue ? read.Value! : string.Empty;
        problem = read.Problem;
        return read.HasValue;
    }
}
