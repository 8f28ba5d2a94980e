using System.Globalization;
using System.Security.Cryptography;

namespace ServiceFake.Compliance;

/// <summary>
/// The compliance routes of the fake: a new six-digit PIN for each request of a player it serves, in the
/// service's own reply form ({"status_code": 0, "data": {...}}), and the "Compliance.Player.Deleted" refusal.
/// </summary>
/// <remarks>
/// <code>
/// var compliance = FakeComplianceService.AddTo(fake, "app-1");
/// compliance.Serve(4242);                 // POST /compliance/v1/apps/app-1/players/4242/pin
/// compliance.Delete(4242);                // from now on 403 with category "Compliance.Player.Deleted"
/// ... compliance.PinsIssued(4242) ...
/// </code>
/// A request without authorisation is refused with 401 and "error_data" code 401.
/// </remarks>
public sealed class FakeComplianceService
{
    private readonly object gate = new();
    private readonly FakeServer server;
    private readonly Dictionary<long, List<string>> pins = [];
    private readonly HashSet<long> deleted = [];

    private FakeComplianceService(FakeServer server, string appId)
    {
        this.server = server;
        AppId = appId;
    }

    public string AppId { get; }

    /// <summary>The numeric app id the replies carry.</summary>
    public int GameAppId { get; set; } = 4242;

    public static FakeComplianceService AddTo(FakeServer server, string appId)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrEmpty(appId);
        return new FakeComplianceService(server, appId);
    }

    public string PinPath(long playerId) => FormattableString.Invariant($"/compliance/v1/apps/{AppId}/players/{playerId}/pin");

    /// <summary>Answers PIN requests for this player.</summary>
    public FakeComplianceService Serve(long playerId)
    {
        lock (gate) pins.TryAdd(playerId, []);
        server.Route("POST", PinPath(playerId), request => Pin(request, playerId));
        return this;
    }

    /// <summary>The player's account is gone: every later request is refused.</summary>
    public FakeComplianceService Delete(long playerId)
    {
        lock (gate) deleted.Add(playerId);
        return this;
    }

    /// <summary>The PINs handed out to the player, oldest first.</summary>
    public IReadOnlyList<string> PinsIssued(long playerId)
    {
        lock (gate) return pins.TryGetValue(playerId, out var list) ? [.. list] : [];
    }

    private FakeReply Pin(RecordedRequest request, long playerId)
    {
        if (!FakeJson.IsAuthorized(request))
        {
            return FakeReply.Json(401, "{\"status_code\":401,\"error_data\":{\"code\":401,\"message\":\"The request has no authorisation.\"}}");
        }

        string pin;
        lock (gate)
        {
            if (deleted.Contains(playerId))
            {
                return FakeReply.Json(403, FormattableString.Invariant(
                    $"{{\"status_code\":403,\"error_data\":{{\"code\":403,\"category\":\"Compliance.Player.Deleted\",\"message\":\"The player was deleted.\",\"details\":\"player {playerId}\"}}}}"));
            }

            pin = RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(CultureInfo.InvariantCulture);
            pins[playerId].Add(pin);
        }

        return FakeReply.Json(200, FormattableString.Invariant(
            $"{{\"status_code\":0,\"data\":{{\"app_id\":{GameAppId},\"player_id\":{playerId},\"pin\":\"{pin}\"}}}}"));
    }
}
