using System.Text;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// Strict checks of stored JSON text, by a reader that must reach the end: the kit's own readers forgive
/// damage (a member without a value, a second object after the first), and text they let through can
/// make a whole request unreadable to the server.
/// </summary>
public static class JsonObjectText
{
    /// <summary>True when the text is exactly one JSON object, with nothing but white space after it.</summary>
    public static bool IsOneObject(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var reader = new System.Text.Json.Utf8JsonReader(
            Encoding.UTF8.GetBytes(text),
            new System.Text.Json.JsonReaderOptions { MaxDepth = Json.MaxDepth + 1 });
        try
        {
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject)
            {
                return false;
            }

            reader.Skip();

            // A second value after the object throws here; white space alone ends the text.
            return !reader.Read();
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>True when "{" + <paramref name="members"/> + "}" is exactly one JSON object (no members at all is one).</summary>
    public static bool AreMembersOfOneObject(string? members) => members is not null && IsOneObject("{" + members + "}");
}
