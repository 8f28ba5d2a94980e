using System.Collections;
using System.Text;
using Platform.Net;
using Platform.Time;
using Quorvel.Core.Tasks;

namespace Quorvel.Core.Net.EngineWebRequestImplementation;

/// <summary>
/// One attempt of an <see cref="EngineWebRequest"/>: one engine request, advanced once a frame by an engine
/// routine until it is done, times out, or makes no progress for <see cref="ProgressTimeout"/> seconds.
/// Engine thread only.
/// </summary>
public class EngineWebRequestWrapper : IDisposable
{
    private IEngineWebRequestProxy? proxy;
    private TaskCompletionSource<bool>? completionSource;
    private CancellationTokenSource? runCancel;
    private bool faked;
    private string? fakeText;
    private string? fakeError;
    private bool fakeTimeout;
    private Dictionary<string, string>? fakeResponseHeaders;
    private double lastProgressChangeTime;
    private float lastProgress;
    private bool disposed;

    public EngineWebRequestWrapper(
        string url,
        WebMethod method,
        IDictionary<string, string> headers,
        byte[]? bytes,
        bool holdCompletion,
        Func<IEngineWebRequestProxy>? createEngineWebRequestProxy = null)
    {
        Url = url;
        HoldCompletion = holdCompletion;
        lastProgressChangeTime = RealTime.SinceStartup;
        proxy = createEngineWebRequestProxy?.Invoke() ?? new EngineWebRequestProxy();
        proxy.InitializeEngineWebRequestProxy(url, method.ToWireName());
        if (bytes is { Length: > 0 })
        {
            proxy.uploadHandler = new UploadHandlerRaw(bytes);
        }

        proxy.downloadHandler = new DownloadHandlerBuffer();
        foreach (var (name, value) in headers)
        {
            proxy.SetRequestHeader(name, value);
        }
    }

    public string Url { get; }

    public bool HoldCompletion { get; set; }

    /// <summary>Seconds without a change of progress after which the attempt ends; 0 = no stall check.</summary>
    public float ProgressTimeout { get; set; }

    /// <summary>The most reply bytes the engine request keeps, after decompression; 0 = no bound. Set before <see cref="Run"/>.</summary>
    public long MaxResponseBytes
    {
        get => proxy?.downloadHandler?.MaxBytes ?? 0;
        set
        {
            if (proxy?.downloadHandler is { } handler) handler.MaxBytes = value;
        }
    }

    /// <summary>Replaces the measured progress (tests).</summary>
    public float? FakeProgress { get; set; }

    /// <summary>The engine request's own time-out, whole seconds.</summary>
    public int RequestTimeout
    {
        get => proxy?.timeout ?? 0;
        set
        {
            if (proxy is not null) proxy.timeout = value;
        }
    }

    public IEngineWebRequestProxy? Proxy => proxy;

    public bool IsTimedOut => !disposed && (fakeTimeout || (proxy?.IsTimedOut ?? false));

    public bool IsDone => !disposed && (proxy?.isDone ?? false);

    public float DownloadProgress => disposed ? 0f : proxy?.downloadProgress ?? 0f;

    public float UploadProgress => disposed ? 0f : proxy?.uploadProgress ?? 0f;

    public long ResponseCode => disposed ? 0 : proxy?.responseCode ?? 0;

    public string? Error => disposed ? null : faked ? fakeError : proxy?.error;

    public string? Text => disposed ? null : faked ? fakeText : proxy?.downloadHandler?.Text;

    public byte[]? Bytes => disposed ? null : faked ? (fakeText is null ? null : Encoding.UTF8.GetBytes(fakeText)) : proxy?.downloadHandler?.Data;

    public Dictionary<string, string>? ResponseHeaders => disposed ? null : faked ? fakeResponseHeaders : proxy?.GetResponseHeaders();

    /// <summary>
    /// Runs the attempt: true when the engine request completed (done, not held), false when it ended otherwise
    /// (stall, time-out, disposal); canceled when the attempt was disposed while running. A faked response ends it at once with true.
    /// </summary>
    public Task<bool> Run()
    {
        if (disposed || proxy is null)
        {
            return Task.FromResult(false);
        }

        var fakeSource = completionSource = new TaskCompletionSource<bool>();
        runCancel = new CancellationTokenSource();
        Task routine;
        try
        {
            routine = EngineTaskUtil.RunEngineRoutine(Routine(), runCancel.Token);
        }
        catch (InvalidOperationException noScene)
        {
            // Without a running scene there is no engine to advance the request.
            return Task.FromException<bool>(noScene);
        }

        var outcome = new TaskCompletionSource<bool>();
        TaskUtil.WhenAny(routine, fakeSource.Task).Callback(first =>
        {
            if (ReferenceEquals(first.Result, fakeSource.Task))
            {
                outcome.TrySetResult(fakeSource.Task.Result);
            }
            else if (routine.IsCanceled)
            {
                outcome.TrySetCanceled();
            }
            else if (routine.IsFaulted)
            {
                outcome.TrySetException(routine.Exception!.InnerException ?? routine.Exception);
            }
            else
            {
                outcome.TrySetResult(IsDone && !HoldCompletion);
            }
        });
        return outcome.Task;
    }

    /// <summary>Ends the attempt as if the engine had answered with these values; a faked body text is also the body bytes.</summary>
    public void FakeResponse(string? error, Dictionary<string, string>? headers, string? text)
    {
        faked = true;
        fakeError = error;
        fakeResponseHeaders = headers;
        fakeText = text;
        completionSource?.TrySetResult(true);
    }

    public void FakeTimeout() => fakeTimeout = true;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        runCancel?.Cancel();
        runCancel?.Dispose();
        runCancel = null;
        proxy?.Dispose();
        proxy = null;
        GC.SuppressFinalize(this);
    }

    private IEnumerator Routine()
    {
        // Reading the body once up front is what makes the engine keep it for the upload.
        _ = proxy!.uploadHandler?.Data;
        proxy.Send();
        while (!ShouldEnd())
        {
            yield return null;
            if (disposed)
            {
                yield break;
            }

            var progress = FakeProgress ?? proxy.downloadProgress + proxy.uploadProgress;
            if (progress != lastProgress)
            {
                lastProgress = progress;
                lastProgressChangeTime = RealTime.SinceStartup;
            }
        }
    }

    private bool ShouldEnd() =>
        disposed
        || IsTimedOut
        || (ProgressTimeout != 0 && RealTime.SinceStartup - lastProgressChangeTime > ProgressTimeout)
        || (IsDone && !HoldCompletion);
}
