namespace Quorvel.Core.Net;

/// <summary>A reply as the web layer received it.</summary>
public interface IWebResponse
{
    string? Text { get; }

    byte[]? Bytes { get; }

    int Status { get; }

    IDictionary<string, string> Headers { get; }

    /// <summary>The header's value whatever the case of its name; null when absent.</summary>
    string? GetHeader(string name);
}
