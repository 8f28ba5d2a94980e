using Platform.Net;

namespace Quorvel.Core.Net.EngineWebRequestImplementation;

/// <summary>
/// The engine's request object as the attempts use it, so another implementation of the request can be
/// supplied (tests, other transports). Members carry the engine's own names.
/// </summary>
#pragma warning disable IDE1006 // the engine's member names
public interface IEngineWebRequestProxy : IDisposable
{
    DownloadHandlerBuffer? downloadHandler { get; set; }

    UploadHandlerRaw? uploadHandler { get; set; }

    float uploadProgress { get; }

    float downloadProgress { get; }

    long responseCode { get; }

    string? error { get; }

    bool isDone { get; }

    /// <summary>Whole seconds; 0 = none.</summary>
    int timeout { get; set; }

    /// <summary>True once the engine ended the request for its own time-out.</summary>
    bool IsTimedOut { get; }

    void InitializeEngineWebRequestProxy(string url, string method);

    Dictionary<string, string>? GetResponseHeaders();

    void Send();

    void SetRequestHeader(string name, string value);
}
#pragma warning restore IDE1006
