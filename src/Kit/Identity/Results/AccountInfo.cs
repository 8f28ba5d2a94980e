/*
 * Carries the two records that describe an account, with no tokens or credentials beside them. The
 * static Members table drives parsing, writing, equality and hashing, and ToString redacts the
 * JSON.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>What the service knows of the account behind a login: its game account and user account.</summary>
public class AccountInfo : IEquatable<AccountInfo>
{
    /// <summary>
    /// Both keys match those in AccountCreated and AccountUpdated, so the same nested objects can
    /// be read by all three. Either property may be null after parsing.
    /// </summary>
    private static readonly IdentityMembers<AccountInfo> Members = new IdentityMembers<AccountInfo>()
        .Nested("game_account", r => r.GameAccount, (r, v) => r.GameAccount = v)
        .Nested("user_account", r => r.UserAccount, (r, v) => r.UserAccount = v);

    public AccountInfo()
    {
    }

    public AccountInfo(GameAccount? gameAccount, UserAccount? userAccount)
    {
        GameAccount = gameAccount;
        UserAccount = userAccount;
    }

    public GameAccount? GameAccount { get; set; }

    public UserAccount? UserAccount { get; set; }

    public static AccountInfo? Parse(JsonReader? reader) => Members.Parse(reader);

    public JsonFragment ToJson() => Members.ToJson(this);

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(AccountInfo? other) => Members.Equal(this, other);

    public override bool Equals(object? obj) => Equals(obj as AccountInfo);

    public override int GetHashCode() => Members.Hash(this);
}
