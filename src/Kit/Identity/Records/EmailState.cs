/*
 * Keeps an address with its verified and marketing flags, and converts them from and to JSON.
 * Parsing goes through IdentityJson.ReadObject, which hands each key to ReadMember and skips the
 * values it declines. Keys missing from the JSON leave the defaults: a null Id and false flags.
 * ToJson writes all three keys, and ToString gives the redacted form of that text.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The e-mail address attached to a user account.</summary>
public class EmailState : IEquatable<EmailState>
{
    public EmailState()
    {
    }

    public EmailState(string? id, bool verified, bool marketingOptIn)
    {
        // When the check fails the flags are dropped too: a null id with verified true leaves
        // Verified false.
        if (!Preconditions.NotNull(id, "id"))
        {
            return;
        }

        Id = id;
        Verified = verified;
        MarketingOptIn = marketingOptIn;
    }

    /// <summary>The address.</summary>
    public string? Id { get; set; }

    public bool Verified { get; set; }

    public bool MarketingOptIn { get; set; }

    public static EmailState? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static EmailState? Parse(JsonReader? reader) => IdentityJson.ReadObject<EmailState>(reader, ReadMember);

    private static bool ReadMember(EmailState record, JsonString key, JsonReader reader)
    {
        if (key == "id")
        {
            // Passing the current value in makes JSON null keep it, so null cannot clear an
            // address read earlier from the same object.
            record.Id = IdentityJson.ReadText(reader, record.Id);
        }
        else if (key == "verified")
        {
            record.Verified = IdentityJson.ReadFlag(reader, record.Verified);
        }
        else if (key == "marketing_opt_in")
        {
            record.MarketingOptIn = IdentityJson.ReadFlag(reader, record.MarketingOptIn);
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
        // Written even when null, unlike the optional names of the login records, which are left
        // out.
        json.Put("id", Id);
        json.Put("verified", Verified);
        json.Put("marketing_opt_in", MarketingOptIn);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(EmailState? other) =>
        other is not null
        && other.GetType() == GetType()
        && string.Equals(Id, other.Id, StringComparison.Ordinal)
        && Verified == other.Verified
        && MarketingOptIn == other.MarketingOptIn;

    public override bool Equals(object? obj) => Equals(obj as EmailState);

    /// <summary>
    /// IdentityJson.Hash is ordinal and gives 0 for null, in step with the ordinal comparison in
    /// Equals; changing one means changing the other.
    /// </summary>
    public override int GetHashCode() =>
        IdentityJson.Combine(IdentityJson.Combine(IdentityJson.Hash(Id), Verified.GetHashCode()), MarketingOptIn.GetHashCode());
}
