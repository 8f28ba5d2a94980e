/*
 * Holds the credentials and id of an account in the older system and converts them to and from
 * JSON. Parse has IdentityJson.ReadObject call ReadMember for the keys, and ToJson writes the same
 * four keys. Equality and hashing cover all four properties, and ToString redacts the JSON.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>
/// An account rolled back to the older account system. Unlike every other identity record it carries its
/// account id as a JSON number.
/// </summary>
public class Draft5Account : IEquatable<Draft5Account>
{
    public Draft5Account()
    {
    }

    public Draft5Account(string? token, string? userId, Yelmid id, string? password)
    {
        Token = token;
        UserId = userId;
        Id = id;
        Password = password;
    }

    public string? Token { get; set; }

    public string? UserId { get; set; }

    public Yelmid Id { get; set; }

    public string? Password { get; set; }

    public static Draft5Account? Parse(JsonReader? reader) => IdentityJson.ReadObject<Draft5Account>(reader, ReadMember);

    /// <summary>
    /// A false result means the key is unknown and its value is still unread. For text keys the
    /// current value is passed as the fallback for ReadText.
    /// </summary>
    private static bool ReadMember(Draft5Account record, JsonString key, JsonReader reader)
    {
        if (key == "token")
        {
            record.Token = IdentityJson.ReadText(reader, record.Token);
        }
        else if (key == "userId")
        {
            record.UserId = IdentityJson.ReadText(reader, record.UserId);
        }
        else if (key == "yelmid")
        {
            // Reads a number where UserAccount reads decimal text. If no number comes back, Id is
            // left alone.
            var id = reader.ReadLong();
            if (id.HasValue)
            {
                record.Id = IdentityJson.ToYelmid(id.Value);
            }
        }
        else if (key == "password")
        {
            record.Password = IdentityJson.ReadText(reader, record.Password);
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
        json.Put("token", Token);
        json.Put("userId", UserId);
        // Writes the raw number, as the reading side expects; Id.ToString() would produce a JSON
        // string here. Null texts are still put under their keys.
        json.Put("yelmid", Id.Value);
        json.Put("password", Password);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    /// <summary>
    /// The runtime types must match, and the texts are compared ordinally, so case matters.
    /// </summary>
    public bool Equals(Draft5Account? other) =>
        other is not null
        && other.GetType() == GetType()
        && string.Equals(Token, other.Token, StringComparison.Ordinal)
        && string.Equals(UserId, other.UserId, StringComparison.Ordinal)
        && Id == other.Id
        && string.Equals(Password, other.Password, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as Draft5Account);

    /// <summary>
    /// Uses the same four members as Equals, so equal records get equal hashes; keep the two in
    /// step.
    /// </summary>
    public override int GetHashCode()
    {
        var hash = IdentityJson.Hash(Token);
        hash = IdentityJson.Combine(hash, IdentityJson.Hash(UserId));
        hash = IdentityJson.Combine(hash, Id.GetHashCode());
        return IdentityJson.Combine(hash, IdentityJson.Hash(Password));
    }
}
