/*
 * Holds the status, text, bytes and headers of a reply and prints them for logs. The constructor
 * builds a second, lower-cased header table that GetHeader searches, while Headers keeps the names
 * as received. ToString uses GetHeader to choose between printing the body as text and, for
 * images, as hex.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.Core.Net;

/// <summary>A received reply. Header names match without regard to case; the bytes default to the text's UTF-8.</summary>
public class BasicWebResponse : IWebResponse
{
    private const int MaxPrintedBytes = 512;

    private readonly Dictionary<string, string> lowerCaseHeaders;
    private byte[]? bytes;

    public BasicWebResponse(int status, string? text, byte[]? bytes, IDictionary<string, string>? headers)
    {
        Status = status;
        Text = text;
        this.bytes = bytes;
        // The caller's dictionary is kept, not copied, but the lookup table is filled only once:
        // headers added later show in Headers and not in GetHeader.
        Headers = headers ?? new Dictionary<string, string>();
        lowerCaseHeaders = new Dictionary<string, string>(Headers.Count);
        foreach (var (name, value) in Headers)
        {
            // Names that differ only in case share one entry, and the last one wins.
            lowerCaseHeaders[name.ToLowerInvariant()] = value;
        }
    }

    public string? Text { get; }

    /// <summary>
    /// Encoded on first use and then kept, so later reads return the same array. Without bytes and
    /// text it stays null.
    /// </summary>
    public byte[]? Bytes => bytes ??= Text is null ? null : Encoding.UTF8.GetBytes(Text);

    public int Status { get; }

    public IDictionary<string, string> Headers { get; }

    public string? GetHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return lowerCaseHeaders.TryGetValue(name.ToLowerInvariant(), out var value) ? value : null;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"response.Status = {Status}\n");
        foreach (var (name, value) in Headers)
        {
            text.Append(CultureInfo.InvariantCulture, $"response.header: {name} = {LoggableText.HeaderValue(name, value)}\n");
        }

        var contentType = GetHeader("Content-Type");
        // Matches by prefix, so "image/png" and "Image/JPEG; q=1" both print as bytes.
        if (contentType is not null && contentType.StartsWith("image", StringComparison.OrdinalIgnoreCase))
        {
            AppendBytes(text, Bytes);
        }
        else
        {
            text.Append("response.Text = ").Append(LoggableText.Body(Text)).Append('\n');
        }

        return text.ToString();
    }

    private static void AppendBytes(StringBuilder text, byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            text.Append("response.BytesCount = 0\n");
            return;
        }

        text.Append(CultureInfo.InvariantCulture, $"response.BytesCount = {bytes.Length}\n");
        text.Append("response.Bytes = [");
        // Caps the log output: of 600 bytes the first 512 are printed, as hex pairs like "0A-FF",
        // followed by the dots, while the count above still says 600.
        var shown = Math.Min(bytes.Length, MaxPrintedBytes);
        text.Append(BitConverter.ToString(bytes, 0, shown));
        text.Append(bytes.Length > MaxPrintedBytes ? " . . . ]" : "]").Append('\n');
    }
}
