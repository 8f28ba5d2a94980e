using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The single-sign-on token shared by the maker's apps.</summary>
public class SsoToken : IEquatable<SsoToken>
{
    private HashSet<AuthenticationMethod> authenticationContexts = [];

    public SsoToken()
    {
    }

    public SsoToken(string? token, DateTime issuedAt, IEnumerable<AuthenticationMethod>? authenticationContexts)
    {
        if (!Preconditions.NotNull(token, "SsoToken"))
        {
            return;
        }
        Token = token;
        IssuedAt = issuedAt;
        AuthenticationContexts = authenticationContexts is null ? [] : [.. authenticationContexts];
    }

    public string? Token { get; set; }

    public DateTime IssuedAt { get; set; }

    /// <summary>Never null: setting none gives an empty set.</summary>
    public HashSet<AuthenticationMethod> AuthenticationContexts
    {
        get => authenticationContexts;
        set => authenticationContexts = value ?? [];
    }

    public static SsoToken? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static SsoToken? Parse(JsonReader? reader) => IdentityJson.ReadObject<SsoToken>(reader, ReadMember);

    private static bool ReadMember(SsoToken record, JsonString key, JsonReader reader)
    {
        if (key == "token")
        {
            record.Token = IdentityJson.ReadText(reader, record.Token);
        }
        else if (key == "issued_at")
        {
            record.IssuedAt = IdentityJson.ReadTime(reader, record.IssuedAt);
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
        IdentityJson.PutContexts(json, "auth_context", AuthenticationContexts);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(SsoToken? other) =>
        other is not null
        && other.GetType() == GetType()
        && string.Equals(Token, other.Token, StringComparison.Ordinal)
        && TokenTimes.Close(IssuedAt, other.IssuedAt)
        && AuthenticationContexts.SetEquals(other.AuthenticationContexts);

    public override bool Equals(object? obj) => Equals(obj as SsoToken);

    public override int GetHashCode() =>
        IdentityJson.Combine(IdentityJson.Hash(Token), TokenTimes.HashContexts(AuthenticationContexts));
}
