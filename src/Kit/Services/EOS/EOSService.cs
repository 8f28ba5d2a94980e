/*
 * Asks the experiment service which variants a player gets and reports experiment events back to
 * it. The short overloads fill in defaults and forward to the longest one of their name, which
 * checks its arguments, builds a JSON body and hands it to Post. The finished reply goes to
 * Classify, which produces either a failed result or the output of ParseAssignments or
 * ParseLoggedEvents. Failed checks come back as an InternalError result without a request being
 * sent. The fields are set once in the constructor, and all except the error table may be null, so
 * the helpers test for that.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.EOS;

/// <summary>
/// The experiment client over the shared service client. Every call sends one request; nothing is cached.
/// A failed reply is classified by its error headers against the service-error table (searched by containment,
/// most negative code first), a successful one may still carry a body-level "error".
/// </summary>
public class EOSService : EOSServiceBase
{
    internal const string AssignmentsPath = "optimize/v3/assignments";
    internal const string EventsPath = "optimize/v3/events";

    private readonly ServiceClientBase? serviceClient;
    private readonly ServicesSettings? settings;
    private readonly DeviceInfoBase? deviceInfo;
    private readonly KeyValuePair<string, EOSServiceError>[] serviceErrors;

    public EOSService(ServiceClientBase serviceClient, ServicesSettings settings)
        : this(serviceClient, settings, DeviceInfo.Instance)
    {
    }

    public EOSService(ServiceClientBase serviceClient, ServicesSettings settings, DeviceInfoBase deviceInfo)
    {
        // Built before the checks so the table exists even when the constructor returns early. The
        // sort is needed because Enum.GetValues orders by unsigned value, which puts negative
        // members after the positive ones. ImplementationError, for example, is stored under
        // "IMPLEMENTATION_ERROR".
        serviceErrors = [.. Enum.GetValues<EOSServiceError>()
            .OrderBy(e => (int)e)
            .Select(e => new KeyValuePair<string, EOSServiceError>(EOSServiceUtils.ToWireText(e.ToString()), e))];
        var checks = new MultiPreconditions();
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(settings, "settings");
        // One null among the two checked arguments leaves all three fields null, even if the other
        // was given; deviceInfo itself is not checked and may be stored as null.
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.serviceClient = serviceClient;
        this.settings = settings;
        this.deviceInfo = deviceInfo;
    }

    /// <summary>The service-error table: wire text to member, most negative member first.</summary>
    public IReadOnlyList<KeyValuePair<string, EOSServiceError>> ServiceErrors => serviceErrors;

    public override Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments, IDictionary<string, string>? attributes, Yelmid? user, string? clientIp) =>
        Assignments(experiments, attributes, user, EOSEnvironment.Production, false, settings?.QuorvelAppId, null, null, clientIp);

    public override Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments,
        IDictionary<string, string>? attributes,
        Yelmid? user,
        EOSEnvironment environment,
        bool includeGamewideExperiments,
        string? clientIp) =>
        Assignments(experiments, attributes, user, environment, includeGamewideExperiments, settings?.QuorvelAppId, null, null, clientIp);

    /// <summary>
    /// Takes appId as given: the shorter overloads pass the one from the settings, but a null
    /// passed here goes into the body as null rather than being replaced.
    /// </summary>
    public override Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments,
        IDictionary<string, string>? attributes,
        Yelmid? user,
        EOSEnvironment environment,
        bool includeGamewideExperiments,
        string? appId,
        Snid? snid,
        string? userId,
        string? clientIp)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(experiments, "experiments");
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, user);
        if (!checks.IsSuccessful)
        {
            return Task.FromResult(new AssignmentsResult(new ErrorInfo<EOSServiceError>(EOSServiceError.InternalError, checks.ErrorMessage)));
        }

        // Null and empty names are dropped while duplicates stay, so "a", "", null, "a" becomes
        // two entries for "a". If nothing remains, the request still goes out with an empty list.
        var requested = new List<object?>();
        foreach (var name in experiments!)
        {
            if (!string.IsNullOrEmpty(name))
            {
                requested.Add(new Dictionary<string, object?> { ["experiment"] = name });
            }
        }

        var body = new Dictionary<string, object?>
        {
            ["appId"] = appId,
            ["clientId"] = ClientIdValue(),
            ["debug"] = false,
            ["yelmid"] = YelmidText(user),
            ["assignments"] = requested,
            ["environment"] = EOSServiceUtils.EnvironmentWireText(environment),
            ["includeGamewideExperiments"] = includeGamewideExperiments,
            ["attributes"] = Copy(attributes),
        };
        // From here on a key is added to the body only when it has a value; snId goes as its
        // integer value.
        if (snid is { } network)
        {
            body["snId"] = (int)network;
        }

        if (!string.IsNullOrEmpty(userId))
        {
            body["userId"] = userId;
        }

        if (!string.IsNullOrEmpty(clientIp))
        {
            body["client-ip"] = clientIp;
        }

        return Post(AssignmentsPath, body).CallbackOrForwardErrors(finished =>
            Classify(finished.Result, ParseAssignments, error => new AssignmentsResult(error)));
    }

    public override Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, string? clientIp) =>
        LogEvents(events, user, EOSEnvironment.Production, clientIp);

    public override Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, EOSEnvironment environment, string? clientIp)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(events, "events");
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, user);
        if (!checks.IsSuccessful)
        {
            return Task.FromResult(new LogEventsResult(new ErrorInfo<EOSServiceError>(EOSServiceError.InternalError, checks.ErrorMessage)));
        }

        var sent = new List<object?>();
        foreach (var item in events!)
        {
            if (item is null)
            {
                continue;
            }

            // The type is the lower-cased member name, so renaming a member of EOSEventType
            // changes what is sent; Result becomes "result".
            sent.Add(new Dictionary<string, object?>
            {
                ["experiment"] = item.Experiment,
                ["type"] = item.Type.ToString().ToLowerInvariant(),
                ["eventPayload"] = item.Payload,
                ["attributes"] = Copy(item.Attributes),
            });
        }

        var body = new Dictionary<string, object?>
        {
            ["appId"] = settings?.QuorvelAppId,
            ["clientId"] = ClientIdValue(),
            ["debug"] = false,
            ["yelmid"] = YelmidText(user),
            ["environment"] = EOSServiceUtils.EnvironmentWireText(environment),
            ["events"] = sent,
        };
        if (!string.IsNullOrEmpty(clientIp))
        {
            body["client-ip"] = clientIp;
        }

        return Post(EventsPath, body).CallbackOrForwardErrors(finished =>
            Classify(finished.Result, ParseLoggedEvents, error => new LogEventsResult(error)));
    }

    /// <summary>
    /// Widens the value type, since a dictionary of strings cannot be passed as one of objects, and
    /// detaches the body from the caller's map, so later changes to that map do not reach it. Null
    /// stays null; an empty map stays empty.
    /// </summary>
    private static Dictionary<string, object?>? Copy(IDictionary<string, string>? map)
    {
        if (map is null)
        {
            return null;
        }

        var copy = new Dictionary<string, object?>(map.Count);
        foreach (var (key, value) in map)
        {
            copy[key] = value;
        }

        return copy;
    }

    /// <summary>
    /// Elements that are not objects are skipped, but an object without a text "experiment" throws
    /// a FormatException, which abandons the assignments already read. Two elements for one
    /// experiment leave the later one.
    /// </summary>
    private static AssignmentsResult ParseAssignments(Dictionary<string, object?> body)
    {
        var assignments = new Dictionary<string, EOSAssignmentResult>();
        foreach (var item in DataList(body))
        {
            if (item is not IDictionary<string, object?> element)
            {
                continue;
            }

            var experiment = EOSServiceUtils.RequiredText(element, "experiment");
            EOSAssignmentResult assignment;
            // Only an object under "error" marks the assignment as failed; a null or a plain text
            // there is ignored and the element is read as a success, which then needs a text
            // "variant".
            if (element.TryGetValue("error", out var e) && e is IDictionary<string, object?> error)
            {
                assignment = new EOSAssignmentResult(EOSServiceUtils.GetError(
                    EOSServiceUtils.RequiredText(error, "code"), EOSServiceUtils.RequiredText(error, "message"), AssignmentError.Unknown));
            }
            else
            {
                var variant = EOSServiceUtils.RequiredText(element, "variant");
                var payload = element.TryGetValue("eventPayload", out var p) && p is not null ? EOSServiceUtils.InvariantText(p) : null;
                var variables = new Dictionary<string, string>();
                if (element.TryGetValue("variables", out var v) && v is IDictionary<string, object?> given)
                {
                    foreach (var (key, value) in given)
                    {
                        // Null variables are left out instead of becoming empty text; other kinds
                        // are turned into text, for example true into "True" and a nested object
                        // into its JSON.
                        if (value is not null)
                        {
                            variables[key] = EOSServiceUtils.InvariantText(value);
                        }
                    }
                }

                assignment = new EOSAssignmentResult(experiment, variant, variables, payload);
            }

            assignment.PreventUncheckedError();
            assignments[experiment] = assignment;
        }

        return new AssignmentsResult(assignments.AsReadOnly());
    }

    /// <summary>
    /// Here "error" is the code itself as text, not an object, and is required when "success" is
    /// false; a code that is no number and names no LogEventError member gives Unknown. The map is
    /// keyed by experiment, so with several events for one experiment the last outcome is the one
    /// kept.
    /// </summary>
    private static LogEventsResult ParseLoggedEvents(Dictionary<string, object?> body)
    {
        var logged = new Dictionary<string, Result<LogEventError>>();
        foreach (var item in DataList(body))
        {
            if (item is not IDictionary<string, object?> element)
            {
                continue;
            }

            var experiment = EOSServiceUtils.RequiredText(element, "experiment");
            if (!element.TryGetValue("success", out var s) || s is not bool success)
            {
                throw new FormatException("The reply has no boolean \"success\".");
            }

            logged[experiment] = success
                ? Result<LogEventError>.Success()
                : Result<LogEventError>.Error(EOSServiceUtils.GetError(EOSServiceUtils.RequiredText(element, "error"), null, LogEventError.Unknown));
        }

        return new LogEventsResult(logged.AsReadOnly());
    }

    /// <summary>
    /// An empty list is a valid reply and yields an empty map, whereas a missing "data" or another
    /// kind of value throws.
    /// </summary>
    private static IList<object?> DataList(Dictionary<string, object?> body) =>
        body.TryGetValue("data", out var data) && data is IList<object?> list
            ? list
            : throw new FormatException("The reply has no list \"data\".");

    /// <summary>
    /// The two callbacks hand their result out through the captured outcome, so this relies on
    /// ExtractResponse running one of them before it returns; otherwise the default, null for the
    /// result classes, would be returned.
    /// </summary>
    private TResult Classify<TResult>(
        ServiceClientResult<Dictionary<string, object?>> result,
        Func<Dictionary<string, object?>, TResult> parse,
        Func<ErrorInfo<EOSServiceError>, TResult> fail)
    {
        TResult outcome = default!;
        ServiceUtils.ExtractResponse(
            result,
            serviceErrors,
            EOSServiceError.Unknown,
            EOSServiceError.ImplementationError,
            body =>
            {
                // Checked before parsing because such a body need not have "data". Code
                // "IMPLEMENTATION_ERROR" becomes the member name ImplementationError and keeps the
                // reply's message; both "code" and "message" must be texts or a FormatException is
                // thrown.
                if (body.TryGetValue("error", out var e) && e is IDictionary<string, object?> error)
                {
                    outcome = fail(EOSServiceUtils.GetError(
                        EOSServiceUtils.RequiredText(error, "code"), EOSServiceUtils.RequiredText(error, "message"), EOSServiceError.Unknown));
                    return;
                }

                outcome = parse(body);
            },
            error => outcome = fail(error));
        return outcome;
    }

    private Task<ServiceClientResult<Dictionary<string, object?>>> Post(string path, Dictionary<string, object?> body)
    {
        // Without a client the failure is returned as a completed task with a transport error, so
        // callers handle it through Classify like a failed reply.
        if (serviceClient is null)
        {
            return Task.FromResult(new ServiceClientResult<Dictionary<string, object?>>(
                TransportError.PreconditionFailed, null, null, "The experiment client has no service client.", null, false));
        }

        return ServiceUtils.CallbackDisposeRequestOnSuccess(serviceClient.RequestJson(path, WebMethod.Post, body));
    }

    private int ClientIdValue() => deviceInfo is null ? ClientId.Unknown : deviceInfo.ClientId;

    /// <summary>
    /// An explicit user wins over the session's; without a user, and with no client or session, the
    /// value is null.
    /// </summary>
    private string? YelmidText(Yelmid? user) => (user ?? serviceClient?.Session?.Yelmid)?.ToString();
}
