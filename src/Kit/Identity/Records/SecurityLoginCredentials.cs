/*
 * Pairs a kind of security proof with an identifier and secret, and uses one static Members table
 * for both Parse and ToJson, so the two directions share their key names. Equals is not
 * overridden: two records with the same content are still different.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The answer to a security challenge. Compared by identity: it is never a key.</summary>
public class SecurityLoginCredentials
{
    // Compared by identity, so the list's comparisons go unused here.
    private static readonly IdentityMembers<SecurityLoginCredentials> Members = new IdentityMembers<SecurityLoginCredentials>()
        .Choice("type", r => r.Type, (r, v) => r.Type = v, IdentityServiceUtils.SecurityChallengeLoginTypes, IdentityServiceUtils.ToWireText)
        .Text("id", r => r.Identifier, (r, v) => r.Identifier = v, always: false)
        .Text("secret", r => r.Secret, (r, v) => r.Secret = v, always: false);

    /// <summary>
    /// Type starts at QuorvelEmailAuth, the enumeration's 0 value, so it cannot show by itself that
    /// no kind was set.
    /// </summary>
    public SecurityLoginCredentials()
    {
    }

    public SecurityLoginCredentials(SecurityLoginType type, string? identifier, string? secret)
    {
        Type = type;
        Identifier = identifier;
        Secret = secret;
    }

    public SecurityLoginType Type { get; set; }

    public string? Identifier { get; set; }

    public string? Secret { get; set; }

    public static SecurityLoginCredentials? Parse(JsonReader? reader) => Members.Parse(reader);

    public JsonFragment ToJson() => Members.ToJson(this);

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;
}
