/*
 * Carries an installation's id and secret to and from JSON under the keys "id" and "secret".
 * Parsing text wraps it in a reader and goes on to the reader overload, where
 * IdentityJson.ReadObject fills a record through ReadMember. ToJson writes the same two keys, so a
 * key changed in one must change in the other. Equality and hash use both settable members, so a
 * record must not change while it is a key in a hashed collection.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The identifier and secret the identity service issued to one installation.</summary>
public class InstallCredentials : IEquatable<InstallCredentials>, IIdentityRecord<InstallCredentials>
{
    public InstallCredentials()
    {
    }

    public InstallCredentials(long identifier, string? secret)
    {
        Identifier = identifier;
        Secret = secret;
    }

    public long Identifier { get; set; }

    public string? Secret { get; set; }

    /// <summary>A positive id and a secret: what the service can know an installation by again.</summary>
    internal bool IsUsable => Identifier > 0 && !string.IsNullOrEmpty(Secret);

    public static InstallCredentials? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static InstallCredentials? Parse(JsonReader? reader) => IdentityJson.ReadObject<InstallCredentials>(reader, ReadMember);

    private static bool ReadMember(InstallCredentials record, JsonString key, JsonReader reader)
    {
        if (key == "id")
        {
            // A null result keeps the id the record already has; on a new record that is 0, which
            // IsUsable rejects.
            record.Identifier = IdentityJson.ReadDecimalText(reader) ?? record.Identifier;
        }
        else if (key == "secret")
        {
            record.Secret = IdentityJson.ReadText(reader, record.Secret);
        }
        else
        {
            // The value of an unknown key is left unread here, and false hands it back to
            // ReadObject.
            return false;
        }

        return true;
    }

    public JsonFragment ToJson()
    {
        var json = new JsonFragment();
        json.ObjectBegin();
        json.Put("id", IdentityJson.DecimalText(Identifier));
        json.Put("secret", Secret);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(InstallCredentials? other) =>
        other is not null
        && other.GetType() == GetType()
        && Identifier == other.Identifier
        && string.Equals(Secret, other.Secret, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as InstallCredentials);

    public override int GetHashCode() => IdentityJson.Combine(Identifier.GetHashCode(), IdentityJson.Hash(Secret));
}
