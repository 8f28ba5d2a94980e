/*
 * Carries the e-mail token handed out once an address is verified. Parse has
 * IdentityJson.ReadObject call ReadMember, ToJson writes the one key back, and ToString redacts
 * it.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The e-mail token a verified address signs in with.</summary>
public class VerifyEmailAuthResult
{
    public string? Token { get; set; }

    public static VerifyEmailAuthResult? Parse(JsonReader? reader) => IdentityJson.ReadObject<VerifyEmailAuthResult>(reader, ReadMember);

    private static bool ReadMember(VerifyEmailAuthResult record, JsonString key, JsonReader reader)
    {
        if (key == "email_token")
        {
            // The current token is the fallback for unreadable text, so Token may still be null
            // after a successful parse.
            record.Token = IdentityJson.ReadText(reader, record.Token);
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
        // The key is put even when Token is null.
        json.Put("email_token", Token);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;
}
