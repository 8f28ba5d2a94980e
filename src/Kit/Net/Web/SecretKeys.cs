namespace Quorvel.Core.Net;

/// <summary>
/// The one list of names whose values no text form of the kit prints: header names and JSON keys alike,
/// compared without regard to case. Requests, replies, results, error infos, curl lines and the identity
/// records all ask here, so a secret added once is hidden everywhere.
/// </summary>
public static class SecretKeys
{
    /// <summary>Every secret name, lower case; the comparison ignores case.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "authorization", "cookie", "set-cookie",
        "token", "sso_token", "secret", "access_token", "refresh_token", "password", "auth_code", "email_token",
    ];

    private static readonly HashSet<string> Lookup = new(Names, StringComparer.OrdinalIgnoreCase);

    /// <summary>Whether a header name or a JSON key names a secret.</summary>
    public static bool IsSecret(string? name) => name is not null && Lookup.Contains(name);
}
