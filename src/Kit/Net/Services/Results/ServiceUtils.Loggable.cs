using System.IO.Compression;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;

namespace Quorvel.Drak.Services.Common;

public static partial class ServiceUtils
{
    /// <summary>A compressing gzip stream over <paramref name="output"/>, which stays open when it closes.</summary>
    public static Stream CreateGzipCompressionStream(Stream output) =>
        new GZipStream(output, CompressionMode.Compress, leaveOpen: true);

    /// <summary>A request as a loggable map: "Method", "Url", "Headers" and "Body", with every secret redacted.</summary>
    public static Dictionary<string, object?> SanitizedLoggableData(WebRequestBase request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var headers = LoggableText.Headers(request.Headers)!;
        return new Dictionary<string, object?>
        {
            ["Method"] = request.Method.ToWireName(),
            ["Url"] = request.Url,
            ["Headers"] = headers,
            ["Body"] = LoggableBody(LoggableText.DecodeBody(request.Bytes, FindHeader(headers, "Content-Encoding")), FindHeader(headers, "Content-Type")),
        };
    }

    /// <summary>A response as a loggable map: "Status", "Headers" and "Body", with every secret redacted.</summary>
    public static Dictionary<string, object?> SanitizedLoggableData(IWebResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        return new Dictionary<string, object?>
        {
            ["Status"] = response.Status,
            ["Headers"] = LoggableText.Headers(response.Headers),
            ["Body"] = LoggableBody(response.Text, response.GetHeader("Content-Type")),
        };
    }

    /// <summary>A loose JSON value with the values of every secret key (<see cref="SecretKeys"/>) redacted at any depth.</summary>
    public static object? SanitizedLoggableData(object? data) => LoggableText.Data(data);

    private static object? LoggableBody(string? text, string? contentType)
    {
        if (text is not null && contentType is not null && contentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            object? parsed;
            try
            {
                parsed = Json.Deserialize(text);
            }
            catch (FormatException)
            {
                // Redacted as text below, like any body that is not whole JSON.
                parsed = null;
            }

            if (parsed is not null)
            {
                return LoggableText.Data(parsed);
            }
        }

        return LoggableText.Body(text);
    }

    private static string? FindHeader(Dictionary<string, string> headers, string name)
    {
        foreach (var (key, value) in headers)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }
        }

        return null;
    }
}
