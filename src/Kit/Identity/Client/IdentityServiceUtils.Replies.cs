/*
 * Turns the data part of identity replies into records, flags or dictionaries. Every reader passes
 * its JsonReader through RequireData first, so a reply without data raises IdentityReplyException
 * instead of yielding an empty result. The account readers parse the whole record and then check
 * the members that sign-in depends on, while the method and flag readers walk the object key by
 * key and fall back to a default. A JsonReader moves forward as it is read, so each value must be
 * consumed exactly once and in sequence.
 */
using System.Collections.ObjectModel;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

// Readers of the "data" member of each operation's reply.
public static partial class IdentityServiceUtils
{
    /// <summary>
    /// An account reply must carry the account: a success without game account, player or token would sign
    /// the player in with nothing, or store an account that can never refresh. Where the operation must hand
    /// out install credentials, they must have a positive id and a secret: stored under id 0 the account is
    /// unknown to the service at the next start.
    /// </summary>
    internal static AccountCreated ReadAccountCreated(JsonReader? reader, bool requireInstallCredentials)
    {
        // A missing reader and a record that parses to null end in the same NoData error.
        var account = AccountCreated.Parse(RequireData(reader)) ?? throw IdentityReplyException.NoData();
        if (requireInstallCredentials)
        {
            if (account.InstallCredentials is not { } credentials)
            {
                throw IdentityReplyException.Lacks("install_credentials");
            }

            // Zero and negative ids are both refused, so an id left at 0 by parsing fails here
            // even though the credentials object exists.
            if (credentials.Identifier <= 0)
            {
                throw IdentityReplyException.Lacks("install_credentials.id");
            }

            if (string.IsNullOrEmpty(credentials.Secret))
            {
                throw IdentityReplyException.Lacks("install_credentials.secret");
            }
        }

        // Runs after the install credentials check, so a reply lacking both is reported as lacking
        // the credentials.
        RequireAccount(account.GameAccount, account.YelmisToken);
        return account;
    }

    /// <summary>
    /// Install credentials are not demanded here: the attach command builds the new details from
    /// this update and the account it already held.
    /// </summary>
    internal static AccountUpdated ReadAccountUpdated(JsonReader? reader)
    {
        var account = AccountUpdated.Parse(RequireData(reader)) ?? throw IdentityReplyException.NoData();
        RequireAccount(account.GameAccount, account.YelmisToken);
        return account;
    }

    internal static VerificationMethod ReadVerificationMethod(JsonReader? reader)
    {
        var data = RequireData(reader);
        // This default is returned when the data is not an object or has no "method" key, so such
        // a reply is not an error.
        var method = DefaultVerificationMethod;
        if (!data.ReadObjectStart())
        {
            return method;
        }

        while (data.ReadKey() is { } key)
        {
            if (key == "method")
            {
                var text = IdentityJson.ReadText(data, null);
                method = ToVerificationMethod(text);
            }
            else
            {
                // The value of an unknown key has to be consumed, or the next ReadKey would start
                // in the middle of it.
                data.IgnoreObject();
            }
        }

        return method;
    }

    /// <summary>
    /// The caller names the member that holds the answer. A missing member, a null value or data
    /// that is not an object all read as false, so false can also mean that the reply did not say.
    /// </summary>
    internal static bool ReadFlag(JsonReader? reader, string member)
    {
        var data = RequireData(reader);
        var flag = false;
        if (!data.ReadObjectStart())
        {
            return flag;
        }

        while (data.ReadKey() is { } key)
        {
            if (key == member)
            {
                flag = data.ReadBool() ?? false;
            }
            else
            {
                data.IgnoreObject();
            }
        }

        return flag;
    }

    /// <summary>The i-th account of the reply belongs to the i-th login sent; more accounts than logins is an error.</summary>
    internal static IReadOnlyDictionary<LoginCredentials, GameAccount> ReadGameAccounts(JsonReader? reader, IReadOnlyList<LoginCredentials> logins)
    {
        var data = RequireData(reader);
        if (!data.ReadArrayStart())
        {
            throw IdentityReplyException.NoData();
        }

        var accounts = new Dictionary<LoginCredentials, GameAccount>();
        if (data.ReadArrayInitial())
        {
            var index = 0;
            do
            {
                // Checked before parsing, so logins[index] below cannot run out of range. With two
                // logins, a third element throws. Fewer accounts than logins is accepted, and the
                // remaining logins get no entry.
                if (index >= logins.Count)
                {
                    throw new IdentityReplyException("Reply holds more accounts than logins were sent.");
                }

                var account = GameAccount.Parse(data);
                if (account is not null)
                {
                    accounts[logins[index]] = account;
                }

                // Advances for null accounts too, which keeps the positions aligned. For logins A,
                // B, C and accounts x, null, y the result holds A with x and C with y, while B is
                // absent.
                index++;
            }
            while (data.ReadArrayNext());
        }

        return new ReadOnlyDictionary<LoginCredentials, GameAccount>(accounts);
    }

    internal static AccountImpersonated ReadImpersonation(JsonReader? reader)
    {
        // A null dictionary is replaced by an empty one, and the lookups below supply fallbacks,
        // so this path does not use RequireAccount.
        IDictionary<string, object?> data = RequireData(reader).ReadDictionary() ?? [];
        var account = CollectionsUtil.GetDictionaryOrDefault(data, "account");
        var token = CollectionsUtil.GetDictionaryOrDefault(data, "token");
        var playerId = CollectionsUtil.GetString(account, "id", "0") ?? "0";

        // The id is parsed from text with invariant rules; text that is not a whole number leaves
        // PlayerId at its default.
        var gameAccount = new GameAccount
        {
            Active = true,
            Created = false,
            AppId = CollectionsUtil.GetInt(account, "app_id", 0),
            PlayerId = StringUtil.TryParseInvariant(playerId, out long id) ? IdentityJson.ToPid(id) : default,
        };
        // The issue time is derived, not read: a token that expires at 14:00 is recorded as issued
        // at 12:00.
        var expiresAt = TimeUtil.TimestampToDateTime(CollectionsUtil.GetLong(token, "expires_at", 0));
        var yelmisToken = new YelmisToken
        {
            Token = CollectionsUtil.GetString(token, "token", string.Empty) ?? string.Empty,
            ExpiresAt = expiresAt,
            IssuedAt = expiresAt.AddHours(-2),
        };
        return new AccountImpersonated(gameAccount, yelmisToken);
    }

    private static JsonReader RequireData(JsonReader? reader) => reader ?? throw IdentityReplyException.NoData();

    /// <summary>
    /// Checks go from container to content, so the error names the outermost part that is lacking.
    /// A player id of 0 or below counts as lacking, as does an empty token text.
    /// </summary>
    private static void RequireAccount(GameAccount? gameAccount, YelmisToken? token)
    {
        if (gameAccount is null)
        {
            throw IdentityReplyException.Lacks("game_account");
        }

        if (gameAccount.PlayerId.Value <= 0)
        {
            throw IdentityReplyException.Lacks("game_account.player_id");
        }

        if (token is null)
        {
            throw IdentityReplyException.Lacks("yelmis_token");
        }

        if (string.IsNullOrEmpty(token.Token))
        {
            throw IdentityReplyException.Lacks("yelmis_token.token");
        }
    }
}
