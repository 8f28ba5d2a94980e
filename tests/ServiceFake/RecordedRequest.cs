using System.Text;

namespace ServiceFake;

/// <summary>One request as the fake received it. <see cref="Body"/> is gunzipped when it came with "Content-Encoding: gzip".</summary>
public sealed class RecordedRequest
{
    internal RecordedRequest(string method, string path, string query, IReadOnlyDictionary<string, string> headers, byte[] rawBody, byte[] body, bool gzipped, string connectionId)
    {
        ConnectionId = connectionId;
        Method = method;
        Path = path;
        Query = query;
        Headers = headers;
        RawBody = rawBody;
        Body = body;
        WasGzipped = gzipped;
        ReceivedAt = DateTime.UtcNow;
    }

    /// <summary>Upper case, as on the wire ("GET").</summary>
    public string Method { get; }

    /// <summary>The path with its leading "/", without the query ("/track/events").</summary>
    public string Path { get; }

    /// <summary>The query as sent, without the "?" (empty when none).</summary>
    public string Query { get; }

    /// <summary>Every header; names without regard to case, repeated values joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The body bytes as they arrived (compressed when gzipped).</summary>
    public byte[] RawBody { get; }

    public byte[] Body { get; }

    public string BodyText => Encoding.UTF8.GetString(Body);

    public bool WasGzipped { get; }

    public DateTime ReceivedAt { get; }

    /// <summary>The server's id of the connection it came on: equal ids mean a reused (pooled) connection.</summary>
    public string ConnectionId { get; }

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    public override string ToString() => Query.Length == 0 ? $"{Method} {Path}" : $"{Method} {Path}?{Query}";
}
