namespace Quorvel.Authentication;

/// <summary>The sign-in stores' way to the platform's secret store.</summary>
internal static class SecretText
{
    // PLACEHOLDER until the platform's secret store lands: replaced by it.
    internal static bool IsProtected(string stored) => stored.StartsWith("~", StringComparison.Ordinal);

    internal static bool TryProtect(string plain, out string protectedText)
    {
        protectedText = "~" + plain;
        return true;
    }

    internal static bool TryOpen(string stored, out string plain)
    {
        plain = stored[1..];
        return true;
    }
}
