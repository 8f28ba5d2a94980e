using System.Text.Json;

namespace Tavrin.DailyChallenge;

/// <summary>The daily challenge's stored JSON: compact, fields in declaration order, booleans as true and false.</summary>
internal static class DailyChallengeJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, MaxDepth = 16 };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record, or none for text that is not one; a damaged stored text must not stop the game.</summary>
    public static T? Read<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
