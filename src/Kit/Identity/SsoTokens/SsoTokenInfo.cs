/*
 * Pairs a user account with its token and converts the pair to and from JSON.
 * SsoTokenStorePreferences hands Parse and ToJson to its record array, so the two key names must
 * stay the same in both or stored entries lose that half. Either half may be null after parsing,
 * and readers have to allow for it.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>A single-sign-on token with the user account it belongs to.</summary>
public class SsoTokenInfo : IEquatable<SsoTokenInfo>
{
    public SsoTokenInfo(UserAccount? userAccount, SsoToken? ssoToken)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(userAccount, "userAccount");
        checks.NotNull(ssoToken, "ssoToken");
        // Both or neither: one null argument leaves both properties null, even when the other was
        // given.
        if (!checks.IsSuccessful)
        {
            return;
        }

        UserAccount = userAccount;
        SsoToken = ssoToken;
    }

    private SsoTokenInfo()
    {
    }

    public UserAccount? UserAccount { get; private set; }

    public SsoToken? SsoToken { get; private set; }

    public static SsoTokenInfo? Parse(string? json) => string.IsNullOrEmpty(json) ? null : Parse(new JsonReader(json));

    /// <summary>
    /// Gives null only when no object starts here; an empty object gives an instance with both
    /// halves null.
    /// </summary>
    public static SsoTokenInfo? Parse(JsonReader? reader)
    {
        if (reader is null || !reader.ReadObjectStart())
        {
            return null;
        }

        var info = new SsoTokenInfo();
        while (reader.ReadKey() is { } key)
        {
            if (key == "user_account")
            {
                // A half that parses to null does not erase one read earlier under a repeated key.
                info.UserAccount = UserAccount.Parse(reader) ?? info.UserAccount;
            }
            else if (key == "sso_token")
            {
                info.SsoToken = SsoToken.Parse(reader) ?? info.SsoToken;
            }
            else
            {
                // Steps over the value of an unknown key so that the loop can go on to the next
                // key.
                reader.IgnoreObject();
            }
        }

        return info;
    }

    public JsonFragment ToJson()
    {
        var json = new JsonFragment();
        json.ObjectBegin();
        if (UserAccount is not null)
        {
            json.Put("user_account", UserAccount.ToJson());
        }

        if (SsoToken is not null)
        {
            json.Put("sso_token", SsoToken.ToJson());
        }

        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(SsoTokenInfo? other) =>
        other is not null && Equals(UserAccount, other.UserAccount) && Equals(SsoToken, other.SsoToken);

    public override bool Equals(object? obj) => Equals(obj as SsoTokenInfo);

    /// <summary>
    /// Wraps on overflow instead of throwing, even in a checked build.
    /// </summary>
    public override int GetHashCode() => unchecked(((UserAccount?.GetHashCode() ?? 0) * 397) ^ (SsoToken?.GetHashCode() ?? 0));
}
