/*
 * Adapts the platform's WebRequest to the interface the attempts use, and tells the engine's own
 * time-out from other errors. InitializeEngineWebRequestProxy must come first, then handlers,
 * headers and timeout, then Send; until the request exists, reads give zero, false or null and
 * writes are dropped.
 */
using Platform.Net;
using Platform.Time;

namespace Quorvel.Core.Net.EngineWebRequestImplementation;

/// <summary>The proxy over the platform's <see cref="WebRequest"/>.</summary>
#pragma warning disable IDE1006 // the engine's member names
public class EngineWebRequestProxy : IEngineWebRequestProxy
{
    public const string EngineTimeoutError = "Request timeout";

    private WebRequest? request;

    public bool IsSent { get; private set; }

    public DateTime SendDateTime { get; private set; }

    public DownloadHandlerBuffer? downloadHandler
    {
        get => request?.DownloadHandler;
        set
        {
            if (request is not null) request.DownloadHandler = value;
        }
    }

    public UploadHandlerRaw? uploadHandler
    {
        get => request?.UploadHandler;
        set
        {
            if (request is not null) request.UploadHandler = value;
        }
    }

    public float uploadProgress => request?.UploadProgress ?? 0f;

    public float downloadProgress => request?.DownloadProgress ?? 0f;

    public long responseCode => request?.ResponseCode ?? 0;

    public string? error => request?.Error;

    public bool isDone => request?.IsDone ?? false;

    public int timeout
    {
        get => request?.Timeout ?? 0;
        set
        {
            if (request is not null) request.Timeout = value;
        }
    }

    /// <summary>
    /// Needs both the engine's error text and enough wall-clock time since Send. With timeout 5, a
    /// request done after 5.2 s with that text counts; one done after 3 s, or with another error,
    /// does not, and a timeout of 0 rules it out.
    /// </summary>
    public bool IsTimedOut =>
        IsSent && timeout >= 1 && (WallClock.Now - SendDateTime).TotalSeconds > timeout && isDone && error == EngineTimeoutError;

    public void InitializeEngineWebRequestProxy(string url, string method) => request = new WebRequest(url, method);

    public Dictionary<string, string>? GetResponseHeaders() => request?.GetResponseHeaders();

    public void Send()
    {
        if (request is null) return;
        IsSent = true;
        // Stamped before the engine starts, so the time IsTimedOut measures includes the start
        // itself.
        SendDateTime = WallClock.Now;
        request.Send();
    }

    public void SetRequestHeader(string name, string value) => request?.SetRequestHeader(name, value);

    public void Dispose()
    {
        request?.Dispose();
        GC.SuppressFinalize(this);
    }
}
#pragma warning restore IDE1006
