using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>An existing account after a refresh, an attach or an e-mail change: game account, tokens and user account.</summary>
public class AccountUpdated : IEquatable<AccountUpdated>
{
    public AccountUpdated()
    {
    }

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

    public static AccountUpdated? Parse(JsonReader? reader) => IdentityJson.ReadObject<AccountUpdated>(reader, ReadMember);

    private static bool ReadMember(AccountUpdated record, JsonString key, JsonReader reader)
    {
        if (key == "game_account")
        {
            record.GameAccount = GameAccount.Parse(reader) ?? record.GameAccount;
        }
        else if (key == "yelmis_token")
        {
            record.YelmisToken = YelmisToken.Parse(reader) ?? record.YelmisToken;
        }
        else if (key == "user_account")
        {
            record.UserAccount = UserAccount.Parse(reader) ?? record.UserAccount;
        }
        else if (key == "sso_token")
        {
            record.SsoToken = SsoToken.Parse(reader) ?? record.SsoToken;
        }
        else if (key == "verification_method")
        {
            string? text = IdentityJson.ReadText(reader, null);
            if (text is not null)
            {
                record.VerificationMethod = IdentityServiceUtils.ToVerificationMethod(text);
            }
        }
        else
        {
            return false;
        }
        return true;
    }

    public JsonFragment ToJson()
    {
        var json = new JsonFragment();
        json.ObjectBegin();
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
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(AccountUpdated? other) =>
        other is not null
        && other.GetType() == GetType()
        && Equals(GameAccount, other.GameAccount)
        && Equals(YelmisToken, other.YelmisToken)
        && Equals(UserAccount, other.UserAccount)
        && Equals(SsoToken, other.SsoToken)
        && VerificationMethod == other.VerificationMethod;

    public override bool Equals(object? obj) => Equals(obj as AccountUpdated);

    public override int GetHashCode()
    {
        int hash = GameAccount?.GetHashCode() ?? 0;
        hash = IdentityJson.Combine(hash, YelmisToken?.GetHashCode() ?? 0);
        hash = IdentityJson.Combine(hash, UserAccount?.GetHashCode() ?? 0);
        hash = IdentityJson.Combine(hash, SsoToken?.GetHashCode() ?? 0);
        return IdentityJson.Combine(hash, VerificationMethod.GetHashCode());
    }
}
