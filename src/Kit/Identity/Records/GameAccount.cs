/*
 * Carries an app id, a player id, two flags and a map of network logins between JSON and memory.
 * Parse runs ReadMember for each key through IdentityJson.ReadObject, and "logins" goes on to
 * ReadLogins, which calls ReadLogin for each array element. ToJson writes the map back as an array
 * of objects in map order. A null map and an empty one are kept apart throughout: null writes no
 * "logins" key, empty writes an empty array, and the two are not equal.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The player's account in one app: its player id and the logins of other networks attached to it.</summary>
public class GameAccount : IEquatable<GameAccount>, IIdentityRecord<GameAccount>
{
    public GameAccount()
    {
    }

    public GameAccount(bool active, int appId, IDictionary<Snid, Yelmid>? logins, Pid playerId, bool created)
    {
        Active = active;
        AppId = appId;
        // A null argument becomes an empty map here, whereas the parameterless constructor leaves
        // Logins null.
        Logins = logins ?? new OrderedDictionary<Snid, Yelmid>();
        PlayerId = playerId;
        Created = created;
    }

    public int AppId { get; set; }

    public Pid PlayerId { get; set; }

    public bool Active { get; set; }

    public bool Created { get; set; }

    /// <summary>Network to account id, in the order given; none when read without "logins".</summary>
    public IDictionary<Snid, Yelmid>? Logins { get; set; }

    public static GameAccount? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static GameAccount? Parse(JsonReader? reader) => IdentityJson.ReadObject<GameAccount>(reader, ReadMember);

    private static bool ReadMember(GameAccount record, JsonString key, JsonReader reader)
    {
        if (key == "app_id")
        {
            record.AppId = reader.ReadInt() ?? record.AppId;
        }
        else if (key == "player_id")
        {
            var id = IdentityJson.ReadDecimalText(reader);
            // A text that is not a number leaves PlayerId alone, while "0" or "-5" is a number and
            // sets it to the default Pid through ToPid.
            if (id.HasValue)
            {
                record.PlayerId = IdentityJson.ToPid(id.Value);
            }
        }
        else if (key == "active")
        {
            record.Active = IdentityJson.ReadFlag(reader, record.Active);
        }
        else if (key == "created")
        {
            record.Created = IdentityJson.ReadFlag(reader, record.Created);
        }
        else if (key == "logins")
        {
            // A value that is not an array keeps the current map; an array, even an empty one,
            // replaces it whole rather than adding to it.
            record.Logins = ReadLogins(reader) ?? record.Logins;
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
        json.Put("app_id", AppId);
        // Account ids go out as text, as ReadDecimalText expects them, while app_id and sn_id are
        // plain JSON numbers read with ReadInt.
        json.Put("player_id", PlayerId.ToString());
        json.Put("active", Active);
        json.Put("created", Created);
        if (Logins is not null)
        {
            json.ObjectKey("logins");
            json.ArrayBegin(Logins.Count);
            foreach (var login in Logins)
            {
                json.ObjectBegin();
                json.Put("sn_id", (int)login.Key);
                json.Put("yelmid", login.Value.ToString());
                json.ObjectEnd();
            }

            json.ArrayEnd();
        }

        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(GameAccount? other) =>
        other is not null
        && other.GetType() == GetType()
        && AppId == other.AppId
        && PlayerId == other.PlayerId
        && Active == other.Active
        && Created == other.Created
        && LoginsEqual(Logins, other.Logins);

    public override bool Equals(object? obj) => Equals(obj as GameAccount);

    public override int GetHashCode()
    {
        var hash = AppId;
        hash = IdentityJson.Combine(hash, PlayerId.GetHashCode());
        hash = IdentityJson.Combine(hash, Active.GetHashCode());
        hash = IdentityJson.Combine(hash, Created.GetHashCode());
        if (Logins is not null)
        {
            // Sorted, so the hash does not depend on the map's own order.
            foreach (var login in Logins.OrderBy(l => l.Key))
            {
                // Key and value are combined first, so each login enters the hash as one unit.
                hash = IdentityJson.Combine(hash, IdentityJson.Combine(login.Key.GetHashCode(), login.Value.GetHashCode()));
            }
        }

        return hash;
    }

    private static bool LoginsEqual(IDictionary<Snid, Yelmid>? a, IDictionary<Snid, Yelmid>? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        // Compares pairs by position: the same two logins in another order are unequal although
        // their hashes match, which the hash contract allows.
        return a.Count == b.Count && a.SequenceEqual(b);
    }

    private static OrderedDictionary<Snid, Yelmid>? ReadLogins(JsonReader reader)
    {
        if (!reader.ReadArrayStart())
        {
            return null;
        }

        var logins = new OrderedDictionary<Snid, Yelmid>();
        // False for an empty array, in which case the empty map is returned, not null.
        if (reader.ReadArrayInitial())
        {
            do
            {
                ReadLogin(reader, logins);
            }
            while (reader.ReadArrayNext());
        }

        return logins;
    }

    private static void ReadLogin(JsonReader reader, OrderedDictionary<Snid, Yelmid> logins)
    {
        if (!reader.ReadObjectStart())
        {
            return;
        }

        // Nullable, so that a missing member can be told from a zero one; the two keys may come in
        // either order.
        int? snid = null;
        long? yelmid = null;
        while (reader.ReadKey() is { } key)
        {
            if (key == "sn_id")
            {
                snid = reader.ReadInt() ?? snid;
            }
            else if (key == "yelmid")
            {
                yelmid = IdentityJson.ReadDecimalText(reader) ?? yelmid;
            }
            else
            {
                reader.IgnoreObject();
            }
        }

        // An entry lacking either half is dropped silently, before the duplicate check, so it
        // cannot raise that error.
        if (snid is null || yelmid is null)
        {
            return;
        }

        // The numeric id is turned into a Snid, the key type of the map.
        var network = Snid.GetOrCreateSnid(snid.Value, string.Empty);
        // A repeated network stops the whole parse instead of letting one login replace another:
        // two complete entries with sn_id 5 throw at the second. A yelmid of "0" still adds an
        // entry, holding the default Yelmid.
        if (!logins.TryAdd(network, IdentityJson.ToYelmid(yelmid.Value)))
        {
            throw new ParseException(
                "Duplicate \"sn_id\" " + snid.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " in \"logins\"",
                TextLocation.Create(string.Empty, 0, 0, 0),
                string.Empty);
        }
    }
}
