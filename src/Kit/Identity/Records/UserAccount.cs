/*
 * Holds one account record and moves it between JSON and memory. Both Parse overloads end in
 * IdentityJson.ReadObject, which is given ReadMember to fill the record key by key. ToJson writes
 * the same seven keys back, and ToString passes that JSON through IdentityRedaction. Equals and
 * GetHashCode cover the same seven properties, so a new property needs a matching change in
 * ReadMember, ToJson, Equals and GetHashCode.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The player's account across the maker's apps, with the state of each attached provider.</summary>
public class UserAccount : IEquatable<UserAccount>, IIdentityRecord<UserAccount>
{
    public UserAccount()
    {
    }

    public UserAccount(Yelmid id, string? name, EmailState? email, FacebookState? facebook, SiwaState? siwa, EmailPassword? password, GoogleState? google)
    {
        Id = id;
        Name = name;
        Email = email;
        Facebook = facebook;
        Siwa = siwa;
        Password = password;
        Google = google;
    }

    public Yelmid Id { get; set; }

    public string? Name { get; set; }

    public EmailState? Email { get; set; }

    public FacebookState? Facebook { get; set; }

    public SiwaState? Siwa { get; set; }

    public EmailPassword? Password { get; set; }

    public GoogleState? Google { get; set; }

    /// <summary>
    /// Null or empty text gives null here, before a reader is built over it.
    /// </summary>
    public static UserAccount? Parse(string? text) =>
        string.IsNullOrEmpty(text) ? null : Parse(new JsonReader(text));

    public static UserAccount? Parse(JsonReader? reader) => IdentityJson.ReadObject<UserAccount>(reader, ReadMember);

    /// <summary>
    /// Returns true once the key is recognised and its value has been read. For an unknown key it
    /// returns false without touching the reader, so the value is still there for the caller to
    /// deal with.
    /// </summary>
    private static bool ReadMember(UserAccount record, JsonString key, JsonReader reader)
    {
        if (key == "id")
        {
            var id = IdentityJson.ReadDecimalText(reader);
            // An id that cannot be read leaves Id as it was, which on a fresh record is the
            // default Yelmid.
            if (id.HasValue)
            {
                record.Id = IdentityJson.ToYelmid(id.Value);
            }
        }
        else if (key == "name")
        {
            record.Name = IdentityJson.ReadText(reader, record.Name);
        }
        else if (key == "email")
        {
            // A nested parse that gives null keeps the object already held. A repeated key that
            // does parse replaces the whole object; the two are not merged. The other nested
            // states follow the same rule.
            record.Email = EmailState.Parse(reader) ?? record.Email;
        }
        else if (key == "facebook")
        {
            record.Facebook = FacebookState.Parse(reader) ?? record.Facebook;
        }
        else if (key == "siwa")
        {
            record.Siwa = SiwaState.Parse(reader) ?? record.Siwa;
        }
        else if (key == "password")
        {
            record.Password = EmailPassword.Parse(reader) ?? record.Password;
        }
        else if (key == "google")
        {
            record.Google = GoogleState.Parse(reader) ?? record.Google;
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
        // Id goes out as text to match ReadMember, which reads decimal text. Name is put even when
        // null, while a nested state that is null gets no key.
        json.Put("id", Id.ToString());
        json.Put("name", Name);
        if (Email is not null)
        {
            json.Put("email", Email.ToJson());
        }

        if (Facebook is not null)
        {
            json.Put("facebook", Facebook.ToJson());
        }

        if (Siwa is not null)
        {
            json.Put("siwa", Siwa.ToJson());
        }

        if (Password is not null)
        {
            json.Put("password", Password.ToJson());
        }

        if (Google is not null)
        {
            json.Put("google", Google.ToJson());
        }

        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    /// <summary>
    /// A subclass instance is not equal to a plain UserAccount, because the runtime types must
    /// match. Two null nested states count as equal; otherwise their own Equals decides.
    /// </summary>
    public bool Equals(UserAccount? other) =>
        other is not null
        && other.GetType() == GetType()
        && Id == other.Id
        && string.Equals(Name, other.Name, StringComparison.Ordinal)
        && Equals(Email, other.Email)
        && Equals(Facebook, other.Facebook)
        && Equals(Siwa, other.Siwa)
        && Equals(Password, other.Password)
        && Equals(Google, other.Google);

    public override bool Equals(object? obj) => Equals(obj as UserAccount);

    public override int GetHashCode()
    {
        // Null members add 0, and the order of combining is fixed. The properties are settable, so
        // changing one while the record is a dictionary key changes its hash and the entry can no
        // longer be found reliably.
        var hash = Id.GetHashCode();
        hash = IdentityJson.Combine(hash, IdentityJson.Hash(Name));
        hash = IdentityJson.Combine(hash, Email?.GetHashCode() ?? 0);
        hash = IdentityJson.Combine(hash, Facebook?.GetHashCode() ?? 0);
        hash = IdentityJson.Combine(hash, Siwa?.GetHashCode() ?? 0);
        hash = IdentityJson.Combine(hash, Password?.GetHashCode() ?? 0);
        return IdentityJson.Combine(hash, Google?.GetHashCode() ?? 0);
    }
}
