/*
 * Keeps a single flag, set by Send, from which the progress, response code and isDone are all
 * worked out. Nothing clears the flag, so each request needs a proxy of its own.
 */
using Platform.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;

namespace Bench.Net;

/// <summary>An engine request that is done as soon as it is sent: a 200 with no body and no network.</summary>
#pragma warning disable IDE1006 // the engine's member names
internal sealed class InstantProxy : IEngineWebRequestProxy
{
    /// <summary>
    /// Shared by all instances, so it must stay empty.
    /// </summary>
    private static readonly Dictionary<string, string> NoHeaders = [];
    private bool sent;

    public DownloadHandlerBuffer? downloadHandler { get; set; }

    public UploadHandlerRaw? uploadHandler { get; set; }

    public float uploadProgress => sent ? 1 : 0;

    public float downloadProgress => sent ? 1 : 0;

    /// <summary>
    /// Answers 0 until Send, then 200 at once, with no step in between for the caller to wait
    /// through.
    /// </summary>
    public long responseCode => sent ? 200 : 0;

    public string? error => null;

    public bool isDone => sent;

    public int timeout { get; set; }

    public bool IsTimedOut => false;

    public void InitializeEngineWebRequestProxy(string url, string method)
    {
    }

    public Dictionary<string, string>? GetResponseHeaders() => NoHeaders;

    public void Send() => sent = true;

    public void SetRequestHeader(string name, string value)
    {
    }

    public void Dispose()
    {
    }
}
#pragma warning restore IDE1006
