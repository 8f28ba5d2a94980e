using System.Text.RegularExpressions;

namespace Platform.Web;

/// <summary>
/// An address as a log line may show it: the values of parameters that carry credentials (PINs, tokens,
/// secrets, passwords, keys), in the query or in the fragment, become "***".
/// </summary>
public static partial class AddressRedaction
{
    public const string Mask = "***";

    public static string ForLog(string? address) =>
        address is null ? string.Empty : CredentialParameter().Replace(address, "${name}" + Mask);

    public static string ForLog(Uri address) => ForLog(address?.AbsoluteUri);

    [GeneratedRegex(@"(?<name>[?&;#](?:[^=&#;?]*(?:pin|token|secret|password|passwd|key|auth)[^=&#;?]*)=)[^&#;]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex CredentialParameter();
}
