/*
 * Tests a token against a table of single flags in ascending order and joins the names that match,
 * so 34 (2 + 32) gives "Null, Number" and the table alone decides which name a kind gets.
 */
using System.Text;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// Token texts for error messages: member names joined by ", ", lowest first.
/// Kind 16 has two names; messages always say "Text".
/// </summary>
internal static class JsonTokenNames
{
    private static readonly (JsonToken Flag, string Name)[] sNames =
    [
        (JsonToken.Whitespace, "Whitespace"), (JsonToken.Null, "Null"), (JsonToken.True, "True"),
        (JsonToken.False, "False"), (JsonToken.Text, "Text"), (JsonToken.Number, "Number"),
        (JsonToken.ObjectBegin, "ObjectBegin"), (JsonToken.ObjectEnd, "ObjectEnd"),
        (JsonToken.ArrayBegin, "ArrayBegin"), (JsonToken.ArrayEnd, "ArrayEnd"),
        (JsonToken.Colon, "Colon"), (JsonToken.Comma, "Comma"),
    ];

    public static string Of(JsonToken token)
    {
        // Zero shares no bit with any flag, so without this case the loop would return an empty
        // text.
        if (token == JsonToken.Undefined)
        {
            return "Undefined";
        }

        var text = new StringBuilder();
        foreach ((var flag, var name) in sNames)
        {
            if ((token & flag) != 0)
            {
                if (text.Length > 0)
                {
                    text.Append(", ");
                }

                text.Append(name);
            }
        }

        return text.ToString();
    }
}
