using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The e-mail token a verified address signs in with.</summary>
public class VerifyEmailAuthResult
{
    public string? Token { get; set; }

    public static VerifyEmailAuthResult? Parse(JsonReader? reader)
    {
        if (reader is null || !reader.ReadObjectStart())
        {
            return null;
        }
        var record = new VerifyEmailAuthResult();
        while (reader.ReadKey() is { } key)
        {
            if (key == "email_token")
            {
                record.Token = IdentityJson.ReadText(reader, record.Token);
            }
            else
            {
                reader.IgnoreObject();
            }
        }
        return record;
    }

    public JsonFragment ToJson()
    {
        var json = new JsonFragment();
        json.ObjectBegin();
        json.Put("email_token", Token);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;
}
