using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tavrin.DailyChallenge;

/// <summary>The daily challenge's stored JSON: compact, fields in declaration order, booleans as true and false.</summary>
internal static class DailyChallengeJson
{
    public static string Write<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);

    /// <summary>The record, or none for text that is not one; a damaged stored text must not stop the game.</summary>
    public static T? Read<T>(string text, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(text, type);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
