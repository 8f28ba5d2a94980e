using System.Text.Json;
using System.Text.Json.Nodes;

namespace ServiceFake;

/// <summary>Small JSON helpers the fake services share: request bodies as nodes, texts as JSON strings.</summary>
public static class FakeJson
{
    /// <summary>The request body as a JSON node; none when it is empty or not JSON.</summary>
    public static JsonNode? Body(RecordedRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Body.Length == 0)
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(request.Body);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Quote(string? text) => text is null ? "null" : JsonSerializer.Serialize(text);

    /// <summary>True when the request carries a player's session or the app's own authentication.</summary>
    public static bool IsAuthorized(RecordedRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Header("Authorization") is { Length: > 0 } || request.Header("auth-type") is { Length: > 0 };
    }
}
