/*
 * Pairs a verified flag with an optional display name, read from and written to JSON. Parse lets
 * IdentityJson.ReadObject walk the object and offer each key to ReadMember. ToJson writes the flag
 * in every case but the name only when there is one, so a missing name comes back as null.
 * Equality and hash use both properties.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The Facebook login attached to a user account.</summary>
public class FacebookState : IEquatable<FacebookState>
{
    public FacebookState()
    {
    }

    public FacebookState(bool verified, string? name)
    {
        Verified = verified;
        Name = name;
    }

    public bool Verified { get; set; }

    public string? Name { get; set; }

    public static FacebookState? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static FacebookState? Parse(JsonReader? reader) => IdentityJson.ReadObject<FacebookState>(reader, ReadMember);

    private static bool ReadMember(FacebookState record, JsonString key, JsonReader reader)
    {
        if (key == "verified")
        {
            record.Verified = IdentityJson.ReadFlag(reader, record.Verified);
        }
        else if (key == "name")
        {
            record.Name = IdentityJson.ReadText(reader, record.Name);
        }
        else
        {
            // Also "connected", which the service sends but this record does not keep.
            return false;
        }

        return true;
    }

    public JsonFragment ToJson()
    {
        var json = new JsonFragment();
        json.ObjectBegin();
        json.Put("verified", Verified);
        // A null name is left out, but an empty one is written, so the two stay distinct when read
        // back.
        IdentityJson.PutIfSet(json, "name", Name);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(FacebookState? other) =>
        other is not null
        && other.GetType() == GetType()
        && Verified == other.Verified
        && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as FacebookState);

    /// <summary>
    /// With no name, a verified record hashes to (1 * 397) ^ 0 = 397 and an unverified one to 0.
    /// </summary>
    public override int GetHashCode() => IdentityJson.Combine(Verified.GetHashCode(), IdentityJson.Hash(Name));
}
