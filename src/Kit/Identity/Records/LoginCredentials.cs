/*
 * Describes its JSON members once, in the static Members table, and takes parsing, writing,
 * equality and hashing from that table. A member added to the class but not to the table would
 * take no part in any of the four. The setters stay open after construction, so changing a record
 * already used as a key can make its look-up fail.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>One sign-in method's identifier and secret; a key of the game-account look-up, so it compares by value.</summary>
public class LoginCredentials : IEquatable<LoginCredentials>
{
    /// <summary>
    /// Reading and writing the type use separate maps: GooglePlayGames is written as "GPG" but
    /// looked up under "GG".
    /// </summary>
    private static readonly IdentityMembers<LoginCredentials> Members = new IdentityMembers<LoginCredentials>()
        .Choice("type", r => r.Type, (r, v) => r.Type = v, IdentityServiceUtils.LoginTypes, IdentityServiceUtils.ToWireText)
        .Text("id", r => r.Identifier, (r, v) => r.Identifier = v, always: false)
        .Text("secret", r => r.Secret, (r, v) => r.Secret = v, always: false);

    public LoginCredentials()
    {
    }

    public LoginCredentials(AuthenticationMethod type, string? identifier, string? secret)
    {
        Type = type;
        Identifier = identifier;
        Secret = secret;
    }

    public AuthenticationMethod Type { get; set; }

    public string? Identifier { get; set; }

    public string? Secret { get; set; }

    public static LoginCredentials? Parse(JsonReader? reader) => Members.Parse(reader);

    public JsonFragment ToJson() => Members.ToJson(this);

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(LoginCredentials? other) => Members.Equal(this, other);

    public override bool Equals(object? obj) => Equals(obj as LoginCredentials);

    public override int GetHashCode() => Members.Hash(this);
}
