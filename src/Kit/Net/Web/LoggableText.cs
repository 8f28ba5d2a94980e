using System.Collections;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Core.Net;

/// <summary>
/// Redacted forms of what requests and replies carry, for every text form and log line: the values of the
/// headers and JSON keys that <see cref="SecretKeys"/> names become "[Redacted]". Log files leave the machine
/// with the feedback upload, so nothing prints these in the clear.
/// </summary>
public static class LoggableText
{
    public const string Redacted = "[Redacted]";

    public const string AuthorizationHeader = "Authorization";

    // For bodies that are not whole JSON (cut short, or JSON-like text): a secret key's value up to its
    // closing quote, or to the end when the text stops inside it. The alternatives cannot overlap, so it
    // runs in linear time.
    private static readonly Regex SecretValueInText = new(
        "\"(?<key>" + string.Join('|', SecretKeys.Names.Select(Regex.Escape)) + ")\"(?<sep>\\s*:\\s*)(?:\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]\\s]+)",
        RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture | RegexOptions.IgnoreCase,
        TimeSpan.FromSeconds(1));

    /// <summary>Whether a header's value is never printed (names compare without regard to case).</summary>
    public static bool IsSecretHeader(string? name) => SecretKeys.IsSecret(name);

    public static string? HeaderValue(string? name, string? value) => IsSecretHeader(name) ? Redacted : value;

    /// <summary>Whether a JSON key's value is never printed (keys compare without regard to case).</summary>
    public static bool IsSecretKey(string? key) => SecretKeys.IsSecret(key);

    /// <summary>A copy of the headers with secret values replaced; null stays null.</summary>
    public static Dictionary<string, string>? Headers(IEnumerable<KeyValuePair<string, string>>? headers)
    {
        if (headers is null)
        {
            return null;
        }

        var copy = new Dictionary<string, string>();
        foreach (var (name, value) in headers)
        {
            copy[name] = HeaderValue(name, value)!;
        }

        return copy;
    }

    /// <summary>
    /// A copy of a loose JSON value (maps, lists, scalars) whose secret keys hold "[Redacted]", at any depth.
    /// Values without secrets come back as they are.
    /// </summary>
    public static object? Data(object? data) => RedactValue(data, 0, out _);

    /// <summary>A body text with the values of secret keys replaced; text without secrets is returned unchanged.</summary>
    public static string? Body(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text;
        }

        object? parsed;
        try
        {
            parsed = Json.Deserialize(text);
        }
        catch (FormatException)
        {
            // A broken escape: redacted as text, like any body that is not whole JSON.
            parsed = null;
        }

        if (parsed is IDictionary or IList)
        {
            var redacted = RedactValue(parsed, 0, out var changed);
            return changed ? Json.Serialize(redacted) : text;
        }

        try
        {
            return SecretValueInText.Replace(text, "\"${key}\"${sep}\"" + Redacted + "\"");
        }
        catch (RegexMatchTimeoutException)
        {
            // Better to print nothing of a pathological body than to print it whole.
            return Redacted;
        }
    }

    /// <summary>
    /// A gzip-compressed body with its secrets replaced, compressed again; the bytes themselves when
    /// they hold no secret or are not gzip.
    /// </summary>
    public static byte[] EncodedBody(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var text = Gunzip(bytes);
        if (text is null)
        {
            return bytes;
        }

        var redacted = Body(text);
        if (string.Equals(redacted, text, StringComparison.Ordinal))
        {
            return bytes;
        }

        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
        {
            var plain = Encoding.UTF8.GetBytes(redacted!);
            gzip.Write(plain, 0, plain.Length);
        }

        return output.ToArray();
    }

    /// <summary>A body's text: gunzipped first when <paramref name="contentEncoding"/> is gzip; null without a body.</summary>
    public static string? DecodeBody(byte[]? bytes, string? contentEncoding)
    {
        if (bytes is null)
        {
            return null;
        }

        if (string.Equals(contentEncoding, "gzip", StringComparison.OrdinalIgnoreCase) && Gunzip(bytes) is { } text)
        {
            return text;
        }

        return Encoding.UTF8.GetString(bytes);
    }

    private static string? Gunzip(byte[] bytes)
    {
        try
        {
            using var input = new MemoryStream(bytes, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var reader = new StreamReader(gzip, Encoding.UTF8);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return null;
        }
    }

    private static object? RedactValue(object? value, int depth, out bool changed)
    {
        changed = false;
        if (depth > Json.MaxDepth)
        {
            // Deeper than any parsed reply can be: a map that contains itself. Print nothing of it.
            changed = true;
            return Redacted;
        }

        switch (value)
        {
            case IDictionary map:
            {
                var copy = new Dictionary<string, object?>();
                foreach (DictionaryEntry entry in map)
                {
                    var key = Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
                    if (IsSecretKey(key))
                    {
                        copy[key] = Redacted;
                        changed = true;
                        continue;
                    }

                    copy[key] = RedactValue(entry.Value, depth + 1, out var inner);
                    changed |= inner;
                }

                return changed ? copy : value;
            }

            case IList list when value is not string:
            {
                var copy = new List<object?>(list.Count);
                foreach (var item in list)
                {
                    copy.Add(RedactValue(item, depth + 1, out var inner));
                    changed |= inner;
                }

                return changed ? copy : value;
            }

            default:
                return value;
        }
    }
}
