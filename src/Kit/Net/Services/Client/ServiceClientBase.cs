/*
 * Declares the request surface of the service client and settles only its convenience calls. A
 * short overload reads Settings at the moment of the call and hands it to a longer overload, which
 * a derived class implements. Three virtual methods (RequestString with a text and a session but
 * no headers, SimpleRequestString with a text, and SetSessionFromJwt) answer here with a failed
 * result, so a derived class has to override them to do real work. SessionExpired is stored here
 * and raised through RaiseSessionExpired, while SessionIsSet and Ready leave their storage to the
 * derived class.
 */
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// The single client of the maker's services, held by every service package. Overloads that only fill in
/// the client's own <see cref="Settings"/> forward to the overload that takes them, so a decorator that
/// replaces the settings changes every convenience call.
/// </summary>
public abstract class ServiceClientBase : IDisposable
{
    public const string NotImplementedRequestString =
        "RequestString with overrideSession, defined in the base class for backwards compatibility, is not truly implemented in the base class";

    public const string UnimplementedVirtualMethod = "Calling an unimplemented virtual method.";

    public event EventHandler? SessionExpired;

    public abstract event EventHandler? SessionIsSet;

    /// <summary>Raised on the engine thread when a session with user authentication is set, and again when its token changes.</summary>
    public abstract event EventHandler? Ready;

    public abstract bool HasUserAuth { get; }

    /// <summary>
    /// A client that does not override this reports no app authentication, even after
    /// SetInternalAuth.
    /// </summary>
    public virtual bool HasInternalAuth => false;

    public abstract ServiceSession? Session { get; }

    /// <summary>
    /// ServiceClient returns null here once disposed. A convenience call made after disposal
    /// therefore forwards null settings, and the longer overload turns the call down with
    /// PreconditionFailed.
    /// </summary>
    public abstract ServicesSettings? Settings { get; }

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Null parameters mean a request without a body. An empty map is different:
    /// ServiceClientCommon hands it to the serialiser.
    /// </summary>
    public virtual Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(string uri, WebMethod method) =>
        RequestJson(uri, method, (IDictionary<string, object?>?)null, Settings);

    public virtual Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(string uri, WebMethod method, IDictionary<string, object?>? parameters) =>
        RequestJson(uri, method, parameters, Settings);

    /// <summary>
    /// Null settings are allowed: ServiceClient then uses the settings it was built with.
    /// </summary>
    public abstract Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServicesSettings? settings);

    /// <summary>
    /// The static type of the fourth argument chooses between this overload and the one that takes
    /// settings, so pass a typed value there.
    /// </summary>
    public virtual Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session) =>
        RequestJson(uri, method, parameters, session, Settings);

    /// <summary>
    /// A null session does not mean an unauthenticated call: ServiceClient falls back to the
    /// client's own Session. The SimpleRequest methods are the ones that leave the session out.
    /// </summary>
    public abstract Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings);

    public abstract Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers);

    /// <summary>
    /// The text is sent as given and only the reply is treated as JSON. ServiceClient sends no body
    /// for WebMethod.Get, so a text passed with it is dropped.
    /// </summary>
    public virtual Task<ServiceClientResult<Dictionary<string, object?>>> RequestJsonWithString(string uri, WebMethod method, string? text) =>
        RequestJsonWithString(uri, method, text, Settings);

    public abstract Task<ServiceClientResult<Dictionary<string, object?>>> RequestJsonWithString(
        string uri, WebMethod method, string? text, ServicesSettings? settings);

    public virtual Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, IDictionary<string, object?>? parameters) =>
        RequestString(uri, method, parameters, Settings);

    public abstract Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServicesSettings? settings);

    /// <summary>
    /// The cast is needed: a bare null would fit both the text and the parameter-map overload, and
    /// the call would not compile.
    /// </summary>
    public virtual Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method) =>
        RequestString(uri, method, (string?)null, Settings);

    public virtual Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, string? text) =>
        RequestString(uri, method, text, Settings);

    public abstract Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, string? text, ServicesSettings? settings);

    /// <summary>
    /// Sends nothing: the task is already completed with a failure that is not retryable and
    /// carries NotImplementedRequestString. ServiceClientCommon overrides it with a real request
    /// that has no extra headers.
    /// </summary>
    public virtual Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, string? text, ServiceSession? session, ServicesSettings? settings) =>
        Task.FromResult(new ServiceClientResult<string>(
            new ErrorInfo<WebErrorInfo<TransportError>>(null!, NotImplementedRequestString), null, null, false));

    public abstract Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, string? text, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers);

    public virtual Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session) =>
        RequestString(uri, method, parameters, session, Settings);

    public abstract Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings);

    public abstract Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers);

    public virtual Task<ServiceClientResult<string>> SimpleRequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers) =>
        SimpleRequestString(uri, method, parameters, headers, Settings);

    public abstract Task<ServiceClientResult<string>> SimpleRequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers, ServicesSettings? settings);

    /// <summary>
    /// Sends nothing and reports TransportError.Unknown, not retryable, until a derived class
    /// overrides it, as ServiceClientCommon does.
    /// </summary>
    public virtual Task<ServiceClientResult<string>> SimpleRequestString(
        string uri, WebMethod method, string? text, IDictionary<string, string>? headers, ServicesSettings? settings) =>
        Task.FromResult(new ServiceClientResult<string>(TransportError.Unknown, null, null, UnimplementedVirtualMethod, null, false));

    public virtual Task<ServiceClientResult<Dictionary<string, object?>>> SimpleRequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers) =>
        SimpleRequestJson(uri, method, parameters, headers, Settings);

    public abstract Task<ServiceClientResult<Dictionary<string, object?>>> SimpleRequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers, ServicesSettings? settings);

    /// <summary>Completes when a session with user authentication is set.</summary>
    public abstract Task? WaitForReady();

    /// <summary>From now on requests authenticate as the app ("auth-type: app"), not as the player.</summary>
    public abstract void SetInternalAuth();

    public abstract void SetSession(ServiceSession? session);

    /// <summary>
    /// Fails with ServiceClientJwtError.Internal and leaves the session alone; ServiceClientCommon
    /// overrides it to obtain a session from the token and install it.
    /// </summary>
    public virtual Task<Result<ServiceClientJwtError>> SetSessionFromJwt(string? jwt) =>
        Task.FromResult(Result<ServiceClientJwtError>.Error(ServiceClientJwtError.Internal, "Not Implemented"));

    /// <summary>The server's id of this app load, sent with every later request; none clears it.</summary>
    public abstract void SetYelmtAppLoadId(long? yelmtAppLoadId);

    protected abstract void Dispose(bool disposing);

    /// <summary>
    /// The event can be invoked only from this class, so derived clients come through here. This
    /// method does not limit repeats: ServiceClient clears its own session flag before the call,
    /// which keeps it to one raise per readiness.
    /// </summary>
    protected void RaiseSessionExpired() =>
        EventsUtil.SafeInvoke(SessionExpired, Log<ServiceClientBase>.Instance, this, EventArgs.Empty);
}
