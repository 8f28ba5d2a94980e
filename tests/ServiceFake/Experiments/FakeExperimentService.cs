using System.Text;
using System.Text.Json.Nodes;

namespace ServiceFake.Experiments;

/// <summary>
/// The experiment routes of the fake: assignments of the experiments it was given (with variables and an event
/// payload) and events sent back with those payloads. It keeps its experiments and the events it took in memory.
/// </summary>
/// <remarks>
/// <code>
/// var experiments = FakeExperimentService.AddTo(fake);
/// experiments.Assign("tos_version", "v2", "{\"version\":3}");
/// experiments.Refuse("broken", "VARIANT_NOT_FOUND", "no variant");
/// </code>
/// An experiment it does not know is answered with the error code "EXPERIMENT_DOES_NOT_EXIST"; an event whose
/// payload is not the one handed out with "INVALID_EVENT_PAYLOAD". A request without authorisation gets HTTP 401
/// with the error headers "ERROR-CATEGORY: INVALID_AUTHORIZATION"; a body that is not an object 400
/// "INVALID_PAYLOAD_ASSIGN" (or "INVALID_PAYLOAD_EVENTS").
/// </remarks>
public sealed class FakeExperimentService
{
    public const string AssignmentsPath = "/optimize/v3/assignments";
    public const string EventsPath = "/optimize/v3/events";

    private readonly object gate = new();
    private readonly Dictionary<string, string> elements = [];
    private readonly List<JsonObject> events = [];

    private FakeExperimentService()
    {
    }

    /// <summary>The events taken in, as sent.</summary>
    public IReadOnlyList<JsonObject> Events
    {
        get
        {
            lock (gate) return [.. events];
        }
    }

    public static FakeExperimentService AddTo(FakeServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        var service = new FakeExperimentService();
        server.Route("POST", AssignmentsPath, service.Assignments);
        server.Route("POST", EventsPath, service.LogEvents);
        return service;
    }

    /// <summary>The payload handed out with an experiment's assignment.</summary>
    public static string PayloadOf(string experiment, string variant) => Convert.ToBase64String(Encoding.UTF8.GetBytes(experiment + ":" + variant));

    /// <summary>Assigns <paramref name="variant"/> with the variables object <paramref name="variablesJson"/> (none leaves the member out).</summary>
    public FakeExperimentService Assign(string experiment, string variant, string? variablesJson = "{}")
    {
        var variables = variablesJson is null ? string.Empty : ",\"variables\":" + variablesJson;
        lock (gate)
        {
            elements[experiment] = "{\"experiment\":" + FakeJson.Quote(experiment) + ",\"variant\":" + FakeJson.Quote(variant)
                + ",\"eventPayload\":" + FakeJson.Quote(PayloadOf(experiment, variant)) + variables + "}";
        }

        return this;
    }

    /// <summary>Answers the experiment with an error element of this code and message.</summary>
    public FakeExperimentService Refuse(string experiment, string code, string message)
    {
        lock (gate)
        {
            elements[experiment] = ErrorElement(experiment, code, message);
        }

        return this;
    }

    private static string ErrorElement(string experiment, string code, string message) =>
        "{\"experiment\":" + FakeJson.Quote(experiment) + ",\"error\":{\"code\":" + FakeJson.Quote(code) + ",\"message\":" + FakeJson.Quote(message) + "}}";

    private static FakeReply Unauthorized() =>
        FakeReply.Json(401, "{}").WithHeader("ERROR-CATEGORY", "INVALID_AUTHORIZATION").WithHeader("ERROR-MESSAGE", "The request has no authorisation.");

    private static FakeReply BadPayload(string category) =>
        FakeReply.Json(400, "{}").WithHeader("ERROR-CATEGORY", category).WithHeader("ERROR-MESSAGE", "The body is not what the service reads.");

    private FakeReply Assignments(RecordedRequest request)
    {
        if (!FakeJson.IsAuthorized(request))
        {
            return Unauthorized();
        }

        if (FakeJson.Body(request) is not JsonObject body || body["assignments"] is not JsonArray requested)
        {
            return BadPayload("INVALID_PAYLOAD_ASSIGN");
        }

        var data = new List<string>();
        lock (gate)
        {
            foreach (var item in requested)
            {
                var name = item?["experiment"]?.GetValue<string>();
                if (name is null)
                {
                    continue;
                }

                data.Add(elements.TryGetValue(name, out var element) ? element : ErrorElement(name, "EXPERIMENT_DOES_NOT_EXIST", "No experiment " + name));
            }
        }

        return FakeReply.Json(200, "{\"data\":[" + string.Join(",", data) + "]}");
    }

    private FakeReply LogEvents(RecordedRequest request)
    {
        if (!FakeJson.IsAuthorized(request))
        {
            return Unauthorized();
        }

        if (FakeJson.Body(request) is not JsonObject body || body["events"] is not JsonArray sent)
        {
            return BadPayload("INVALID_PAYLOAD_EVENTS");
        }

        var data = new List<string>();
        lock (gate)
        {
            foreach (var item in sent)
            {
                if (item is not JsonObject logged)
                {
                    continue;
                }

                events.Add((JsonObject)logged.DeepClone());
                var name = logged["experiment"]?.GetValue<string>() ?? string.Empty;
                var payload = logged["eventPayload"]?.GetValue<string>();
                var handedOut = elements.TryGetValue(name, out var element) ? JsonNode.Parse(element)?["eventPayload"]?.GetValue<string>() : null;
                var known = handedOut is not null;
                var valid = known && payload == handedOut;
                data.Add(valid
                    ? "{\"experiment\":" + FakeJson.Quote(name) + ",\"success\":true}"
                    : "{\"experiment\":" + FakeJson.Quote(name) + ",\"success\":false,\"error\":" + FakeJson.Quote(known ? "INVALID_EVENT_PAYLOAD" : "EXPERIMENT_DOES_NOT_EXIST") + "}");
            }
        }

        return FakeReply.Json(200, "{\"data\":[" + string.Join(",", data) + "]}");
    }
}
