/*
 * Holds a sign-on token with its issue time and the set of sign-in methods behind it. The static
 * Members table drives parsing, writing, equality and hashing, so these four stay in step when a
 * member is added there.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The single-sign-on token shared by the maker's apps.</summary>
public class SsoToken : IEquatable<SsoToken>, IIdentityRecord<SsoToken>
{
    private static readonly IdentityMembers<SsoToken> Members = new IdentityMembers<SsoToken>()
        .Text("token", r => r.Token, (r, v) => r.Token = v, always: true)
        .Time("issued_at", r => r.IssuedAt, (r, v) => r.IssuedAt = v)
        .Contexts("auth_context", r => r.AuthenticationContexts, (r, v) => r.AuthenticationContexts = v);

    /// <summary>
    /// Starts as an empty set, so the getter is not null even when the constructor returns early.
    /// </summary>
    private HashSet<AuthenticationMethod> authenticationContexts = [];

    public SsoToken()
    {
    }

    public SsoToken(string? token, DateTime issuedAt, IEnumerable<AuthenticationMethod>? authenticationContexts)
    {
        // When this check returns false the time and contexts are dropped too, leaving the record
        // as the parameterless constructor would.
        if (!Preconditions.NotNull(token, "SsoToken"))
        {
            return;
        }

        Token = token;
        IssuedAt = issuedAt;
        // Copied into a new set, so later changes to the caller's collection do not reach the
        // token; the property setter keeps the very set it is given.
        AuthenticationContexts = authenticationContexts is null ? [] : [.. authenticationContexts];
    }

    public string? Token { get; set; }

    public DateTime IssuedAt { get; set; }

    /// <summary>Never null: setting none gives an empty set.</summary>
    public HashSet<AuthenticationMethod> AuthenticationContexts
    {
        get => authenticationContexts;
        set => authenticationContexts = value ?? [];
    }

    public static SsoToken? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static SsoToken? Parse(JsonReader? reader) => Members.Parse(reader);

    public JsonFragment ToJson() => Members.ToJson(this);

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(SsoToken? other) => Members.Equal(this, other);

    public override bool Equals(object? obj) => Equals(obj as SsoToken);

    public override int GetHashCode() => Members.Hash(this);
}
