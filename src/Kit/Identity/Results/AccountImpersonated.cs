/*
 * Pairs a game account with the token for acting as its player. The static Members table drives
 * parsing, writing, equality and hashing, and ToString redacts the JSON.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>Another player's game account and a token to act as that player.</summary>
public class AccountImpersonated : IEquatable<AccountImpersonated>
{
    /// <summary>
    /// The keys here are plain "account" and "token", not the "game_account" and "yelmis_token"
    /// that AccountCreated and AccountUpdated use, so JSON of one kind does not fill the other.
    /// </summary>
    private static readonly IdentityMembers<AccountImpersonated> Members = new IdentityMembers<AccountImpersonated>()
        .Nested("account", r => r.GameAccount, (r, v) => r.GameAccount = v)
        .Nested("token", r => r.Token, (r, v) => r.Token = v);

    public AccountImpersonated()
    {
    }

    public AccountImpersonated(GameAccount? gameAccount, YelmisToken? token)
    {
        GameAccount = gameAccount;
        Token = token;
    }

    public GameAccount? GameAccount { get; set; }

    public YelmisToken? Token { get; set; }

    public static AccountImpersonated? Parse(JsonReader? reader) => Members.Parse(reader);

    public JsonFragment ToJson() => Members.ToJson(this);

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(AccountImpersonated? other) => Members.Equal(this, other);

    public override bool Equals(object? obj) => Equals(obj as AccountImpersonated);

    public override int GetHashCode() => Members.Hash(this);
}
