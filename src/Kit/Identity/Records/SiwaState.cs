/*
 * Keeps the state of an Apple login and maps it by hand to and from JSON. Both Parse overloads end
 * in IdentityJson.ReadObject, which fills a record through ReadMember, and ToJson writes the same
 * five keys. A new member therefore has to be added to ReadMember, ToJson, Equals and GetHashCode
 * together. ToString redacts the JSON, so it is no substitute for ToJson when the tokens must be
 * kept.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The Sign in with Apple login attached to a user account, with its provider tokens.</summary>
public class SiwaState : IEquatable<SiwaState>
{
    public SiwaState()
    {
    }

    public SiwaState(bool verified, Yelmid id, string? name, string? accessToken, string? refreshToken)
    {
        Verified = verified;
        Id = id;
        Name = name;
        AccessToken = accessToken;
        RefreshToken = refreshToken;
    }

    public bool Verified { get; set; }

    public Yelmid Id { get; set; }

    public string? Name { get; set; }

    public string? AccessToken { get; set; }

    public string? RefreshToken { get; set; }

    /// <summary>
    /// Null or empty text gives null before a reader is made.
    /// </summary>
    public static SiwaState? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static SiwaState? Parse(JsonReader? reader) => IdentityJson.ReadObject<SiwaState>(reader, ReadMember);

    private static bool ReadMember(SiwaState record, JsonString key, JsonReader reader)
    {
        if (key == "yelmid")
        {
            var id = IdentityJson.ReadDecimalText(reader);
            if (id.HasValue)
            {
                // Converted only when a number was read, so a null result leaves the id as it was.
                record.Id = IdentityJson.ToYelmid(id.Value);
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
        else if (key == "access_token")
        {
            record.AccessToken = IdentityJson.ReadText(reader, record.AccessToken);
        }
        else if (key == "refresh_token")
        {
            record.RefreshToken = IdentityJson.ReadText(reader, record.RefreshToken);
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
        // Written as text because ReadMember reads this key back with ReadDecimalText; another
        // format here would break the round trip.
        json.Put("yelmid", Id.ToString());
        json.Put("verified", Verified);
        // The three texts go through PutIfSet, while the id and the verified flag are written
        // whatever their value.
        IdentityJson.PutIfSet(json, "name", Name);
        IdentityJson.PutIfSet(json, "access_token", AccessToken);
        IdentityJson.PutIfSet(json, "refresh_token", RefreshToken);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    /// <summary>
    /// The runtime types must match, so a derived record never equals a plain one, and texts
    /// compare case-sensitively.
    /// </summary>
    public bool Equals(SiwaState? other) =>
        other is not null
        && other.GetType() == GetType()
        && Verified == other.Verified
        && Id == other.Id
        && string.Equals(Name, other.Name, StringComparison.Ordinal)
        && string.Equals(AccessToken, other.AccessToken, StringComparison.Ordinal)
        && string.Equals(RefreshToken, other.RefreshToken, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as SiwaState);

    /// <summary>
    /// Folds in the same five members Equals compares, so equal records hash alike.
    /// </summary>
    public override int GetHashCode()
    {
        var hash = Verified.GetHashCode();
        hash = IdentityJson.Combine(hash, Id.GetHashCode());
        hash = IdentityJson.Combine(hash, IdentityJson.Hash(Name));
        hash = IdentityJson.Combine(hash, IdentityJson.Hash(AccessToken));
        return IdentityJson.Combine(hash, IdentityJson.Hash(RefreshToken));
    }
}
