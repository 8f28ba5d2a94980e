/*
 * Forwards requests, events, session changes and authorisation state to one wrapped client, but
 * answers Settings from its own value when it has one. Overloads without a settings parameter read
 * Settings and call the wrapped overload that takes it; overloads with one pass the caller's
 * argument on unchanged, null included. No session or authorisation state is kept here, so a
 * change made through the decorator is seen by the wrapped client's other holders. Forwarded
 * members reach the client through Inner, which throws when there is none.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Net;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// A pass-through client whose convenience overloads use settings of its own. The wrapped client is the
/// container's shared instance: the decorator never disposes it.
/// </summary>
public class ServiceClientDecorator : ServiceClientBase
{
    /// <summary>
    /// Null when the constructor's check did not pass; Inner turns that into an exception at the
    /// first forwarded call.
    /// </summary>
    private readonly ServiceClientBase? mDecoratedInstance;
    /// <summary>
    /// Null means no settings of its own, and Settings then falls back to the wrapped client's.
    /// </summary>
    private readonly ServicesSettings? mDecoratedSettings;

    /// <summary>
    /// When the check returns false both fields stay null, so settings passed along with a null
    /// client are dropped too.
    /// </summary>
    public ServiceClientDecorator(ServiceClientBase? decorated, ServicesSettings? settings)
    {
        if (Preconditions.NotNull(decorated, "decoratedInstance"))
        {
            mDecoratedInstance = decorated;
            mDecoratedSettings = settings;
        }
    }

    /// <summary>
    /// Handlers are attached to the wrapped client itself. They outlive the decorator, whose
    /// disposal does not detach them, so a subscriber must remove its own.
    /// </summary>
    public override event EventHandler? SessionIsSet
    {
        add => Inner.SessionIsSet += value;
        remove => Inner.SessionIsSet -= value;
    }

    public override event EventHandler? Ready
    {
        add => Inner.Ready += value;
        remove => Inner.Ready -= value;
    }

    /// <summary>
    /// Worked out on each read, so without settings of its own the decorator follows the wrapped
    /// client's current ones. With no wrapped client this gives null, where the other forwarded
    /// members throw.
    /// </summary>
    public override ServicesSettings? Settings => mDecoratedSettings ?? mDecoratedInstance?.Settings;

    public override bool HasUserAuth => Inner.HasUserAuth;

    public override bool HasInternalAuth => Inner.HasInternalAuth;

    public override ServiceSession? Session => Inner.Session;

    /// <summary>
    /// The one place where a missing client is detected; going through it gives a clear
    /// InvalidOperationException instead of a null reference failure.
    /// </summary>
    private ServiceClientBase Inner => mDecoratedInstance ?? throw new InvalidOperationException("The decorator wraps no client.");

    /// <summary>
    /// Targets the four-argument overload on purpose: forwarding to the three-argument one would
    /// leave the choice of settings to the wrapped client and bypass the decorator's own.
    /// </summary>
    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(string uri, WebMethod method, IDictionary<string, object?>? parameters) =>
        Inner.RequestJson(uri, method, parameters, Settings);

    /// <summary>
    /// An explicit null is forwarded as null and is not replaced by Settings. A bare null as fourth
    /// argument also fits the session overload, so callers must give it a type.
    /// </summary>
    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServicesSettings? settings) =>
        Inner.RequestJson(uri, method, parameters, settings);

    /// <summary>
    /// Only the settings are filled in. The session goes on as given, so a null one is not replaced
    /// by Session here.
    /// </summary>
    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session) =>
        Inner.RequestJson(uri, method, parameters, session, Settings);

    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings) =>
        Inner.RequestJson(uri, method, parameters, session, settings);

    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) =>
        Inner.RequestJson(uri, method, parameters, session, settings, headers);

    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJsonWithString(string uri, WebMethod method, string? text) =>
        Inner.RequestJsonWithString(uri, method, text, Settings);

    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJsonWithString(
        string uri, WebMethod method, string? text, ServicesSettings? settings) =>
        Inner.RequestJsonWithString(uri, method, text, settings);

    public override Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, IDictionary<string, object?>? parameters) =>
        Inner.RequestString(uri, method, parameters, Settings);

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServicesSettings? settings) =>
        Inner.RequestString(uri, method, parameters, settings);

    /// <summary>
    /// A bare null as third argument fits both this overload and the one taking parameters, so it
    /// needs a cast to compile.
    /// </summary>
    public override Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, string? text) =>
        Inner.RequestString(uri, method, text, Settings);

    public override Task<ServiceClientResult<string>> RequestString(string uri, WebMethod method, string? text, ServicesSettings? settings) =>
        Inner.RequestString(uri, method, text, settings);

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, string? text, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) =>
        Inner.RequestString(uri, method, text, session, settings, headers);

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session) =>
        Inner.RequestString(uri, method, parameters, session, Settings);

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings) =>
        Inner.RequestString(uri, method, parameters, session, settings);

    public override Task<ServiceClientResult<string>> RequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) =>
        Inner.RequestString(uri, method, parameters, session, settings, headers);

    /// <summary>
    /// The simple requests take no session, and their headers come before the settings, unlike in
    /// RequestString, where headers are last.
    /// </summary>
    public override Task<ServiceClientResult<string>> SimpleRequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers) =>
        Inner.SimpleRequestString(uri, method, parameters, headers, Settings);

    public override Task<ServiceClientResult<string>> SimpleRequestString(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers, ServicesSettings? settings) =>
        Inner.SimpleRequestString(uri, method, parameters, headers, settings);

    public override Task<ServiceClientResult<string>> SimpleRequestString(
        string uri, WebMethod method, string? text, IDictionary<string, string>? headers, ServicesSettings? settings) =>
        Inner.SimpleRequestString(uri, method, text, headers, settings);

    public override Task<ServiceClientResult<Dictionary<string, object?>>> SimpleRequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers) =>
        Inner.SimpleRequestJson(uri, method, parameters, headers, Settings);

    public override Task<ServiceClientResult<Dictionary<string, object?>>> SimpleRequestJson(
        string uri, WebMethod method, IDictionary<string, object?>? parameters, IDictionary<string, string>? headers, ServicesSettings? settings) =>
        Inner.SimpleRequestJson(uri, method, parameters, headers, settings);

    /// <summary>
    /// Hands out the wrapped client's own task, which may be null; awaiting a null task throws, so
    /// check it first.
    /// </summary>
    public override Task? WaitForReady() => Inner.WaitForReady();

    public override void SetInternalAuth() => Inner.SetInternalAuth();

    /// <summary>
    /// Replaces the session on the wrapped client, so it changes for everyone who shares that
    /// client, not just for users of this decorator.
    /// </summary>
    public override void SetSession(ServiceSession? session) => Inner.SetSession(session);

    public override Task<Result<ServiceClientJwtError>> SetSessionFromJwt(string? jwt) => Inner.SetSessionFromJwt(jwt);

    public override void SetYelmtAppLoadId(long? yelmtAppLoadId) => Inner.SetYelmtAppLoadId(yelmtAppLoadId);

    // The wrapped client belongs to the container, which disposes it; disposing it here would break every other holder.
    protected override void Dispose(bool disposing)
    {
    }
}
