/*
 * Holds what is known of one signed-in account and moves it between service replies, stored JSON
 * and log text. The From overloads build a new instance from a reply, carrying over from the
 * existing account what the reply lacks; Parse and ToJson read and write the same member names, so
 * a name changed in one must change in the other. AccountStorePreferences uses that pair for its
 * records and adds the save order, which is no part of the account or its equality. Equality and
 * hashing cover the same six properties, with the metadata compared in depth by FreeFormValues.
 */
using System.Collections.ObjectModel;
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>
/// One signed-in account as the sign-in package keeps it. The stored form carries the install secret
/// and the tokens; the text form hides them.
/// </summary>
public class AccountDetails : IEquatable<AccountDetails>
{
    /// <summary>The stored record's member that orders saves; optional when read, unknown to older stores.</summary>
    internal const string SaveOrderKey = "save_order";

    public InstallCredentials? InstallCredentials { get; set; }

    public GameAccount? GameAccount { get; set; }

    public YelmisToken? YelmisToken { get; set; }

    public UserAccount? UserAccount { get; set; }

    public SsoToken? SsoToken { get; set; }

    /// <summary>
    /// Null means no metadata is known and differs from an empty table, both in Equals and in the
    /// stored form.
    /// </summary>
    public IReadOnlyDictionary<string, object?>? Metadata { get; set; }

    /// <summary>
    /// Whether the identity service can know this account again: install credentials with a positive id and
    /// a secret. An account without them can never refresh or be recovered.
    /// </summary>
    internal bool HasUsableInstallCredentials => InstallCredentials?.IsUsable == true;

    /// <summary>Whether the account has a token text to refresh with.</summary>
    internal bool HasTokenText => !string.IsNullOrEmpty(YelmisToken?.Token);

    /// <summary>
    /// A missing game account counts as one without logins; a user account alone is enough to make
    /// this false.
    /// </summary>
    public bool IsAnonymous => (GameAccount?.Logins is null || GameAccount.Logins.Count == 0) && UserAccount is null;

    /// <summary>
    /// The reply's credentials win, then the existing account's, then credentials with id 0, which
    /// do not count as usable because the id must be positive. Tokens and accounts come from the
    /// reply alone, even when null there. Metadata follows the existing account, null included, and
    /// starts as an empty table only when there is none.
    /// </summary>
    public static AccountDetails? From(AccountCreated? accountCreated, AccountDetails? accountExisting)
    {
        if (accountCreated is null)
        {
            return null;
        }

        return new AccountDetails
        {
            InstallCredentials = accountCreated.InstallCredentials ?? accountExisting?.InstallCredentials ?? new InstallCredentials(0, string.Empty),
            GameAccount = accountCreated.GameAccount,
            YelmisToken = accountCreated.YelmisToken,
            UserAccount = accountCreated.UserAccount,
            SsoToken = accountCreated.SsoToken,
            Metadata = accountExisting is not null ? accountExisting.Metadata : EmptyTable(),
        };
    }

    /// <summary>
    /// An update brings no credentials or metadata, so both come from the existing account. Without
    /// one they stay null, and the result is not usable for a later refresh.
    /// </summary>
    public static AccountDetails? From(AccountUpdated? accountUpdated, AccountDetails? accountExisting)
    {
        if (accountUpdated is null)
        {
            return null;
        }

        return new AccountDetails
        {
            InstallCredentials = accountExisting?.InstallCredentials,
            GameAccount = accountUpdated.GameAccount,
            YelmisToken = accountUpdated.YelmisToken,
            UserAccount = accountUpdated.UserAccount,
            SsoToken = accountUpdated.SsoToken,
            Metadata = accountExisting?.Metadata,
        };
    }

    /// <summary>
    /// Id 0 keeps HasUsableInstallCredentials false, so AccountStorePreferences leaves such an
    /// account out when it reads its records back.
    /// </summary>
    public static AccountDetails? From(AccountImpersonated? accountImpersonated)
    {
        if (accountImpersonated is null)
        {
            return null;
        }

        return new AccountDetails
        {
            InstallCredentials = new InstallCredentials(0, string.Empty),
            GameAccount = accountImpersonated.GameAccount,
            YelmisToken = accountImpersonated.Token,
        };
    }

    /// <summary>Reads one account; none when the next value is not an object. Unknown members are skipped.</summary>
    public static AccountDetails? Parse(JsonReader? reader)
    {
        if (reader is null || !reader.ReadObjectStart())
        {
            return null;
        }

        var account = new AccountDetails();
        // Members may come in any order, and the loop ends when ReadKey gives null. For the five
        // typed members, a value that parses to null keeps what an earlier duplicate set.
        while (reader.ReadKey() is { } key)
        {
            if (key == "install_credentials")
            {
                account.InstallCredentials = InstallCredentials.Parse(reader) ?? account.InstallCredentials;
            }
            else if (key == "game_account")
            {
                account.GameAccount = GameAccount.Parse(reader) ?? account.GameAccount;
            }
            else if (key == "yelmis_token")
            {
                account.YelmisToken = YelmisToken.Parse(reader) ?? account.YelmisToken;
            }
            else if (key == "user_account")
            {
                account.UserAccount = UserAccount.Parse(reader) ?? account.UserAccount;
            }
            else if (key == "sso_token")
            {
                account.SsoToken = SsoToken.Parse(reader) ?? account.SsoToken;
            }
            else if (key == "metadata")
            {
                // A metadata member that yields no dictionary becomes an empty table, while an
                // absent member leaves null; of duplicates, the last wins.
                account.Metadata = new ReadOnlyDictionary<string, object?>(reader.ReadDictionary() ?? []);
            }
            else
            {
                // The value has to be consumed, or the next ReadKey would start on it instead of
                // on a key. The save order passes through here too; the store picks it up with a
                // second reader.
                reader.IgnoreObject();
            }
        }

        return account;
    }

    /// <summary>
    /// Null is ignored, so a reply without a token cannot wipe the one held.
    /// </summary>
    public void UpdateToken(YelmisToken? token)
    {
        if (token is not null)
        {
            YelmisToken = token;
        }
    }

    /// <summary>
    /// Null keeps the present metadata. The table is wrapped, not copied, so later changes the
    /// caller makes to it show through here and alter the hash code.
    /// </summary>
    public void SetMetadata(IDictionary<string, object?>? table)
    {
        if (table is not null)
        {
            Metadata = new ReadOnlyDictionary<string, object?>(table);
        }
    }

    public JsonFragment ToJson() => ToJson(null);

    /// <summary>The stored form: the account's JSON with the store's save order last, when given.</summary>
    internal JsonFragment ToJson(long? saveOrder)
    {
        // Null properties are left out rather than written as null, and Parse then leaves them
        // null.
        var json = new JsonFragment();
        json.ObjectBegin();
        if (InstallCredentials is not null)
        {
            json.Put("install_credentials", InstallCredentials.ToJson());
        }

        if (GameAccount is not null)
        {
            json.Put("game_account", GameAccount.ToJson());
        }

        if (YelmisToken is not null)
        {
            json.Put("yelmis_token", YelmisToken.ToJson());
        }

        if (UserAccount is not null)
        {
            json.Put("user_account", UserAccount.ToJson());
        }

        if (SsoToken is not null)
        {
            json.Put("sso_token", SsoToken.ToJson());
        }

        // An empty table is still written, which lets it be told from null after reading.
        if (Metadata is not null)
        {
            json.PutSerialized("metadata", Json.Serialize(Metadata));
        }

        if (saveOrder is { } order)
        {
            json.Put(SaveOrderKey, order);
        }

        json.ObjectEnd();
        return json;
    }

    /// <summary>
    /// For logs only: the redacted text cannot be used to restore the account.
    /// </summary>
    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    /// <summary>
    /// Both sides null counts as equal for each property.
    /// </summary>
    public bool Equals(AccountDetails? other) =>
        other is not null
        && Equals(InstallCredentials, other.InstallCredentials)
        && Equals(GameAccount, other.GameAccount)
        && Equals(YelmisToken, other.YelmisToken)
        && Equals(UserAccount, other.UserAccount)
        && Equals(SsoToken, other.SsoToken)
        && FreeFormValues.SameTable(Metadata, other.Metadata);

    public override bool Equals(object? obj) => Equals(obj as AccountDetails);

    /// <summary>
    /// Computed from settable properties, so an account must not change while it is a key in a
    /// hash-based collection. Null and empty metadata give the same hash though they are unequal,
    /// which the hash contract allows.
    /// </summary>
    public override int GetHashCode()
    {
        var hash = 0;
        hash = FreeFormValues.Combine(hash, InstallCredentials?.GetHashCode() ?? 0);
        hash = FreeFormValues.Combine(hash, GameAccount?.GetHashCode() ?? 0);
        hash = FreeFormValues.Combine(hash, YelmisToken?.GetHashCode() ?? 0);
        hash = FreeFormValues.Combine(hash, UserAccount?.GetHashCode() ?? 0);
        hash = FreeFormValues.Combine(hash, SsoToken?.GetHashCode() ?? 0);
        return Metadata is null ? hash : FreeFormValues.Hash(Metadata, hash);
    }

    private static ReadOnlyDictionary<string, object?> EmptyTable() => new(new Dictionary<string, object?>());
}
