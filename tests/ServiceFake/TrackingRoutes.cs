using System.Text.Json;
using System.Text.Json.Nodes;

namespace ServiceFake;

/// <summary>
/// The tracking endpoints of the maker's services, as they answer a well-formed request: every batch of
/// "/track/events" and "/track/logBatch" accepted with code 200, every direct call "true", every multi call
/// one true per call. A request the fake cannot read gets the server's 400 error envelope.
/// </summary>
public static class TrackingRoutes
{
    public const string EventsPath = "/track/events";

    /// <summary>The direct classic calls, each answering the text "true".</summary>
    public static readonly IReadOnlyList<string> DirectPaths =
    [
        "/track/logCount", "/track/logCountDetail", "/track/logPerf", "/track/logLanguage", "/track/logNumFriends",
        "/track/logAppFriend", "/track/logDemographic", "/track/logAuth", "/track/logVisit", "/track/logVisitSendKey",
        "/track/logSession", "/track/logInstall", "/track/logPreInstall", "/track/logPreinstallSendkey",
        "/track/logInstallSendKey", "/track/logUninstall", "/track/logAssociate", "/track/logEncryptAssociate",
        "/track/logSocialNetworkTransition", "/track/logMilestone", "/track/logLevel", "/track/logMessageSendKey",
        "/track/logMessage", "/track/logMessageClickSendKey", "/track/logMessageClick", "/track/logSocial",
        "/track/logGoodsPurchase", "/track/logGoodsUse", "/track/logEconomy", "/track/logPayment", "/track/logUserAgent",
    ];

    /// <summary>Adds every tracking route; the returned server is the same one.</summary>
    public static FakeServer RouteTracking(this FakeServer fake)
    {
        ArgumentNullException.ThrowIfNull(fake);
        fake.Route("POST", EventsPath, request => Batches(request, withRecords: false));
        fake.Route("POST", "/track/logBatch", request => Batches(request, withRecords: true));
        fake.Route("POST", "/track/logMulti", request => Flags(request, "data"));
        fake.Route("POST", "/track/logMultiCount", request => Flags(request, "logs"));
        foreach (var path in DirectPaths)
        {
            fake.Route("POST", path, FakeReply.Text(200, "true"));
        }

        fake.Route("POST", "/track/buildSendKey", FakeReply.Text(200, "send-key-1"));
        fake.Route("POST", "/track/rebuildSendKey", FakeReply.Text(200, "send-key-2"));
        fake.Route("POST", "/track/getAnalyticsFlow", FakeReply.Json(200, "{\"data\":{\"analyticsFlow\":\"default\"}}"));
        fake.Route("POST", "/track/getSandboxAndAnalyticsFlow", FakeReply.Json(200, "{\"data\":{\"analyticsFlow\":\"default\",\"isSandbox\":false}}"));
        return fake;
    }

    /// <summary>Every record the server received at "/track/events", in arrival order, as the JSON text it was sent as.</summary>
    public static IReadOnlyList<string> ReceivedRecords(this FakeServer fake)
    {
        ArgumentNullException.ThrowIfNull(fake);
        var records = new List<string>();
        foreach (var request in fake.RequestsTo("POST", EventsPath))
        {
            if (Parse(request) is not { } body || body["batches"] is not JsonArray batches)
            {
                continue;
            }

            foreach (var batch in batches)
            {
                if (batch?["records"] is JsonArray list)
                {
                    records.AddRange(list.Select(record => record?.ToJsonString() ?? "null"));
                }
            }
        }

        return records;
    }

    /// <summary>
    /// Every record the server got with the name of its unit, its batch's uuid and its index there; a unit sent
    /// again (its reply lost to a time-out, its batch replayed after a kill) comes again under the same name.
    /// </summary>
    public static IReadOnlyList<(string Unit, string Record)> ReceivedUnits(this FakeServer fake)
    {
        ArgumentNullException.ThrowIfNull(fake);
        var units = new List<(string, string)>();
        foreach (var request in fake.RequestsTo("POST", EventsPath))
        {
            if (Parse(request) is not { } body || body["batches"] is not JsonArray batches)
            {
                continue;
            }

            foreach (var batch in batches)
            {
                if (batch?["records"] is not JsonArray list)
                {
                    continue;
                }

                var uuid = batch["batchUuid"]?.ToJsonString() ?? "null";
                units.AddRange(list.Select(record => ($"{uuid}:{record?["index"]?.ToJsonString() ?? "null"}", record?.ToJsonString() ?? "null")));
            }
        }

        return units;
    }

    private static FakeReply Batches(RecordedRequest request, bool withRecords)
    {
        if (Parse(request) is not { } body || body["batches"] is not JsonArray batches)
        {
            return FakeReply.ErrorEnvelope(400, 400, "The tracking request is not readable.");
        }

        var results = new JsonArray();
        foreach (var batch in batches)
        {
            var result = new JsonObject
            {
                ["batchUuid"] = batch?["batchUuid"]?.GetValue<string>(),
                ["httpCode"] = 200,
            };
            if (withRecords)
            {
                result["records"] = new JsonArray();
            }

            results.Add(result);
        }

        var reply = new JsonObject { ["batches"] = batches.Count, ["batchResults"] = results };
        return FakeReply.Json(200, reply.ToJsonString());
    }

    private static FakeReply Flags(RecordedRequest request, string key)
    {
        if (Parse(request) is not { } body || body[key] is not JsonArray calls)
        {
            return FakeReply.ErrorEnvelope(400, 400, "The tracking request is not readable.");
        }

        return FakeReply.Json(200, "[" + string.Join(",", calls.Select(_ => "true")) + "]");
    }

    private static JsonObject? Parse(RecordedRequest request)
    {
        try
        {
            return JsonNode.Parse(request.BodyText) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
