/*
 * Answers messaging calls from state held in memory, and lets a test set that state up and read
 * back what arrived. AddTo creates the service and registers the app-wide routes; AddPlayer,
 * TrackViews and AllowBackoff then add routes bound to given ids or addresses on the same server.
 * Each handler checks authorisation before it reads the body, touches the shared collections under
 * one lock, and builds its reply as JSON text. What one route stores feeds another: saved contacts
 * feed the e-mail lookup, back-offs feed the consent answers, view reports feed the metas. Batch
 * sends accept only players added through AddPlayer.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace ServiceFake.Messaging;

/// <summary>
/// The messaging routes of the fake, for the players it is told about: contacts per channel, e-mail consent
/// and back-off, opt-outs, single and batch sends, the in-app inbox and its read states, campaign states.
/// Replies use the messaging service's forms: {"status": 0} for writes, {"data": ...} for reads.
/// </summary>
/// <remarks>
/// <code>
/// var messaging = FakeMessagingService.AddTo(fake, "app-1");
/// messaging.AddPlayer(yelmid: 4242, playerId: 4242);
/// messaging.InboxJson = "{\"iam\":[...]}";            // the "data" of the next message pages
/// messaging.Campaigns["spring"] = 2;
/// </code>
/// A batch element for a player it does not know fails with {"status_code": 404, "error": {"code": 404, ...}};
/// a request without authorisation gets {"status": 401, "error": {"code": 401, ...}} with HTTP 401.
/// </remarks>
public sealed class FakeMessagingService
{
    /// <summary>
    /// Channels that get send and batch-send routes. "iam" is absent because it only has contact,
    /// inbox and view-report routes, which AddPlayer and TrackViews register by themselves.
    /// </summary>
    private static readonly string[] Channels = ["pn", "email", "a2u"];

    /// <summary>
    /// Guards the private collections below, since handlers and the test's own calls may touch them
    /// at the same time.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Kept so that routes can still be added after AddTo has returned.
    /// </summary>
    private readonly FakeServer server;
    /// <summary>
    /// Holds the playerId values given to AddPlayer, not the yelmids; BatchSend decides by this set
    /// which elements succeed.
    /// </summary>
    private readonly HashSet<long> players = [];
    private readonly Dictionary<(string Channel, long Yelmid), JsonObject> contacts = [];
    /// <summary>
    /// Keyed by player id. A player without an entry counts as (0, 0), so nothing has to be stored
    /// before the first read.
    /// </summary>
    private readonly Dictionary<long, (int Global, int App)> optOuts = [];
    private readonly HashSet<string> backedOff = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<JsonObject> readReports = [];
    private readonly List<(string Channel, JsonNode? Body)> sent = [];

    private FakeMessagingService(FakeServer server, string appId)
    {
        this.server = server;
        AppId = appId;
        Prefix = "/messaging/v1/app/" + appId;
    }

    public string AppId { get; }

    public string Prefix { get; }

    /// <summary>The "data" object of every message page.</summary>
    public string InboxJson { get; set; } = "{}";

    /// <summary>Campaign states by id.</summary>
    public Dictionary<string, int> Campaigns { get; } = [];

    /// <summary>The view reports taken in, as sent.</summary>
    public IReadOnlyList<JsonObject> ReadReports
    {
        get
        {
            // The list is copied, so reports arriving later do not change a result already handed
            // out. The objects in it are the stored ones, so editing one would show up in the
            // metas reply.
            lock (gate) return [.. readReports];
        }
    }

    /// <summary>Every send taken in (single ones as their body, batches as their array), with its channel.</summary>
    public IReadOnlyList<(string Channel, JsonNode? Body)> Sent
    {
        get
        {
            lock (gate) return [.. sent];
        }
    }

    public static FakeMessagingService AddTo(FakeServer server, string appId)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrEmpty(appId);
        var service = new FakeMessagingService(server, appId);
        server.Route("POST", service.Prefix + "/channel/email/consent", request => service.Consent(request, doubleOptIn: false));
        server.Route("POST", service.Prefix + "/channel/email/consent_v2", request => service.Consent(request, doubleOptIn: true));
        server.Route("GET", service.Prefix + "/campaign/status", service.CampaignStatus);
        // The lambda captures a loop variable that is new in each pass, so each route keeps its
        // own channel.
        foreach (var channel in Channels)
        {
            server.Route("POST", service.Prefix + "/channel/" + channel + "/batchsend", request => service.BatchSend(request, channel));
        }

        return service;
    }

    /// <summary>The contact stored for a player on a channel ("pn", "email", "iam"), as sent; none without one.</summary>
    public JsonObject? Contact(string channel, long yelmid)
    {
        // Cloned inside the lock, so the caller may edit the result without altering the stored
        // contact.
        lock (gate) return contacts.TryGetValue((channel, yelmid), out var contact) ? (JsonObject)contact.DeepClone() : null;
    }

    /// <summary>The back-off route of an address, given as its path segment the way the server decodes it.</summary>
    public FakeMessagingService AllowBackoff(string decodedSegment, string address)
    {
        // Registering the route backs nothing off by itself; the address is added only when an
        // authorised POST arrives. The segment serves to match the path, while the address is what
        // Consent later compares with the "email" of its body, so the two are given separately.
        server.Route("POST", Prefix + "/channel/email/address/" + decodedSegment + "/backoff", request =>
        {
            if (!FakeJson.IsAuthorized(request)) return Unauthorized();
            lock (gate) backedOff.Add(address);
            return Ok();
        });
        return this;
    }

    /// <summary>Serves this player's contacts, opt-outs, sends, inbox and read states.</summary>
    public FakeMessagingService AddPlayer(long yelmid, long playerId)
    {
        lock (gate) players.Add(playerId);
        // Contact and inbox paths carry the yelmid, opt-out and send paths the player id. With
        // AddPlayer(1, 2), the "pn" contact is saved at ".../channel/pn/id/1" but a message is
        // sent to ".../channel/pn/id/2/send".
        var contactPath = Prefix + "/channel/{0}/id/" + yelmid.ToString(CultureInfo.InvariantCulture);
        foreach (var channel in new[] { "pn", "email", "iam" })
        {
            var path = string.Format(CultureInfo.InvariantCulture, contactPath, channel);
            server.Route("PUT", path, request => SaveContact(request, channel, yelmid));
        }

        server.Route("GET", string.Format(CultureInfo.InvariantCulture, contactPath, "email"), request => EmailContact(request, yelmid));
        var optOutPath = FormattableString.Invariant($"{Prefix}/channel/email/id/{playerId}/optouts");
        server.Route("POST", optOutPath, request => SetOptOut(request, playerId));
        server.Route("GET", optOutPath, request => GetOptOut(request, playerId));
        foreach (var channel in Channels)
        {
            server.Route("POST", FormattableString.Invariant($"{Prefix}/channel/{channel}/id/{playerId}/send"), request => SendOne(request, channel));
        }

        var inbox = FormattableString.Invariant($"{Prefix}/channel/iam/id/{yelmid}");
        // InboxJson is read at each request, so a new value shows from the next page on. It is
        // pasted in unchecked and must itself be valid JSON.
        server.Route("GET", inbox + "/messages", request => FakeJson.IsAuthorized(request) ? FakeReply.Json(200, "{\"data\":" + InboxJson + "}") : Unauthorized());
        server.Route("GET", inbox + "/metas", Metas);
        return this;
    }

    /// <summary>Takes view reports of this message of the player's inbox.</summary>
    public FakeMessagingService TrackViews(long yelmid, int messageId)
    {
        server.Route("PUT", FormattableString.Invariant($"{Prefix}/channel/iam/id/{yelmid}/message/{messageId}/meta"), request =>
        {
            if (!FakeJson.IsAuthorized(request)) return Unauthorized();
            if (FakeJson.Body(request) is not JsonObject body) return Failure(400, 400, "The body is not an object.");
            // The id comes from the route and replaces any "message_id" in the body. Metas reads
            // it back from here, so it has to be set before the report is stored.
            body["message_id"] = messageId;
            lock (gate) readReports.Add(body);
            return Ok();
        });
        return this;
    }

    private static FakeReply Ok() => FakeReply.Json(200, "{\"status\":0}");

    /// <summary>
    /// The code appears both as "status" and inside "error", while the HTTP status is passed
    /// separately. Doubled braces stand for literal ones: Failure(404, 404, "No e-mail contact.")
    /// gives {"status":404,"error":{"code":404,"message":"No e-mail contact."}}.
    /// </summary>
    private static FakeReply Failure(int http, int code, string message) =>
        FakeReply.Json(http, FormattableString.Invariant($"{{\"status\":{code},\"error\":{{\"code\":{code},\"message\":{FakeJson.Quote(message)}}}}}"));

    private static FakeReply Unauthorized() => Failure(401, 401, "The request has no authorisation.");

    private FakeReply SaveContact(RecordedRequest request, string channel, long yelmid)
    {
        if (!FakeJson.IsAuthorized(request)) return Unauthorized();
        if (FakeJson.Body(request) is not JsonObject body) return Failure(400, 400, "The body is not an object.");
        // A second PUT replaces the whole contact; fields are not merged.
        lock (gate) contacts[(channel, yelmid)] = body;
        // Only "iam" answers with data, an inbox id derived from the yelmid: 4242 gives
        // "inbox-4242".
        return channel == "iam"
            ? FakeReply.Json(200, FormattableString.Invariant($"{{\"status\":0,\"data\":{{\"yelmid\":{yelmid},\"id\":\"inbox-{yelmid}\"}}}}"))
            : Ok();
    }

    private FakeReply EmailContact(RecordedRequest request, long yelmid)
    {
        if (!FakeJson.IsAuthorized(request)) return Unauthorized();
        JsonObject? contact;
        // Only the lookup needs the lock: a stored contact is replaced as a whole, never edited,
        // so it can be read afterwards.
        lock (gate) contacts.TryGetValue(("email", yelmid), out contact);
        if (contact is null) return Failure(404, 404, "No e-mail contact.");
        return FakeReply.Json(200, FormattableString.Invariant(
            $"{{\"data\":{{\"yelmid\":{yelmid},\"email\":{FakeJson.Quote(contact["email"]?.GetValue<string>())},\"locale\":{FakeJson.Quote(contact["locale"]?.GetValue<string>())}}}}}"));
    }

    /// <summary>
    /// Serves both consent routes, which differ only in the second flag. For an address not backed
    /// off, "consent" answers true and false, "consent_v2" true and true; for one backed off, both
    /// flags are false on either route.
    /// </summary>
    private FakeReply Consent(RecordedRequest request, bool doubleOptIn)
    {
        if (!FakeJson.IsAuthorized(request)) return Unauthorized();
        var email = FakeJson.Body(request)?["email"]?.GetValue<string>();
        if (string.IsNullOrEmpty(email)) return Failure(400, 400, "No e-mail address.");
        bool ask;
        lock (gate) ask = !backedOff.Contains(email);
        return FakeReply.Json(200, FormattableString.Invariant(
            $"{{\"status\":0,\"data\":{{\"ask_consent\":{(ask ? "true" : "false")},\"ask_double_consent\":{(ask && doubleOptIn ? "true" : "false")}}}}}"));
    }

    private FakeReply SetOptOut(RecordedRequest request, long playerId)
    {
        if (!FakeJson.IsAuthorized(request)) return Unauthorized();
        if (FakeJson.Body(request) is not JsonObject body || body["apps"] is not JsonArray apps) return Failure(400, 400, "No \"apps\".");
        lock (gate)
        {
            // Starts from the stored pair, so whatever the request leaves out keeps its value.
            // With (0, 1) stored, an empty "apps" and a global "opt_out" of 1 give (1, 1). Entries
            // for other apps are skipped, and the last one for this app wins.
            var (global, app) = optOuts.TryGetValue(playerId, out var known) ? known : (0, 0);
            foreach (var entry in apps)
            {
                if (entry?["app_id"]?.GetValue<string>() == AppId) app = entry["opt_out"]?.GetValue<int>() ?? app;
            }

            if (body["global"]?["opt_out"] is { } g) global = g.GetValue<int>();
            // Stored last, so a value of the wrong type, which throws above, leaves the old pair
            // untouched.
            optOuts[playerId] = (global, app);
        }

        // The field here is "status_code", not the "status" that Ok() writes.
        return FakeReply.Json(200, "{\"status_code\":0}");
    }

    private FakeReply GetOptOut(RecordedRequest request, long playerId)
    {
        if (!FakeJson.IsAuthorized(request)) return Unauthorized();
        (int Global, int App) state;
        // The reply puts a fixed "other-app" entry, opted out, ahead of this app's, so a client
        // has to pick its entry by "app_id" and not by position.
        lock (gate) state = optOuts.TryGetValue(playerId, out var known) ? known : (0, 0);
        return FakeReply.Json(200, FormattableString.Invariant(
            $"{{\"status\":0,\"data\":{{\"global\":{{\"opt_out\":{state.Global}}},\"apps\":[{{\"app_id\":\"other-app\",\"opt_out\":1}},{{\"app_id\":{FakeJson.Quote(AppId)},\"opt_out\":{state.App}}}]}}}}"));
    }

    private FakeReply SendOne(RecordedRequest request, string channel)
    {
        if (!FakeJson.IsAuthorized(request)) return Unauthorized();
        // The body is recorded without any check of its form, and the reply is the same whatever
        // it holds.
        lock (gate) sent.Add((channel, FakeJson.Body(request)));
        return Ok();
    }

    private FakeReply BatchSend(RecordedRequest request, string channel)
    {
        if (!FakeJson.IsAuthorized(request)) return Unauthorized();
        if (FakeJson.Body(request) is not JsonArray batch) return Failure(400, 400, "The body is not an array.");
        var data = new List<string>();
        lock (gate)
        {
            // Recorded before the elements are checked, so Sent also shows those answered with
            // 404.
            sent.Add((channel, batch.DeepClone()));
            foreach (var element in batch)
            {
                var recipient = element?["yelmid"]?.GetValue<string>();
                // NumberStyles.None takes digits only: "4242" parses, while "+4242", " 4242" and a
                // missing value do not and count as unknown. A failing element does not fail the
                // batch; the answers keep the order of the elements and the HTTP status stays 200.
                var known = long.TryParse(recipient, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && players.Contains(id);
                data.Add(known ? "{\"status_code\":0}" : "{\"status_code\":404,\"error\":{\"code\":404,\"message\":\"No contact for this player.\"}}");
            }
        }

        return FakeReply.Json(200, "{\"data\":[" + string.Join(",", data) + "]}");
    }

    private FakeReply Metas(RecordedRequest request)
    {
        if (!FakeJson.IsAuthorized(request)) return Unauthorized();
        var data = new List<string>();
        lock (gate)
        {
            // Reports are not filtered by player: each inbox's metas route lists all of them in
            // arrival order, and a message reported twice appears twice. A missing "global" is
            // written as false.
            foreach (var report in readReports)
            {
                data.Add(FormattableString.Invariant(
                    $"{{\"message_id\":{report["message_id"]},\"global\":{(report["global"]?.GetValue<bool>() == true ? "true" : "false")},\"read_status\":{{\"count\":{report["count"]},\"lastread\":{FakeJson.Quote(report["lastread"]?.GetValue<string>())}}}}}"));
            }
        }

        return FakeReply.Json(200, "{\"data\":[" + string.Join(",", data) + "]}");
    }

    private FakeReply CampaignStatus(RecordedRequest request)
    {
        if (!FakeJson.IsAuthorized(request)) return Unauthorized();
        // Takes the first "ids" parameter and cuts off its four-character "ids=" prefix; without
        // one the list is empty and so is the reply's object.
        var ids = request.Query.Split('&').Where(p => p.StartsWith("ids=", StringComparison.Ordinal)).Select(p => p[4..]).FirstOrDefault() ?? string.Empty;
        var states = new List<string>();
        lock (gate)
        {
            // Split before unescaping, so an escaped comma stays part of an id instead of
            // separating two.
            foreach (var id in ids.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString))
            {
                // Unknown ids are left out, not reported as errors: with "spring" at 2,
                // "ids=spring,other" yields {"spring":2} as the states.
                if (Campaigns.TryGetValue(id, out var state)) states.Add(FakeJson.Quote(id) + ":" + state.ToString(CultureInfo.InvariantCulture));
            }
        }

        return FakeReply.Json(200, "{\"data\":{\"campaigns_status\":{" + string.Join(",", states) + "}}}");
    }
}
