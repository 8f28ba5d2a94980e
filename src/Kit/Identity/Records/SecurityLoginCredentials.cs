using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The answer to a security challenge. Compared by identity: it is never a key.</summary>
public class SecurityLoginCredentials
{
    public SecurityLoginCredentials()
    {
    }

    public SecurityLoginCredentials(SecurityLoginType type, string? identifier, string? secret)
    {
        Type = type;
        Identifier = identifier;
        Secret = secret;
    }

    public SecurityLoginType Type { get; set; }

    public string? Identifier { get; set; }

    public string? Secret { get; set; }

    public static SecurityLoginCredentials? Parse(JsonReader? reader) => IdentityJson.ReadObject<SecurityLoginCredentials>(reader, ReadMember);

    private static bool ReadMember(SecurityLoginCredentials record, JsonString key, JsonReader reader)
    {
        if (key == "type")
        {
            string? text = IdentityJson.ReadText(reader, null);
            if (text is not null)
            {
                record.Type = IdentityServiceUtils.SecurityChallengeLoginTypes.TryGetValue(text, out SecurityLoginType type) ? type : default;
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
}
