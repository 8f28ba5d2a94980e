using System.Text.Json;

namespace Quorvel.Core.EngineUtil;

/// <summary>
/// The JSON the plug-in bridge speaks: messages decode to string-keyed dictionaries, lists, texts,
/// doubles, booleans and null; none for text that is not JSON.
/// </summary>
internal static class PluginJson
{
    public static object? Deserialize(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            using var document = JsonDocument.Parse(text);
            return Convert(document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>An object of text-or-null members, in the order given.</summary>
    public static string SerializeTexts(IEnumerable<(string Key, string? Value)> members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in members)
                writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static object? Convert(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().Aggregate(
            new Dictionary<string, object?>(),
            (members, property) =>
            {
                members[property.Name] = Convert(property.Value);
                return members;
            }),
        JsonValueKind.Array => element.EnumerateArray().Select(Convert).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
