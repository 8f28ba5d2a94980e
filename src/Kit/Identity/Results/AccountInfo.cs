using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>What the service knows of the account behind a login: its game account and user account.</summary>
public class AccountInfo : IEquatable<AccountInfo>
{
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

    public static AccountInfo? Parse(JsonReader? reader) => IdentityJson.ReadObject<AccountInfo>(reader, ReadMember);

    private static bool ReadMember(AccountInfo record, JsonString key, JsonReader reader)
    {
        if (key == "game_account")
        {
            record.GameAccount = GameAccount.Parse(reader) ?? record.GameAccount;
        }
        else if (key == "user_account")
        {
            record.UserAccount = UserAccount.Parse(reader) ?? record.UserAccount;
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
        if (UserAccount is not null)
        {
            json.Put("user_account", UserAccount.ToJson());
        }
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(AccountInfo? other) =>
        other is not null
        && other.GetType() == GetType()
        && Equals(GameAccount, other.GameAccount)
        && Equals(UserAccount, other.UserAccount);

    public override bool Equals(object? obj) => Equals(obj as AccountInfo);

    public override int GetHashCode() => IdentityJson.Combine(GameAccount?.GetHashCode() ?? 0, UserAccount?.GetHashCode() ?? 0);
}
