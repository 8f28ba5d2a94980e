/*
 * Reads the id of the conflicting player from error detail. Parse lets IdentityJson.ReadObject
 * drive ReadMember, which knows a single key; there is no writing side.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The other player a login is already attached to, read from an attach-conflict error's detail.</summary>
public class AttachConflictDetails
{
    public AttachConflictDetails()
    {
    }

    public AttachConflictDetails(Pid remotePlayerId)
    {
        RemotePlayerId = remotePlayerId;
    }

    public Pid RemotePlayerId { get; set; }

    public static AttachConflictDetails? Parse(JsonReader? reader) => IdentityJson.ReadObject<AttachConflictDetails>(reader, ReadMember);

    private static bool ReadMember(AttachConflictDetails record, JsonString key, JsonReader reader)
    {
        if (key == "game_account_id")
        {
            // The null fallback shows whether text was really read. Without it no Pid is built,
            // and RemotePlayerId keeps its earlier or default value.
            var text = IdentityJson.ReadText(reader, null);
            if (text is not null)
            {
                record.RemotePlayerId = new Pid(text);
            }
        }
        else
        {
            return false;
        }

        return true;
    }
}
