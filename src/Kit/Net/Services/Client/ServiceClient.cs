using System.Globalization;
using System.Text;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// The registered client of the maker's services: builds the URL, gzips large bodies, adds the shared
/// headers, sends through the web client, bounds the wait by the service time-out and maps every outcome to a
/// <see cref="TransportError"/>. It never retries; <see cref="ServiceClientResult{T}.IsRetryable"/> guides the caller.
/// A time-out is retryable and a late answer changes nothing. A 403 with an expiry category
/// (<c>pbr.auth.Expired</c>, <c>pbr.auth.NetworkTokenInvalid</c>, or <c>pbr.auth.Exception</c> with
/// <c>yelmis.account.accountNotFound</c>) on a request started after the last readiness raises
/// <see cref="ServiceClientBase.SessionExpired"/>, once until the next readiness.
/// Engine thread only: the counters and flags are plain fields.
/// </summary>
public partial class ServiceClient : ServiceClientCommon
{
    public const string WebRequestCanceled = "Web request canceled.";
    public const string NullTextNotAllowed = "Response text is null, which is not allowed by ServicesSettings.";
    public const string WebRequestError = "Web request error.";
    public const string NoRequestMade = "The web client made no request.";

    private readonly WebClientBase? webClient;
    private readonly ServicesSettings? settings;
    private readonly DeviceInfoBase deviceInfo;
    private int currentRequestId;
    private int sessionRestoredRequestId = -1;
    private bool isSessionValid;
    private bool disposed;

    public ServiceClient(WebClientBase? webClient, ServicesSettings? settings)
        : this(webClient, settings, DeviceInfo.Instance)
    {
    }

    public ServiceClient(WebClientBase? webClient, ServicesSettings? settings, DeviceInfoBase deviceInfo)
    {
        ArgumentNullException.ThrowIfNull(deviceInfo);
        var checks = default(MultiPreconditions);
        checks.NotNull(webClient);
        checks.NotNull(settings);
        if (checks.IsSuccessful)
        {
            this.webClient = webClient;
            this.settings = settings;
        }

        this.deviceInfo = deviceInfo;
        Ready += OnReady;
    }

    public override ServicesSettings? Settings => Preconditions.False(disposed, "disposed") ? settings : null;

    protected override Task<ServiceClientResult<string>> DoRequest(
        string uri, WebMethod method, string? text, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers)
    {
        // The caller's map is copied, never changed: callers reuse their maps between requests.
        var shared = headers is null
            ? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            : new Dictionary<string, string>(headers, StringComparer.OrdinalIgnoreCase);
        shared["app-id"] = (settings ?? this.settings)?.QuorvelAppId ?? string.Empty;
        if (IsInternalAuth)
        {
            shared["auth-type"] = "app";
        }

        var authorising = session ?? Session;
        if (authorising is { HasToken: true } && !IsInternalAuth)
        {
            shared["Authorization"] = "token " + authorising.Token;
            shared["network-id"] = ((int)authorising.Snid).ToString(CultureInfo.InvariantCulture);
        }

        var requestId = currentRequestId;
        return DoSimpleRequest(uri, method, text, shared, settings).CallbackOrForwardErrors(finished =>
        {
            DetectSessionExpiry(requestId, finished.Result);
            return finished.Result;
        });
    }

    protected override Task<ServiceClientResult<string>> DoSimpleRequest(
        string uri, WebMethod method, string? text, IDictionary<string, string>? headers, ServicesSettings? settings)
    {
        settings ??= this.settings;

        // A null path is the caller's fault; it gets a failed result, not an exception out of a task method.
        if (settings is null || webClient is null || uri is null)
        {
            return Task.FromResult(new ServiceClientResult<string>(TransportError.PreconditionFailed, null, null, DisposedOrNoUri, null, false));
        }

        if (uri.StartsWith('/'))
        {
            uri = uri[1..];
        }

        var body = method == WebMethod.Get || text is null ? null : Encoding.UTF8.GetBytes(text);
        var compressed = false;
        if (body is not null)
        {
            body = ChooseBody(body, settings.MinimumCompressionLength, out compressed);
        }

        var request = webClient.CreateRequest(method, settings.QuorvelServiceUrl + uri, body);
        if (request is null)
        {
            return Task.FromResult(new ServiceClientResult<string>(TransportError.InternalError, null, null, NoRequestMade, null, false));
        }

        if (body is not null)
        {
            SetHeader(request.Headers, "Content-Type", "application/json");
        }

        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                SetHeader(request.Headers, name, value);
            }
        }

        if (compressed)
        {
            SetHeader(request.Headers, "Content-Encoding", "gzip");
        }

        if (!HasHeader(request.Headers, "app-id"))
        {
            request.Headers["app-id"] = settings.QuorvelAppId ?? string.Empty;
        }

        SetHeader(request.Headers, "client-id", ((int)deviceInfo.ClientId).ToString(CultureInfo.InvariantCulture));
        if (YelmtAppLoadId is { } appLoadId)
        {
            SetHeader(request.Headers, "Yelmt-App-Load-Id", appLoadId.ToString(CultureInfo.InvariantCulture));
        }

        currentRequestId++;
        var completion = new TaskCompletionSource<ServiceClientResult<string>>();
        var send = request.Send();
        send.CallbackWithTimeout((finished, timedOut) => Complete(completion, request, finished, timedOut), settings.ServiceTimeoutTimeSpan, settings.ThreadDispatcher);
        return completion.Task;
    }

    protected override void Dispose(bool disposing)
    {
        disposed = true;
        Ready -= OnReady;
        base.Dispose(disposing);
    }

    /// <summary>
    /// The body to send: gzipped when it has at least <paramref name="minimumCompressionLength"/> bytes and
    /// gzip makes it strictly shorter; as it is otherwise, and always without a threshold.
    /// </summary>
    internal static byte[] ChooseBody(byte[] body, int? minimumCompressionLength, out bool compressed)
    {
        compressed = false;
        if (minimumCompressionLength is not { } threshold || body.Length < threshold)
        {
            return body;
        }

        var gzipped = CompressPayload(body);
        if (gzipped.Length >= body.Length)
        {
            return body;
        }

        compressed = true;
        return gzipped;
    }

    /// <summary>The body as gzip (RFC 1952, the compressor's default level).</summary>
    internal static byte[] CompressPayload(byte[] body)
    {
        using var output = new MemoryStream();
        using (var gzip = ServiceUtils.CreateGzipCompressionStream(output))
        {
            gzip.Write(body, 0, body.Length);
        }

        return output.ToArray();
    }

    // Header names match without regard to case, so a caller's "content-type" replaces ours rather than doubling it.
    private static void SetHeader(IDictionary<string, string> headers, string name, string value)
    {
        foreach (var key in headers.Keys.ToList())
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase) && key != name)
            {
                headers.Remove(key);
            }
        }

        headers[name] = value;
    }

    private static bool HasHeader(IDictionary<string, string> headers, string name)
    {
        foreach (var key in headers.Keys)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    // Called once, on whichever comes first: the web request's end or the service time-out.
    private void Complete(TaskCompletionSource<ServiceClientResult<string>> completion, WebRequestBase request, Task<WebResult> send, bool timedOut)
    {
        if (send.IsFaulted)
        {
            completion.TrySetException(send.Exception!.InnerException ?? send.Exception);
            return;
        }

        if (timedOut)
        {
            completion.TrySetResult(new ServiceClientResult<string>(TransportError.Timeout, request, null, null, null, true));
            return;
        }

        if (send.IsCanceled)
        {
            completion.TrySetResult(new ServiceClientResult<string>(TransportError.Unknown, request, null, WebRequestCanceled, null, false));
            return;
        }

        var web = send.Result;
        var response = web.Response;
        if (web.IsSuccessful)
        {
            if (response?.Text is not null || settings?.AllowNullHttpResponses == true)
            {
                completion.TrySetResult(new ServiceClientResult<string>(response?.Text!, request, response));
            }
            else
            {
                completion.TrySetResult(new ServiceClientResult<string>(TransportError.InternalError, request, response, NullTextNotAllowed, web.ErrorInfo, web.IsRetryable));
            }

            return;
        }

        completion.TrySetResult(new ServiceClientResult<string>(TransportError.InternalError, request, response, WebRequestError, web.ErrorInfo, web.IsRetryable));
    }

    private void OnReady(object? sender, EventArgs e)
    {
        isSessionValid = true;
        sessionRestoredRequestId = currentRequestId;
    }

    // Only a request that started after the last readiness, met with 403 and an expiry category, counts;
    // and only once until the next readiness.
    private void DetectSessionExpiry(int requestId, ServiceClientResult<string> result)
    {
        if (!isSessionValid || requestId < sessionRestoredRequestId || result.Response is not { Status: 403 } response)
        {
            return;
        }

        var category = response.GetHeader(ServiceUtils.ErrorCategoryHeader);
        var expired = category is not null
                      && (string.Equals(category, "pbr.auth.Expired", StringComparison.OrdinalIgnoreCase)
                          || string.Equals(category, "pbr.auth.NetworkTokenInvalid", StringComparison.OrdinalIgnoreCase)
                          || (string.Equals(category, "pbr.auth.Exception", StringComparison.OrdinalIgnoreCase)
                              && string.Equals(response.GetHeader(ServiceUtils.ErrorMessageHeader), "yelmis.account.accountNotFound", StringComparison.OrdinalIgnoreCase)));
        if (!expired)
        {
            return;
        }

        isSessionValid = false;
        RaiseSessionExpired();
    }
}
