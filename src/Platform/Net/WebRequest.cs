using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Platform.Time;

namespace Platform.Net;

/// <summary>
/// The engine's HTTP request: set it up on the engine thread, <see cref="Send"/> it, then poll <see cref="IsDone"/>
/// once a frame. The transfer runs on the pool over the process's one <see cref="HttpClient"/>; everything it
/// learns (code, headers, progress, body, error) is published under one lock, so a poll sees a consistent
/// state and the body is complete once <see cref="IsDone"/> reads true.
/// </summary>
/// <remarks>
/// Errors are texts, never exceptions: a transport failure is "code,description" (see <see cref="TransportErrors"/>),
/// an expired <see cref="Timeout"/> exactly "Request timeout", and a reply of 400 or more its status line
/// ("HTTP/1.1 404 Not Found") with the body still kept. A body longer than the download handler's
/// <see cref="DownloadHandlerBuffer.MaxBytes"/> (after decompression) stops the transfer and ends it with
/// "-1011,Reply larger than N bytes". <see cref="Dispose"/> cancels the transfer.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    // Without a declared length the download still moves with every slice, so a stall check sees it.
    private const double UnknownLengthScale = 64 * 1024;

    private static readonly HashSet<string> TransportHeaders = new(StringComparer.OrdinalIgnoreCase) { "Host", "Content-Length", "Transfer-Encoding" };

    private readonly object gate = new();
    private readonly List<KeyValuePair<string, string>> requestHeaders = [];
    private CancellationTokenSource? abort;
    private string? setupFailure;
    private bool sent;
    private bool disposed;
    private bool headersReceived;
    private bool done;
    private long responseCode;
    private string? error;
    private Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private long uploaded;
    private long downloaded;
    private long downloadLength = -1;
    private int timeout;

    public WebRequest(string url, string method)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Method = method ?? throw new ArgumentNullException(nameof(method));
    }

    public string Url { get; }

    public string Method { get; }

    public UploadHandlerRaw? UploadHandler { get; set; }

    public DownloadHandlerBuffer? DownloadHandler { get; set; }

    /// <summary>Whole seconds for the whole transfer, counted from <see cref="Send"/>; 0 = none. Read at sending.</summary>
    public int Timeout
    {
        get => Volatile.Read(ref timeout);
        set => Volatile.Write(ref timeout, Math.Max(0, value));
    }

    public bool IsDone
    {
        get
        {
            lock (gate) return done;
        }
    }

    /// <summary>The reply's status, 0 until its headers have arrived.</summary>
    public long ResponseCode
    {
        get
        {
            lock (gate) return responseCode;
        }
    }

    /// <summary>Null while running and after a reply below 400; otherwise what went wrong.</summary>
    public string? Error
    {
        get
        {
            lock (gate) return error;
        }
    }

    public float UploadProgress
    {
        get
        {
            lock (gate)
            {
                if (done) return 1f;
                var total = UploadHandler?.Data.Length ?? 0;
                if (total == 0) return headersReceived ? 1f : 0f;
                return (float)((double)uploaded / total);
            }
        }
    }

    public float DownloadProgress
    {
        get
        {
            lock (gate)
            {
                if (done) return 1f;
                if (downloadLength > 0) return (float)Math.Min(1.0, (double)downloaded / downloadLength);
                return (float)(downloaded / (downloaded + UnknownLengthScale));
            }
        }
    }

    public ulong UploadedBytes
    {
        get
        {
            lock (gate) return (ulong)uploaded;
        }
    }

    public ulong DownloadedBytes
    {
        get
        {
            lock (gate) return (ulong)downloaded;
        }
    }

    /// <summary>
    /// Sets a header, replacing one of the same name. "Content-Type", "Content-Encoding" and the other body
    /// headers travel with the body (and are dropped without one). A name or value that cannot be sent
    /// (not a token, a line break, or a header the transport writes itself) makes the request fail at sending.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        lock (gate)
        {
            if (sent) return;
            if (!IsToken(name))
            {
                setupFailure ??= TransportErrors.Text(TransportErrors.BadUrl, "Invalid request header name.");
                return;
            }

            if (TransportHeaders.Contains(name))
            {
                setupFailure ??= TransportErrors.Text(TransportErrors.BadUrl, $"The header {name} is written by the transport.");
                return;
            }

            // The value is never echoed: it may be a token.
            if (value is null || value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            {
                setupFailure ??= TransportErrors.Text(TransportErrors.BadUrl, $"Invalid value of the request header {name}.");
                return;
            }

            var index = requestHeaders.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
            var header = new KeyValuePair<string, string>(name, value);
            if (index >= 0) requestHeaders[index] = header;
            else requestHeaders.Add(header);
        }
    }

    public string? GetRequestHeader(string name)
    {
        lock (gate)
        {
            return requestHeaders.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
        }
    }

    /// <summary>The reply's headers and its body headers in one map (names without regard to case); empty before the reply.</summary>
    public Dictionary<string, string> GetResponseHeaders()
    {
        lock (gate) return new Dictionary<string, string>(responseHeaders, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Starts the transfer on the pool and returns at once. A request is sent once.</summary>
    public void Send()
    {
        HttpRequestMessage? message;
        CancellationTokenSource cancel;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (sent) throw new InvalidOperationException("This request was sent already.");
            sent = true;
            if (setupFailure is { } failure)
            {
                CompleteLocked(failure, null);
                return;
            }

            message = BuildMessage(out var invalid);
            if (message is null)
            {
                CompleteLocked(invalid!, null);
                return;
            }

            cancel = new CancellationTokenSource();
            abort = cancel;
        }

        var seconds = Timeout;
        var started = ElapsedTime.StartNew();
        var handler = DownloadHandler;
        var bound = handler?.MaxBytes ?? 0;
        _ = Task.Run(() => TransferAsync(message, cancel, seconds, started, keepBody: handler is not null, bound));
    }

    /// <summary>Cancels a transfer still running; the request then reads as done with "Request aborted".</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            abort?.Cancel();
        }
    }

    private static bool IsToken(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var c in name)
        {
            if (c > 126 || c <= 32 || "\"(),/:;<=>?@[\\]{}".Contains(c)) return false;
        }

        return true;
    }

    private HttpRequestMessage? BuildMessage(out string? invalid)
    {
        invalid = null;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
        {
            invalid = TransportErrors.Text(TransportErrors.BadUrl, "The URL is not a valid absolute URL.");
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            invalid = TransportErrors.Text(TransportErrors.UnsupportedUrl, $"The URL scheme {uri.Scheme} is not supported.");
            return null;
        }

        var message = new HttpRequestMessage(new HttpMethod(Method.ToUpperInvariant()), uri);
        if (UploadHandler is { Data.Length: > 0 } upload)
        {
            message.Content = new UploadContent(upload.Data, OnUploaded);
        }

        foreach (var (name, value) in requestHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }

        if (message.Content is { } content && content.Headers.ContentType is null && UploadHandler?.ContentType is { } type)
        {
            content.Headers.TryAddWithoutValidation("Content-Type", type);
        }

        return message;
    }

    private void OnUploaded(long bytes)
    {
        lock (gate) uploaded = bytes;
    }

    /// <summary>The error text of a reply longer than <paramref name="bound"/> bytes.</summary>
    public static string TooLargeError(long bound) =>
        TransportErrors.Text(TransportErrors.BadServerResponse, string.Create(CultureInfo.InvariantCulture, $"Reply larger than {bound} bytes"));

    private async Task TransferAsync(HttpRequestMessage message, CancellationTokenSource cancel, int seconds, ElapsedTime started, bool keepBody, long bound)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        if (seconds > 0)
        {
            var left = TimeSpan.FromSeconds(seconds) - started.Elapsed;
            deadline.CancelAfter(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }

        var body = new MemoryStream();
        var gotReply = false;
        try
        {
            using (message)
            using (var response = await HttpTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false))
            {
                OnHeaders(response);
                gotReply = true;
                var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    var buffer = new byte[16 * 1024];
                    long total = 0;
                    int read;
                    while ((read = await stream.ReadAsync(buffer, deadline.Token).ConfigureAwait(false)) > 0)
                    {
                        total += read;
                        if (bound > 0 && total > bound)
                        {
                            // A small reply may inflate without limit: stop here, and the connection goes
                            // with the disposed response instead of being drained.
                            Complete(TooLargeError(bound), null);
                            return;
                        }

                        if (keepBody) body.Write(buffer, 0, read);
                        lock (gate) downloaded += read;
                    }
                }

                Complete(StatusError(response), body.ToArray());
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Complete(TransportErrors.Aborted, gotReply ? body.ToArray() : null);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            // Timers may fire a tick early; a time-out is reported only once the whole time has passed.
            var left = TimeSpan.FromSeconds(seconds) - started.Elapsed;
            if (left > TimeSpan.Zero) await Task.Delay(left + TimeSpan.FromMilliseconds(1), CancellationToken.None).ConfigureAwait(false);
            Complete(TransportErrors.Timeout, gotReply ? body.ToArray() : null);
        }
        catch (Exception failure)
        {
            Complete(TransportErrors.Describe(failure), gotReply ? body.ToArray() : null);
        }
        finally
        {
            lock (gate) abort = null;
            cancel.Dispose();
        }
    }

    private static string? StatusError(HttpResponseMessage response)
    {
        var code = (int)response.StatusCode;
        if (code < 400) return null;
        var line = string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version.Major}.{response.Version.Minor} {code}");
        return string.IsNullOrEmpty(response.ReasonPhrase) ? line : line + " " + response.ReasonPhrase;
    }

    private void OnHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Merge(headers, response.Headers);
        Merge(headers, response.Content.Headers);
        lock (gate)
        {
            headersReceived = true;
            responseCode = (long)response.StatusCode;
            responseHeaders = headers;
            downloadLength = response.Content.Headers.ContentLength ?? -1;
        }
    }

    private static void Merge(Dictionary<string, string> into, HttpHeaders headers)
    {
        foreach (var (name, values) in headers.NonValidated)
        {
            into[name] = string.Join(", ", values);
        }
    }

    private void Complete(string? failure, byte[]? body)
    {
        lock (gate) CompleteLocked(failure, body);
    }

    private void CompleteLocked(string? failure, byte[]? body)
    {
        if (done) return;
        if (body is not null) DownloadHandler?.Complete(body);
        error = failure;
        done = true;
    }
}
