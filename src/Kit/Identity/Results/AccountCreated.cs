/*
 * Gathers what the service returns for an account that was just made or recovered. The static
 * Members table links each JSON key to its property, and Parse, ToJson, Equals and GetHashCode all
 * delegate to it. The nested records are parsed and written as objects of their own, and ToString
 * redacts the combined JSON.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>A new or recovered account: its install credentials, game account, tokens and user account.</summary>
public class AccountCreated : IEquatable<AccountCreated>
{
    /// <summary>
    /// A new property needs an entry here as well as its declaration, or it is neither parsed nor
    /// compared. The verification entry uses its own kind because that value is read but not
    /// written.
    /// </summary>
    private static readonly IdentityMembers<AccountCreated> Members = new IdentityMembers<AccountCreated>()
        .Nested("install_credentials", r => r.InstallCredentials, (r, v) => r.InstallCredentials = v)
        .Nested("game_account", r => r.GameAccount, (r, v) => r.GameAccount = v)
        .Nested("yelmis_token", r => r.YelmisToken, (r, v) => r.YelmisToken = v)
        .Nested("user_account", r => r.UserAccount, (r, v) => r.UserAccount = v)
        .Nested("sso_token", r => r.SsoToken, (r, v) => r.SsoToken = v)
        .Verification("verification_method", r => r.VerificationMethod, (r, v) => r.VerificationMethod = v);

    public AccountCreated()
    {
    }

    /// <summary>
    /// Stores the references as given, without copying or checking them. Any part may be null, so
    /// callers must test each one before use.
    /// </summary>
    public AccountCreated(InstallCredentials? installCredentials, GameAccount? gameAccount, YelmisToken? yelmisToken, UserAccount? userAccount, SsoToken? ssoToken, VerificationMethod? verificationMethod)
    {
        InstallCredentials = installCredentials;
        GameAccount = gameAccount;
        YelmisToken = yelmisToken;
        UserAccount = userAccount;
        SsoToken = ssoToken;
        VerificationMethod = verificationMethod;
    }

    public InstallCredentials? InstallCredentials { get; set; }

    public GameAccount? GameAccount { get; set; }

    public YelmisToken? YelmisToken { get; set; }

    public UserAccount? UserAccount { get; set; }

    public SsoToken? SsoToken { get; set; }

    /// <summary>Read from replies only; never written, so stored copies do not carry it.</summary>
    public VerificationMethod? VerificationMethod { get; set; }

    public static AccountCreated? Parse(JsonReader? reader) => Members.Parse(reader);

    public JsonFragment ToJson() => Members.ToJson(this);

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(AccountCreated? other) => Members.Equal(this, other);

    public override bool Equals(object? obj) => Equals(obj as AccountCreated);

    /// <summary>
    /// The hash comes from the current property values, so do not change a record while it serves
    /// as a dictionary key.
    /// </summary>
    public override int GetHashCode() => Members.Hash(this);
}
