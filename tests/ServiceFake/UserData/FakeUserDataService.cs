using System.Text.Json.Nodes;

namespace ServiceFake.UserData;

/// <summary>
/// The user-data route of the fake: the state of each player's personal-data request, answered nested by
/// player id, then app id, with only the attributes asked for that it holds.
/// </summary>
/// <remarks>
/// <code>
/// var userData = FakeUserDataService.AddTo(fake);
/// userData.Request(4242, "app-1", "pending_delete");          // POST /userdata/getUserAttributesV2
/// userData.Request(4242, "app-1", "delete", "COPPA");
/// </code>
/// A request without authorisation gets 401; a body that is not an object of the three text lists
/// "appIds", "userAttrs" and "yelmids" gets 400. Players and apps it does not know are left out of the reply.
/// </remarks>
public sealed class FakeUserDataService
{
    public const string Path = "/userdata/getUserAttributesV2";
    public const string StatusAttribute = "gdpr_request_status.status";
    public const string ComplianceTypeAttribute = "gdpr_request_status.compliance_type";

    private readonly object gate = new();
    private readonly Dictionary<(string Player, string App), Dictionary<string, string>> attributes = [];

    private FakeUserDataService()
    {
    }

    public static FakeUserDataService AddTo(FakeServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        var service = new FakeUserDataService();
        server.Route("POST", Path, service.Answer);
        return service;
    }

    /// <summary>The player's request stands at <paramref name="status"/>, of <paramref name="complianceType"/> when given.</summary>
    public FakeUserDataService Request(long playerId, string appId, string status, string? complianceType = null)
    {
        var values = new Dictionary<string, string> { [StatusAttribute] = status };
        if (complianceType is not null) values[ComplianceTypeAttribute] = complianceType;
        lock (gate) attributes[(playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), appId)] = values;
        return this;
    }

    private FakeReply Answer(RecordedRequest request)
    {
        if (!FakeJson.IsAuthorized(request)) return FakeReply.Json(401, "{\"error\":\"The request has no authorisation.\"}");
        if (FakeJson.Body(request) is not JsonObject body
            || Texts(body, "appIds") is not { } apps || Texts(body, "userAttrs") is not { } asked || Texts(body, "yelmids") is not { } players)
        {
            return FakeReply.Json(400, "{\"error\":\"The body is not the three lists appIds, userAttrs and yelmids.\"}");
        }

        var reply = new JsonObject();
        lock (gate)
        {
            foreach (var player in players)
            {
                var byApp = new JsonObject();
                foreach (var app in apps)
                {
                    if (!attributes.TryGetValue((player, app), out var held)) continue;
                    var values = new JsonObject();
                    foreach (var name in asked)
                        if (held.TryGetValue(name, out var value)) values[name] = value;
                    byApp[app] = values;
                }

                if (byApp.Count > 0) reply[player] = byApp;
            }
        }

        return FakeReply.Json(200, reply.ToJsonString());
    }

    // A list of texts only; anything else in it refuses the body.
    private static List<string>? Texts(JsonObject body, string name)
    {
        if (body[name] is not JsonArray list) return null;
        var texts = new List<string>();
        foreach (var item in list)
        {
            if (item is not JsonValue value || !value.TryGetValue<string>(out var text)) return null;
            texts.Add(text);
        }

        return texts;
    }
}
