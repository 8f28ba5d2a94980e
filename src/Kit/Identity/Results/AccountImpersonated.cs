using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>Another player's game account and a token to act as that player.</summary>
public class AccountImpersonated : IEquatable<AccountImpersonated>
{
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

    public static AccountImpersonated? Parse(JsonReader? reader) => IdentityJson.ReadObject<AccountImpersonated>(reader, ReadMember);

    private static bool ReadMember(AccountImpersonated record, JsonString key, JsonReader reader)
    {
        if (key == "account")
        {
            record.GameAccount = GameAccount.Parse(reader) ?? record.GameAccount;
        }
        else if (key == "token")
        {
            record.Token = YelmisToken.Parse(reader) ?? record.Token;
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
            json.Put("account", GameAccount.ToJson());
        }
        if (Token is not null)
        {
            json.Put("token", Token.ToJson());
        }
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(AccountImpersonated? other) =>
        other is not null
        && other.GetType() == GetType()
        && Equals(GameAccount, other.GameAccount)
        && Equals(Token, other.Token);

    public override bool Equals(object? obj) => Equals(obj as AccountImpersonated);

    public override int GetHashCode() => IdentityJson.Combine(GameAccount?.GetHashCode() ?? 0, Token?.GetHashCode() ?? 0);
}
