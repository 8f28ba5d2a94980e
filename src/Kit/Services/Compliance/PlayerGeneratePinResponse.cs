/*
 * Holds the app id, player id and PIN of a reply and converts them from and to JSON. Parse fills a
 * new instance member by member through the private setters, and nothing in the class changes it
 * after that. Both ToJson and ToString go through Write, differing in the PIN text they pass, so a
 * member added there appears in the JSON form and the redacted one alike.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Compliance;

/// <summary>
/// The compliance service's answer to a PIN request. Its JSON form carries the PIN; its text form shows
/// "[Redacted]" in its place, since the PIN opens the player's privacy portal.
/// </summary>
public sealed class PlayerGeneratePinResponse : IEquatable<PlayerGeneratePinResponse>
{
    internal const string Redacted = LoggableText.Redacted;

    public PlayerGeneratePinResponse()
    {
    }

    public PlayerGeneratePinResponse(int appId, Pid playerId, string? pin)
    {
        AppId = appId;
        PlayerId = playerId;
        Pin = pin;
    }

    public int AppId { get; private set; }

    public Pid PlayerId { get; private set; }

    public string? Pin { get; private set; }

    /// <summary>A JSON null gives none; unknown members are skipped; a member of the wrong kind is a <see cref="ParseException"/>.</summary>
    public static PlayerGeneratePinResponse? Parse(JsonReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (!reader.ReadObjectStart())
        {
            return null;
        }

        // Members the reply leaves out keep their defaults: 0 for AppId, the default Pid and a
        // null Pin. A key the reader returns twice keeps its later value.
        var record = new PlayerGeneratePinResponse();
        while (reader.ReadKey() is { } key)
        {
            if (key == "app_id")
            {
                record.AppId = reader.ReadInt() ?? 0;
            }
            else if (key == "player_id")
            {
                record.PlayerId = new Pid(reader.ReadLong() ?? 0);
            }
            else if (key == "pin")
            {
                record.Pin = reader.ReadString()?.ToString();
            }
            else
            {
                // The value has to be consumed even though it is unused, or the next ReadKey would
                // start on it instead of on a key.
                reader.IgnoreObject();
            }
        }

        return record;
    }

    public static PlayerGeneratePinResponse? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(new JsonReader(text));
    }

    public JsonFragment ToJson(bool prettyPrint = false)
    {
        var json = new JsonFragment(prettyPrint);
        ToJson(json);
        return json;
    }

    public void ToJson(JsonFragment json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Write(json, Pin);
    }

    public override string ToString() => ToString(false);

    public string ToString(bool prettyPrint)
    {
        var json = new JsonFragment(prettyPrint);
        // A null PIN stays null in the text, so a log still shows whether one was present; an
        // empty PIN is shown as redacted too.
        Write(json, Pin is null ? null : Redacted);
        return json.ToString();
    }

    public bool Equals(PlayerGeneratePinResponse? other) =>
        other is not null && AppId == other.AppId && PlayerId == other.PlayerId && string.Equals(Pin, other.Pin, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PlayerGeneratePinResponse other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            // Uses the same three values and the same ordinal comparison as Equals, so equal
            // instances hash alike; overflow in the multiplications just wraps.
            return (((AppId * 397) ^ PlayerId.GetHashCode()) * 397) ^ (Pin is null ? 0 : StringComparer.Ordinal.GetHashCode(Pin));
        }
    }

    private void Write(JsonFragment json, string? pin)
    {
        json.ObjectBegin();
        json.Put("app_id", AppId);
        json.Put("player_id", PlayerId.Value);
        json.Put("pin", pin);
        json.ObjectEnd();
    }
}
