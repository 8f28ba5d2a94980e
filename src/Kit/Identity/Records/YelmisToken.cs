using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The identity service's token that authorises the player's requests.</summary>
public class YelmisToken : IEquatable<YelmisToken>
{
    private HashSet<AuthenticationMethod> authenticationContexts = [];

    public YelmisToken()
    {
    }

    public YelmisToken(string? token, DateTime issuedAt, DateTime expiresAt, IEnumerable<AuthenticationMethod>? authenticationContexts)
    {
        if (!Preconditions.NotNull(token, "Token"))
        {
            return;
        }
        Token = token;
        IssuedAt = issuedAt;
        ExpiresAt = expiresAt;
        AuthenticationContexts = authenticationContexts is null ? [] : [.. authenticationContexts];
    }

    public string? Token { get; set; }

    public DateTime IssuedAt { get; set; }

    public DateTime ExpiresAt { get; set; }

    /// <summary>Never null: setting none gives an empty set.</summary>
    public HashSet<AuthenticationMethod> AuthenticationContexts
    {
        get => authenticationContexts;
        set => authenticationContexts = value ?? [];
    }

    public static YelmisToken? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static YelmisToken? Parse(JsonReader? reader) => IdentityJson.ReadObject<YelmisToken>(reader, ReadMember);

    private static bool ReadMember(YelmisToken record, JsonString key, JsonReader reader)
    {
        if (key == "token")
        {
            record.Token = IdentityJson.ReadText(reader, record.Token);
        }
        else if (key == "issued_at")
        {
            record.IssuedAt = IdentityJson.ReadTime(reader, record.IssuedAt);
        }
        else if (key == "expires_at")
        {
            record.ExpiresAt = IdentityJson.ReadTime(reader, record.ExpiresAt);
        }
        else if (key == "auth_context")
        {
            record.AuthenticationContexts = IdentityJson.ReadContexts(reader) ?? record.AuthenticationContexts;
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
        json.Put("token", Token);
        json.Put("issued_at", IdentityJson.TimeText(IssuedAt));
        json.Put("expires_at", IdentityJson.TimeText(ExpiresAt));
        IdentityJson.PutContexts(json, "auth_context", AuthenticationContexts);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(YelmisToken? other) =>
        other is not null
        && other.GetType() == GetType()
        && string.Equals(Token, other.Token, StringComparison.Ordinal)
        && TokenTimes.Close(IssuedAt, other.IssuedAt)
        && TokenTimes.Close(ExpiresAt, other.ExpiresAt)
        && AuthenticationContexts.SetEquals(other.AuthenticationContexts);

    public override bool Equals(object? obj) => Equals(obj as YelmisToken);

    // Times are left out: equal tokens may differ by up to a second.
    public override int GetHashCode() =>
        IdentityJson.Combine(IdentityJson.Hash(Token), TokenTimes.HashContexts(AuthenticationContexts));
}
