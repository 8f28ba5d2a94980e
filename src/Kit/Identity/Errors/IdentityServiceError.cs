using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>
/// Why an identity operation failed: the server's numeric code (1 for a failed argument check, 0 for any
/// other failure found on the client), the category callers decide by, a message and a detail.
/// </summary>
public class IdentityServiceError
{
    public IdentityServiceError()
    {
    }

    public IdentityServiceError(int code, IdentityServiceErrorCategory category, string? message, string? detail)
    {
        Code = code;
        Category = category;
        Message = message;
        Detail = detail;
    }

    public int Code { get; set; }

    public IdentityServiceErrorCategory Category { get; set; }

    public string? Message { get; set; }

    /// <summary>
    /// For server errors, the server's detail as it came (a JSON text unless it was a string); the
    /// sign-in commands read security-challenge options and attach conflicts from it.
    /// </summary>
    public string? Detail { get; set; }

    /// <summary>Reads the server's error object; JSON null gives none.</summary>
    public static IdentityServiceError? Parse(JsonReader? reader)
    {
        if (reader is null || !reader.ReadObjectStart())
        {
            return null;
        }

        var error = new IdentityServiceError();
        while (reader.ReadKey() is { } key)
        {
            if (key == "code")
            {
                error.Code = reader.ReadInt() ?? error.Code;
            }
            else if (key == "category")
            {
                var text = reader.ReadString();
                error.Category = !text.HasValue || text.Value.IsEmpty
                    ? IdentityServiceErrorCategory.RequestParseException
                    : IdentityServiceUtils.CategoryOf(text.Value.ToString());
            }
            else if (key == "message")
            {
                error.Message = IdentityJson.ReadText(reader, error.Message);
            }
            else if (key == "detail")
            {
                error.Detail = reader.Peek() == JsonToken.Text
                    ? reader.ReadString()!.Value.ToString()
                    : Json.Serialize(reader.ReadObject());
            }
            else
            {
                reader.IgnoreObject();
            }
        }

        return error;
    }

    public JsonFragment ToJson() => ToJson(Detail);

    /// <summary>The JSON form with every secret hidden, inside the detail too.</summary>
    public override string ToString() => IdentityRedaction.Redact(ToJson(RedactedDetail(Detail)).ToString())!;

    // A detail is shown only when it is JSON whose secret members can be hidden; free text could hold anything.
    private static string? RedactedDetail(string? detail) => IdentityRedaction.Redact(detail);

    private JsonFragment ToJson(string? detail)
    {
        var json = new JsonFragment();
        json.ObjectBegin();
        json.Put("code", Code);
        json.Put("category", IdentityServiceUtils.CodeTextOf(Category));
        json.Put("message", Message);
        json.Put("detail", detail);
        json.ObjectEnd();
        return json;
    }
}
