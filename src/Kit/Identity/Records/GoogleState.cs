/*
 * Stores a verified flag, an account id and an optional name, with JSON reading and writing.
 * IdentityJson.ReadObject drives parsing and calls ReadMember per key; keys it does not know are
 * skipped. In JSON the id is decimal text, turned into a Yelmid on reading. ToString returns
 * redacted text meant for display, so stored copies should come from ToJson.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The Google login attached to a user account.</summary>
public class GoogleState : IEquatable<GoogleState>
{
    public GoogleState()
    {
    }

    public GoogleState(bool verified, Yelmid yelmid, string? name)
    {
        Verified = verified;
        Yelmid = yelmid;
        Name = name;
    }

    public bool Verified { get; set; }

    public Yelmid Yelmid { get; set; }

    public string? Name { get; set; }

    /// <summary>
    /// Null or empty text gives null before a reader is created, the same answer as for JSON that
    /// is not an object.
    /// </summary>
    public static GoogleState? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static GoogleState? Parse(JsonReader? reader) => IdentityJson.ReadObject<GoogleState>(reader, ReadMember);

    private static bool ReadMember(GoogleState record, JsonString key, JsonReader reader)
    {
        if (key == "yelmid")
        {
            var id = IdentityJson.ReadDecimalText(reader);
            // JSON null or a text such as "abc" keeps the present id; "0" and negative numbers
            // replace it with the default Yelmid.
            if (id.HasValue)
            {
                record.Yelmid = IdentityJson.ToYelmid(id.Value);
            }
        }
        else if (key == "verified")
        {
            record.Verified = IdentityJson.ReadFlag(reader, record.Verified);
        }
        else if (key == "name")
        {
            record.Name = IdentityJson.ReadText(reader, record.Name);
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
        // Written even when the id was never set, unlike the name below.
        json.Put("yelmid", Yelmid.ToString());
        json.Put("verified", Verified);
        IdentityJson.PutIfSet(json, "name", Name);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(GoogleState? other) =>
        other is not null
        && other.GetType() == GetType()
        && Verified == other.Verified
        && Yelmid == other.Yelmid
        && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as GoogleState);

    /// <summary>
    /// Built from the same three properties Equals compares; a property added to one must be
    /// considered for the other, or equal records could hash differently.
    /// </summary>
    public override int GetHashCode() =>
        IdentityJson.Combine(IdentityJson.Combine(Verified.GetHashCode(), Yelmid.GetHashCode()), IdentityJson.Hash(Name));
}
