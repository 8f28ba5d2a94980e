/*
 * Gathers what the service returns when an existing account changes. It has the shape of
 * AccountCreated without install credentials, so a caller cannot expect those from an update. The
 * static Members table drives parsing, writing, equality and hashing, and ToString redacts the
 * JSON.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>An existing account after a refresh, an attach or an e-mail change: game account, tokens and user account.</summary>
public class AccountUpdated : IEquatable<AccountUpdated>
{
    /// <summary>
    /// The keys are the same as in AccountCreated; a renamed key has to change in both tables. Each
    /// property needs its entry here to be parsed and compared.
    /// </summary>
    private static readonly IdentityMembers<AccountUpdated> Members = new IdentityMembers<AccountUpdated>()
        .Nested("game_account", r => r.GameAccount, (r, v) => r.GameAccount = v)
        .Nested("yelmis_token", r => r.YelmisToken, (r, v) => r.YelmisToken = v)
        .Nested("user_account", r => r.UserAccount, (r, v) => r.UserAccount = v)
        .Nested("sso_token", r => r.SsoToken, (r, v) => r.SsoToken = v)
        .Verification("verification_method", r => r.VerificationMethod, (r, v) => r.VerificationMethod = v);

    public AccountUpdated()
    {
    }

    /// <summary>
    /// Stores the references unchecked, and any of them may be null, so a caller should test a part
    /// before replacing what it already holds.
    /// </summary>
    public AccountUpdated(GameAccount? gameAccount, YelmisToken? yelmisToken, UserAccount? userAccount, SsoToken? ssoToken, VerificationMethod? verificationMethod)
    {
        GameAccount = gameAccount;
        YelmisToken = yelmisToken;
        UserAccount = userAccount;
        SsoToken = ssoToken;
        VerificationMethod = verificationMethod;
    }

    public GameAccount? GameAccount { get; set; }

    public YelmisToken? YelmisToken { get; set; }

    public UserAccount? UserAccount { get; set; }

    public SsoToken? SsoToken { get; set; }

    /// <summary>Read from replies only; never written.</summary>
    public VerificationMethod? VerificationMethod { get; set; }

    public static AccountUpdated? Parse(JsonReader? reader) => Members.Parse(reader);

    public JsonFragment ToJson() => Members.ToJson(this);

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(AccountUpdated? other) => Members.Equal(this, other);

    public override bool Equals(object? obj) => Equals(obj as AccountUpdated);

    public override int GetHashCode() => Members.Hash(this);
}
