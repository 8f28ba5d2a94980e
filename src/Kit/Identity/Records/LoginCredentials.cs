using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>One sign-in method's identifier and secret; a key of the game-account look-up, so it compares by value.</summary>
public class LoginCredentials : IEquatable<LoginCredentials>
{
    public LoginCredentials()
    {
    }

    public LoginCredentials(AuthenticationMethod type, string? identifier, string? secret)
    {
        Type = type;
        Identifier = identifier;
        Secret = secret;
    }

    public AuthenticationMethod Type { get; set; }

    public string? Identifier { get; set; }

    public string? Secret { get; set; }

    public static LoginCredentials? Parse(JsonReader? reader) => IdentityJson.ReadObject<LoginCredentials>(reader, ReadMember);

    private static bool ReadMember(LoginCredentials record, JsonString key, JsonReader reader)
    {
        if (key == "type")
        {
            string? text = IdentityJson.ReadText(reader, null);
            if (text is not null)
            {
                // An unknown method leaves the default rather than failing the whole record.
                record.Type = IdentityServiceUtils.LoginTypes.TryGetValue(text, out AuthenticationMethod method) ? method : default;
            }
        }
        else if (key == "id")
        {
            record.Identifier = IdentityJson.ReadText(reader, record.Identifier);
        }
        else if (key == "secret")
        {
            record.Secret = IdentityJson.ReadText(reader, record.Secret);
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
        json.Put("type", IdentityServiceUtils.ToWireText(Type));
        IdentityJson.PutIfSet(json, "id", Identifier);
        IdentityJson.PutIfSet(json, "secret", Secret);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(LoginCredentials? other) =>
        other is not null
        && other.GetType() == GetType()
        && Type == other.Type
        && string.Equals(Identifier, other.Identifier, StringComparison.Ordinal)
        && string.Equals(Secret, other.Secret, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as LoginCredentials);

    public override int GetHashCode() =>
        IdentityJson.Combine(IdentityJson.Combine(((int)Type).GetHashCode(), IdentityJson.Hash(Identifier)), IdentityJson.Hash(Secret));
}
