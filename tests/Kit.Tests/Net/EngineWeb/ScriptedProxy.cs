/*
 * Stands in for the engine's request, so that tests choose the status, error, headers and body
 * without a network. The code under test sets it up and calls Send, which finishes it on the spot
 * unless AnswersAtOnce is false. Until then the status reads 0, the error null and the headers
 * empty, whatever was scripted.
 */
using Platform.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;

namespace Kit.Tests.Net.EngineWeb;

/// <summary>An engine request that answers, at sending, with what the test wrote into it.</summary>
#pragma warning disable IDE1006
internal sealed class ScriptedProxy : IEngineWebRequestProxy
{
    public long Code { get; init; }

    public string? Error { get; init; }

    public string? Body { get; init; }

    public Dictionary<string, string> Headers { get; init; } = [];

    /// <summary>False keeps the request running (no answer yet).</summary>
    public bool AnswersAtOnce { get; init; } = true;

    public Action<ScriptedProxy>? OnSend { get; init; }

    /// <summary>Thrown by the reply's headers once the request is done: a reply the mapping cannot read.</summary>
    public Exception? HeadersFailure { get; init; }

    /// <summary>
    /// Stays -1 until Send, which tells an unsent proxy from one sent with time-out 0.
    /// </summary>
    public int SentTimeout { get; private set; } = -1;

    public Dictionary<string, string> RequestHeaders { get; } = [];

    public bool Disposed { get; private set; }

    public DownloadHandlerBuffer? downloadHandler { get; set; }

    public UploadHandlerRaw? uploadHandler { get; set; }

    public float uploadProgress => 0f;

    public float downloadProgress => 0f;

    public long responseCode => isDone ? Code : 0;

    public string? error => isDone ? Error : null;

    public bool isDone { get; private set; }

    public int timeout { get; set; }

    public bool IsTimedOut => false;

    public string? Method { get; private set; }

    public string? Url { get; private set; }

    public void InitializeEngineWebRequestProxy(string url, string method)
    {
        Url = url;
        Method = method;
    }

    public Dictionary<string, string>? GetResponseHeaders() => isDone && HeadersFailure is not null ? throw HeadersFailure : isDone ? Headers : [];

    public void Send()
    {
        // Taken before OnSend, so a callback that moves the clock cannot affect the value noted
        // for this attempt.
        SentTimeout = timeout;
        OnSend?.Invoke(this);
        if (!AnswersAtOnce) return;
        isDone = true;
        // A null Body leaves the download handler uncompleted, and a Body without a handler is
        // dropped.
        if (Body is not null) downloadHandler?.Complete(System.Text.Encoding.UTF8.GetBytes(Body));
    }

    public void SetRequestHeader(string name, string value) => RequestHeaders[name] = value;

    public void Dispose() => Disposed = true;
}
#pragma warning restore IDE1006
