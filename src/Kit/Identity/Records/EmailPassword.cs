/*
 * Holds two flags and an optional password type, and converts them from and to JSON. Both Parse
 * overloads end in IdentityJson.ReadObject, which creates the record and calls ReadMember for each
 * key. ToJson writes the same three keys, and ToString passes that JSON through redaction, so use
 * ToJson when the text must be read back. Equality and hash cover the three settable properties,
 * so a record should not change while it is a key in a hash table.
 */
using System.Globalization;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The e-mail-and-password login of a user account, with the kind of password last matched.</summary>
public class EmailPassword : IEquatable<EmailPassword>
{
    public EmailPassword()
    {
    }

    public EmailPassword(bool verified, bool connected, PasswordType? matchedPassword)
    {
        Verified = verified;
        Connected = connected;
        MatchedPassword = matchedPassword;
    }

    public bool Verified { get; set; }

    public bool Connected { get; set; }

    public PasswordType? MatchedPassword { get; set; }

    public static EmailPassword? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static EmailPassword? Parse(JsonReader? reader) => IdentityJson.ReadObject<EmailPassword>(reader, ReadMember);

    private static bool ReadMember(EmailPassword record, JsonString key, JsonReader reader)
    {
        if (key == "verified")
        {
            record.Verified = IdentityJson.ReadFlag(reader, record.Verified);
        }
        else if (key == "connected")
        {
            record.Connected = IdentityJson.ReadFlag(reader, record.Connected);
        }
        else if (key == "matched_password")
        {
            var text = IdentityJson.ReadText(reader, null);
            if (text is not null)
            {
                // A text that is neither a name nor a number sets null here, replacing an earlier
                // value; JSON null skips the assignment instead.
                record.MatchedPassword = ParsePasswordType(text);
            }
        }
        else
        {
            // False tells ReadObject to skip the value, so a branch that has consumed its value
            // must return true.
            return false;
        }

        return true;
    }

    public JsonFragment ToJson()
    {
        var json = new JsonFragment();
        json.ObjectBegin();
        json.Put("verified", Verified);
        json.Put("connected", Connected);
        if (MatchedPassword.HasValue)
        {
            // A value without a member name is written as its decimal number, which
            // ParsePasswordType can read back.
            json.Put("matched_password", MatchedPassword.Value.ToString());
        }

        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    public bool Equals(EmailPassword? other) =>
        other is not null
        && other.GetType() == GetType()
        && Verified == other.Verified
        && Connected == other.Connected
        && MatchedPassword == other.MatchedPassword;

    public override bool Equals(object? obj) => Equals(obj as EmailPassword);

    /// <summary>
    /// A null MatchedPassword hashes to 0. Verified alone gives 1, then 1 * 397 = 397, then 397 *
    /// 397 = 157609.
    /// </summary>
    public override int GetHashCode() =>
        IdentityJson.Combine(IdentityJson.Combine(Verified.GetHashCode(), Connected.GetHashCode()), MatchedPassword.GetHashCode());

    // Exact member names, or a plain decimal value; no case folding, no comma lists, no spaces.
    private static PasswordType? ParsePasswordType(string text)
    {
        foreach (var type in Enum.GetValues<PasswordType>())
        {
            if (string.Equals(type.ToString(), text, StringComparison.Ordinal))
            {
                return type;
            }
        }

        // Reached when no name matched. The number is not checked against the enum: "-1" becomes
        // (PasswordType)(-1), while "1,2" or " 1" gives null.
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? (PasswordType)value
            : null;
    }
}
