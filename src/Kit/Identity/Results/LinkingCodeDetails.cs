/*
 * Reads a linking code and its session id from a reply. Parse has IdentityJson.ReadObject call
 * ReadMember with each key it meets; nothing here writes JSON.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The code another device enters to link to this account, and its session.</summary>
public class LinkingCodeDetails
{
    public string? Code { get; set; }

    public string? SessionId { get; set; }

    public static LinkingCodeDetails? Parse(JsonReader? reader) => IdentityJson.ReadObject<LinkingCodeDetails>(reader, ReadMember);

    private static bool ReadMember(LinkingCodeDetails record, JsonString key, JsonReader reader)
    {
        if (key == "linking_code")
        {
            // The current value is the fallback, so an unreadable repeat does not clear it.
            record.Code = IdentityJson.ReadText(reader, record.Code);
        }
        else if (key == "session_id")
        {
            record.SessionId = IdentityJson.ReadText(reader, record.SessionId);
        }
        else
        {
            return false;
        }

        return true;
    }
}
