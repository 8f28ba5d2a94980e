using System.Text;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>Caller text as exactly one path segment: it can add no segment, query or fragment to the path.</summary>
internal static class PathSegment
{
    // RFC 3986 pchar: unreserved, sub-delims, ":" and "@" stay; everything else is percent-encoded as UTF-8.
    private const string Allowed = "-._~!$&'()*+,;=:@";

    /// <summary>
    /// False for "." and "..": read as the current and the parent folder, not as a name, and the URL parser
    /// removes them even percent-encoded, so no encoding keeps them in place.
    /// </summary>
    public static bool CanEncode(string? text) => text is not null && text is not ("." or "..");

    public static string Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!CanEncode(text))
        {
            throw new ArgumentException("A dot segment cannot be a path segment's value.", nameof(text));
        }

        var encoded = new StringBuilder(text.Length + 8);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (b < 0x80 && (char.IsAsciiLetterOrDigit(c) || Allowed.Contains(c, StringComparison.Ordinal)))
            {
                encoded.Append(c);
            }
            else
            {
                encoded.Append('%').Append(Convert.ToHexString([b]));
            }
        }

        return encoded.ToString();
    }
}
