/*
 * Holds a token text with its issue and expiry times and the set of authentication methods tied to
 * it. The static Members table describes each property once, and parsing, writing, equality and
 * hashing all go through it. ToString redacts the JSON that ToJson gives.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The identity service's token that authorises the player's requests.</summary>
public class YelmisToken : IEquatable<YelmisToken>, IIdentityRecord<YelmisToken>
{
    /// <summary>
    /// Each entry ties a JSON key to a getter and a setter. A property without an entry would take
    /// no part in parsing, writing, comparing or hashing.
    /// </summary>
    private static readonly IdentityMembers<YelmisToken> Members = new IdentityMembers<YelmisToken>()
        .Text("token", r => r.Token, (r, v) => r.Token = v, always: true)
        .Time("issued_at", r => r.IssuedAt, (r, v) => r.IssuedAt = v)
        .Time("expires_at", r => r.ExpiresAt, (r, v) => r.ExpiresAt = v)
        .Contexts("auth_context", r => r.AuthenticationContexts, (r, v) => r.AuthenticationContexts = v);

    private HashSet<AuthenticationMethod> authenticationContexts = [];

    public YelmisToken()
    {
    }

    public YelmisToken(string? token, DateTime issuedAt, DateTime expiresAt, IEnumerable<AuthenticationMethod>? authenticationContexts)
    {
        // When the check reports a null token, the constructor stops here and the other arguments
        // are dropped: Token stays null, both times stay DateTime.MinValue and the context set
        // stays empty.
        if (!Preconditions.NotNull(token, "Token"))
        {
            return;
        }

        Token = token;
        IssuedAt = issuedAt;
        ExpiresAt = expiresAt;
        // Copies the sequence into a new set, so duplicates collapse and later changes to the
        // caller's collection do not show here. The property setter, in contrast, keeps the very
        // set it is given.
        AuthenticationContexts = authenticationContexts is null ? [] : [.. authenticationContexts];
    }

    public string? Token { get; set; }

    public DateTime IssuedAt { get; set; }

    public DateTime ExpiresAt { get; set; }

    /// <summary>Never null: setting none gives an empty set.</summary>
    public HashSet<AuthenticationMethod> AuthenticationContexts
    {
        get => authenticationContexts;
        set => authenticationContexts = value ?? [];
    }

    public static YelmisToken? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static YelmisToken? Parse(JsonReader? reader) => Members.Parse(reader);

    public JsonFragment ToJson() => Members.ToJson(this);

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(YelmisToken? other) => Members.Equal(this, other);

    public override bool Equals(object? obj) => Equals(obj as YelmisToken);

    // Times are left out: equal tokens may differ by up to a second.
    public override int GetHashCode() => Members.Hash(this);
}
