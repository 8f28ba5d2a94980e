using System.Text.Json;

namespace Tavrin.UI.Settings;

/// <summary>The feedback service's reply: "success" and "error" by name; other members are ignored, absent ones read as false or empty.</summary>
public sealed class FeedbackResult
{
    internal string error = string.Empty;
    internal bool success;

    /// <summary>False when the text is no JSON object at all.</summary>
    public static bool TryParse(string? text, out FeedbackResult result)
    {
        result = new FeedbackResult();
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (root.TryGetProperty("success", out var success)) result.success = success.ValueKind == JsonValueKind.True;
            if (root.TryGetProperty("error", out var error))
                result.error = error.ValueKind == JsonValueKind.String ? error.GetString() ?? string.Empty : string.Empty;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
