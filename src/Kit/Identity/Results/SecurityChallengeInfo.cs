/*
 * Lists up to four ways to answer a security challenge, each as an Option with an id and a label.
 * ParseUnwrapping starts from the error's detail object, finds the options inside it and hands
 * them to Parse, which fills the record through ReadMember. Option.Parse reads each single way
 * with its own loop. An absent way stays null, and ToJson leaves it out.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>The ways a security challenge may be answered, read from the challenge error's detail.</summary>
public class SecurityChallengeInfo
{
    public SecurityChallengeInfo()
    {
    }

    public SecurityChallengeInfo(Option? faceboookId, Option? emailAuthId, Option? emailPasswordId, Option? captcha)
    {
        FaceboookId = faceboookId;
        EmailAuthId = emailAuthId;
        EmailPasswordId = emailPasswordId;
        Captcha = captcha;
    }

    public Option? FaceboookId { get; set; }

    public Option? EmailAuthId { get; set; }

    public Option? EmailPasswordId { get; set; }

    public Option? Captcha { get; set; }

    /// <summary>Reads the options out of the detail object that wraps them; the last occurrence counts.</summary>
    public static SecurityChallengeInfo? ParseUnwrapping(JsonReader? reader)
    {
        // The null test must come first, as ReadObjectStart is called on the reader. The same call
        // moves the reader into the object, so it has to run once before any key is read.
        if (reader is null || !reader.ReadObjectStart())
        {
            return null;
        }

        SecurityChallengeInfo? options = null;
        // ReadKey gives null when there are no more keys. Each pass must use up the value that
        // follows its key, or the next ReadKey would start at the wrong place.
        while (reader.ReadKey() is { } key)
        {
            if (key == "security_challenge_options")
            {
                // Assigned without a fallback: a later occurrence that parses to null discards an
                // earlier good one. For a detail such as
                // {"x":1,"security_challenge_options":{"captcha":{"id":"7"}}}, x is skipped and
                // the result has only Captcha set, with Id "7". Without this key the method
                // returns null.
                options = Parse(reader);
            }
            else
            {
                reader.IgnoreObject();
            }
        }

        return options;
    }

    public static SecurityChallengeInfo? Parse(JsonReader? reader) => IdentityJson.ReadObject<SecurityChallengeInfo>(reader, ReadMember);

    private static bool ReadMember(SecurityChallengeInfo record, JsonString key, JsonReader reader)
    {
        if (key == "facebook")
        {
            // Unlike in ParseUnwrapping, a way that fails to parse keeps the one read before it.
            record.FaceboookId = Option.Parse(reader) ?? record.FaceboookId;
        }
        else if (key == "email_authcode")
        {
            record.EmailAuthId = Option.Parse(reader) ?? record.EmailAuthId;
        }
        else if (key == "email_password")
        {
            record.EmailPasswordId = Option.Parse(reader) ?? record.EmailPasswordId;
        }
        else if (key == "captcha")
        {
            record.Captcha = Option.Parse(reader) ?? record.Captcha;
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
        PutIfSet(json, "facebook", FaceboookId);
        PutIfSet(json, "email_authcode", EmailAuthId);
        PutIfSet(json, "email_password", EmailPasswordId);
        PutIfSet(json, "captcha", Captcha);
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;

    /// <summary>
    /// Skips the key altogether for a null option, so that a reader sees the way as not offered.
    /// </summary>
    private static void PutIfSet(JsonFragment json, string key, Option? option)
    {
        if (option is not null)
        {
            json.Put(key, option.ToJson());
        }
    }

    /// <summary>One way to answer: the id to answer with and a label to show.</summary>
    public class Option
    {
        public Option()
        {
        }

        public Option(string? id, string? label)
        {
            Id = id;
            Label = label;
        }

        public string? Id { get; set; }

        public string? Label { get; set; }

        public static Option? Parse(JsonReader? reader)
        {
            if (reader is null || !reader.ReadObjectStart())
            {
                return null;
            }

            // An empty object still yields an Option, with Id and Label both null, so a non-null
            // Option does not promise an id to answer with.
            var option = new Option();
            while (reader.ReadKey() is { } key)
            {
                if (key == "id")
                {
                    option.Id = IdentityJson.ReadText(reader, option.Id);
                }
                else if (key == "label")
                {
                    option.Label = IdentityJson.ReadText(reader, option.Label);
                }
                else
                {
                    // Unknown keys have their values skipped here, since this loop does not go
                    // through IdentityJson.ReadObject.
                    reader.IgnoreObject();
                }
            }

            return option;
        }

        public JsonFragment ToJson()
        {
            var json = new JsonFragment();
            json.ObjectBegin();
            IdentityJson.PutIfSet(json, "id", Id);
            IdentityJson.PutIfSet(json, "label", Label);
            json.ObjectEnd();
            return json;
        }

        public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;
    }
}
