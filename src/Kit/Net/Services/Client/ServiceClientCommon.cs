/*
 * Keeps the session state of the service client and funnels its request overloads into DoRequest
 * or DoSimpleRequest. A request passes the disposal check, has its parameter map turned into text,
 * and goes to the derived class; the JSON variants then run the reply through ParseJsonReply.
 * Requests refused on the way come back as completed tasks with a failed result. SetSession
 * installs a session, announces it and listens to its TokenSet event, and both lead to
 * BroadcastIfReady, which raises Ready and keeps the wait for readiness in step with HasUserAuth.
 * Disposal ends all of this, and members check the flag first.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// The session, readiness, internal-auth flag and app-load id of the service client, and every request
/// overload reduced to two operations: the authorised <see cref="DoRequest(string, WebMethod, string?, ServiceSession?, ServicesSettings?, IDictionary{string, string}?)"/>
/// and the plain <see cref="DoSimpleRequest"/>. Engine thread only; no locks.
/// </summary>
public abstract class ServiceClientCommon : ServiceClientBase
{
    public const string DisposedOrNoUri = "Service Client is disposed or uri is null";
    public const string Disposed = "Service Client is disposed";

    // Made once: every JSON request shares them.
    private static readonly Func<Task<ServiceClientResult<string>>, ServiceClientResult<Dictionary<string, object?>>> ToJsonResult = ParseJsonReply;

    /// <summary>
    /// The current wait: replaced by a new one when BroadcastIfReady finds it completed without
    /// user authentication, and null after disposal. It is made without
    /// RunContinuationsAsynchronously, so code awaiting it may continue inside SetSession, before
    /// that method returns.
    /// </summary>
    private TaskCompletionSource<bool>? waitForReadySrc = new();
    private ServiceSession? session;
    private ServiceClientJwt? serviceClientJwt;
    private EventHandler? ready;
    private EventHandler? sessionIsSet;
    /// <summary>
    /// Separate from the flag of the same name in ServiceClient, whose Dispose sets its own and
    /// then calls the one here.
    /// </summary>
    private bool disposed;

    public override event EventHandler? SessionIsSet
    {
        add => sessionIsSet += value;
        remove => sessionIsSet -= value;
    }

    public override event EventHandler? Ready
    {
        add => ready += value;
        remove => ready -= value;
    }

    /// <summary>
    /// SetInternalAuth is the only writer and only writes true, so the switch to app authentication
    /// lasts for the life of the client.
    /// </summary>
    public bool IsInternalAuth { get; private set; }

    public long? YelmtAppLoadId { get; private set; }

    public override ServiceSession? Session => Preconditions.False(disposed, "disposed") ? session : null;

    public override bool HasInternalAuth => Preconditions.False(disposed, "disposed") && IsInternalAuth;

    /// <summary>
    /// A session alone is not enough: it needs a token, and internal auth must be off. After
    /// SetInternalAuth this is false even with a valid token, so a new session then neither raises
    /// Ready nor completes the wait.
    /// </summary>
    public override bool HasUserAuth =>
        Preconditions.False(disposed, "disposed") && session is not null && session.HasToken && !IsInternalAuth;

    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServicesSettings? settings) =>
        RequestJson(uri, method, parameters, null, settings);

    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings)
    {
        if (!Checked(uri))
        {
            return Failed<Dictionary<string, object?>>(DisposedOrNoUri);
        }

        return AsJson(DoRequest(uri, method, parameters, session, settings, null));
    }

    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers)
    {
        if (!CheckedWithTexts(uri))
        {
            return Failed<Dictionary<string, object?>>(DisposedOrNoUri);
        }

        return AsJson(DoRequest(uri, method, parameters, session, settings, headers));
    }

    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJsonWithString(
        string uri, WebMethod method, string? text, ServicesSettings? settings)
    {
        // Only disposal is checked here. A null uri travels on to ServiceClient.DoSimpleRequest,
        // which answers it with PreconditionFailed.
        if (!Preconditions.False(disposed, "disposed"))
        {
            return Failed<Dictionary<string, object?>>(Disposed);
        }

        return AsJson(DoRequest(uri, method, text, null, settings, null));
    }

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServicesSettings? settings) =>
        RequestString(uri, method, parameters, null, settings);

    public override Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, string? text, ServicesSettings? settings) =>
        Checked(uri) ? DoRequest(uri, method, text, null, settings, null) : Failed<string>(DisposedOrNoUri);

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, string? text, ServiceSession? session, ServicesSettings? settings) =>
        Checked(uri) ? DoRequest(uri, method, text, session, settings, null) : Failed<string>(DisposedOrNoUri);

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, string? text, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) =>
        CheckedWithTexts(uri) ? DoRequest(uri, method, text, session, settings, headers) : Failed<string>(DisposedOrNoUri);

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings) =>
        Checked(uri) ? DoRequest(uri, method, parameters, session, settings, null) : Failed<string>(DisposedOrNoUri);

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) =>
        CheckedWithTexts(uri) ? DoRequest(uri, method, parameters, session, settings, headers) : Failed<string>(DisposedOrNoUri);

    public override Task<ServiceClientResult<string>> SimpleRequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers, ServicesSettings? settings)
    {
        if (!Checked(uri))
        {
            return Failed<string>(DisposedOrNoUri);
        }

        // Parameters that cannot be serialised end the call with CouldNotSerializeRequest before
        // anything is sent.
        return TrySerialize(parameters, out var text) ? DoSimpleRequest(uri, method, text, headers, settings) : NotSerializable<string>();
    }

    public override Task<ServiceClientResult<string>> SimpleRequestString(
        string uri, WebMethod method, string? text, IDictionary<string, string>? headers, ServicesSettings? settings) =>
        Checked(uri) ? DoSimpleRequest(uri, method, text, headers, settings) : Failed<string>(DisposedOrNoUri);

    public override Task<ServiceClientResult<Dictionary<string, object?>>> SimpleRequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers, ServicesSettings? settings)
    {
        // The uri is left to SimpleRequestString, whose failed result keeps its error on the way
        // through AsJson.
        if (!Preconditions.False(disposed, "disposed"))
        {
            return Failed<Dictionary<string, object?>>(Disposed);
        }

        return AsJson(SimpleRequestString(uri, method, parameters, headers, settings));
    }

    /// <summary>
    /// Null after disposal, so test before awaiting. The task belongs to the wait current at the
    /// time of the call; ask again after user authentication has been lost, because a new wait may
    /// have replaced it.
    /// </summary>
    public override Task? WaitForReady() => Preconditions.False(disposed, "disposed") ? waitForReadySrc?.Task : null;

    public override void SetInternalAuth()
    {
        if (Preconditions.False(disposed, "disposed"))
        {
            IsInternalAuth = true;
        }
    }

    public override void SetYelmtAppLoadId(long? yelmtAppLoadId)
    {
        if (Preconditions.False(disposed, "disposed"))
        {
            YelmtAppLoadId = yelmtAppLoadId;
        }
    }

    /// <summary>
    /// Installs the session (none clears it). A session with user authentication completes the wait for
    /// readiness and raises <see cref="Ready"/>; so does each later token of that session.
    /// </summary>
    public override void SetSession(ServiceSession? newSession)
    {
        if (!Preconditions.False(disposed, "disposed"))
        {
            return;
        }

        // A replaced session's token changes must not make this client announce readiness again.
        if (session is not null)
        {
            session.TokenSet -= OnTokenSet;
        }

        // Assigned before any event is raised, so handlers that read Session or HasUserAuth see
        // the new session.
        session = newSession;
        if (newSession is null)
        {
            return;
        }

        // Raised for a session without a token too. With a token the order is SessionIsSet, wait
        // completed, Ready; without one only SessionIsSet is raised now, and a later token raises
        // Ready first and then completes the wait.
        EventsUtil.SafeInvoke(sessionIsSet, Log<ServiceClientCommon>.Instance, this, EventArgs.Empty);
        if (waitForReadySrc is { Task.IsCompleted: false } && HasUserAuth)
        {
            waitForReadySrc.TrySetResult(true);
        }

        BroadcastIfReady();
        // Subscribed last: a token set by a SessionIsSet handler is covered by the broadcast
        // above, and an earlier subscription would announce it twice.
        newSession.TokenSet += OnTokenSet;
    }

    public override Task<Result<ServiceClientJwtError>> SetSessionFromJwt(string? jwt)
    {
        serviceClientJwt ??= new ServiceClientJwt(this);
        return serviceClientJwt.SessionFromJwt(jwt, null).CallbackOrForwardErrors(finished =>
        {
            var result = finished.Result;
            if (!result.IsSuccessful)
            {
                // A failed exchange leaves the current session in place.
                return Result<ServiceClientJwtError>.Error(result.ErrorInfo!);
            }

            // Runs before success is returned, so the session's events come before the caller sees
            // the result.
            SetSession(result.SuccessValue);
            return Result<ServiceClientJwtError>.Success();
        });
    }

    /// <summary>The authorised request: the session's authorisation, checked for session expiry.</summary>
    protected abstract Task<ServiceClientResult<string>> DoRequest(
        string uri, WebMethod method, string? text, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers);

    /// <summary>The plain request: only the caller's headers and the shared ones, never checked for expiry.</summary>
    protected abstract Task<ServiceClientResult<string>> DoSimpleRequest(
        string uri, WebMethod method, string? text, IDictionary<string, string>? headers, ServicesSettings? settings);

    protected Task<ServiceClientResult<string>> DoRequest(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) =>
        TrySerialize(parameters, out var text) ? DoRequest(uri, method, text, session, settings, headers) : NotSerializable<string>();

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // The session may outlive this client, and its event would keep the client reachable and
        // go on calling it.
        if (session is not null)
        {
            session.TokenSet -= OnTokenSet;
        }

        if (disposing)
        {
            waitForReadySrc = null;
        }
    }

    private static Task<ServiceClientResult<T>> Failed<T>(string message) =>
        Task.FromResult(new ServiceClientResult<T>(TransportError.PreconditionFailed, null, null, message, null, false));

    private static Task<ServiceClientResult<T>> NotSerializable<T>() =>
        Task.FromResult(new ServiceClientResult<T>(TransportError.CouldNotSerializeRequest, null, null, null, null, false));

    /// <summary>
    /// True with a null text means there is no body to send; false means the map could not be
    /// serialised, whether the serialiser threw or returned null. Callers must test the return
    /// value, since the text is null in both cases.
    /// </summary>
    private static bool TrySerialize(IDictionary<string, object?>? parameters, out string? text)
    {
        text = null;
        if (parameters is null)
        {
            return true;
        }

        try
        {
            text = Json.Serialize(parameters);
        }
        catch (Exception)
        {
            return false;
        }

        return text is not null;
    }

    private static Task<ServiceClientResult<Dictionary<string, object?>>> AsJson(Task<ServiceClientResult<string>> text) =>
        text.CallbackOrForwardErrors(ToJsonResult);

    private static ServiceClientResult<Dictionary<string, object?>> ParseJsonReply(Task<ServiceClientResult<string>> finished)
    {
        var result = finished.Result;
        if (!result.IsSuccessful)
        {
            // Error, request, response and retry flag are carried over unchanged: a time-out that
            // was retryable as text is still a retryable time-out for the JSON caller.
            return new ServiceClientResult<Dictionary<string, object?>>(result.ErrorInfo!, result.Request, result.Response, result.IsRetryable);
        }

        object? parsed;
        try
        {
            parsed = Json.Deserialize(result.ResponseValue);
        }
        catch (FormatException)
        {
            // A broken escape in the reply is as unreadable as any other damage.
            parsed = null;
        }

        // Only a JSON object at the top level counts. A reply such as [1,2] gives
        // CouldNotDeserializeResponse, not retryable, although the request itself succeeded; the
        // response stays attached for inspection.
        return parsed is Dictionary<string, object?> reply
            ? new ServiceClientResult<Dictionary<string, object?>>(reply, result.Request, result.Response)
            : new ServiceClientResult<Dictionary<string, object?>>(TransportError.CouldNotDeserializeResponse, result.Request, result.Response, null, null, false);
    }

    private bool Checked(string? uri) => Preconditions.False(disposed, "disposed") && Preconditions.NotNull(uri, "uri");

    /// <summary>
    /// The same test as Checked with other message texts, used by the authorised overloads that
    /// take headers.
    /// </summary>
    private bool CheckedWithTexts(string? uri) => Preconditions.False(disposed, Disposed) && Preconditions.NotNull(uri, "Uri is null");

    private void OnTokenSet(object? sender, EventArgs e)
    {
        // A raise already under way works on its own snapshot of handlers, so this can still be
        // called after Dispose has unsubscribed.
        if (!disposed)
        {
            BroadcastIfReady();
        }
    }

    private void BroadcastIfReady()
    {
        if (ready is not null && HasUserAuth)
        {
            EventsUtil.SafeInvoke(ready, Log<ServiceClientCommon>.Instance, this, EventArgs.Empty);
        }

        // Read after Ready has been raised, because a handler may have disposed the client or
        // changed its session; HasUserAuth is evaluated again below for the same reason.
        var wait = waitForReadySrc;
        if (wait is null)
        {
            return;
        }

        // The wait follows user authentication in both directions. A first token completes it; a
        // second finds it completed and changes nothing; if TokenSet then arrives with no token
        // left, a fresh wait is installed, which the next token completes.
        if (!wait.Task.IsCompleted && HasUserAuth)
        {
            wait.TrySetResult(true);
        }
        else if (wait.Task.IsCompleted && !HasUserAuth)
        {
            waitForReadySrc = new TaskCompletionSource<bool>();
        }
    }
}
