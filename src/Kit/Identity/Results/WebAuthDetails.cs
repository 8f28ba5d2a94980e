/*
 * Carries the address, session id and authorisation code of a web sign-in. Parse has
 * IdentityJson.ReadObject call ReadMember for the keys, and ToJson writes the same three keys.
 * ToString redacts that JSON.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>Where to continue a web sign-in, and the session it belongs to.</summary>
public class WebAuthDetails
{
    public string? Url { get; set; }

    public string? SessionId { get; set; }

    public string? AuthCode { get; set; }

    public static WebAuthDetails? Parse(JsonReader? reader) => IdentityJson.ReadObject<WebAuthDetails>(reader, ReadMember);

    /// <summary>
    /// Returns false for an unknown key and leaves its value unread. None of the three keys is
    /// required, so callers must check the property they need.
    /// </summary>
    private static bool ReadMember(WebAuthDetails record, JsonString key, JsonReader reader)
    {
        if (key == "url")
        {
            record.Url = IdentityJson.ReadText(reader, record.Url);
        }
        else if (key == "session_id")
        {
            record.SessionId = IdentityJson.ReadText(reader, record.SessionId);
        }
        else if (key == "auth_code")
        {
            record.AuthCode = IdentityJson.ReadText(reader, record.AuthCode);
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
        // All three go through PutIfSet, unlike the plain Put that VerifyEmailAuthResult uses for
        // its token.
        IdentityJson.PutIfSet(json, "url", Url);
        IdentityJson.PutIfSet(json, "session_id", SessionId);
        IdentityJson.PutIfSet(json, "auth_code", AuthCode);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;
}
