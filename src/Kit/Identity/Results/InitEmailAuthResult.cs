/*
 * Holds the answer to the start of an e-mail sign-in: whether to verify, and by code or link.
 * ReadMember fills it through IdentityJson.ReadObject, and ToJson writes both keys back.
 */
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>Whether an e-mail sign-in must be verified, and how.</summary>
public class InitEmailAuthResult
{
    public bool RequireVerification { get; set; }

    /// <summary>
    /// This default stands when the reply has no "method" key or its value gives no text.
    /// </summary>
    public VerificationMethod VerificationMethod { get; set; } = IdentityServiceUtils.DefaultVerificationMethod;

    public static InitEmailAuthResult? Parse(JsonReader? reader) => IdentityJson.ReadObject<InitEmailAuthResult>(reader, ReadMember);

    private static bool ReadMember(InitEmailAuthResult record, JsonString key, JsonReader reader)
    {
        if (key == "verification_required")
        {
            record.RequireVerification = IdentityJson.ReadFlag(reader, record.RequireVerification);
        }
        else if (key == "method")
        {
            // The null fallback tells missing text apart from real text, so that only real text
            // reaches ToVerificationMethod.
            var text = IdentityJson.ReadText(reader, null);
            if (text is not null)
            {
                record.VerificationMethod = IdentityServiceUtils.ToVerificationMethod(text);
            }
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
        json.Put("verification_required", RequireVerification);
        // The enum goes out as the service's own wording, the reverse of ToVerificationMethod on
        // reading.
        json.Put("method", IdentityServiceUtils.ToWireText(VerificationMethod));
        json.ObjectEnd();
        return json;
    }

    public override string ToString() => IdentityRedaction.Redact(ToJson().ToString())!;
}
