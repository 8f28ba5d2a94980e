using System.Globalization;
using Quorvel.Core.Net;
using Quorvel.Drak.Services.Common;

namespace Tavrin.Operations.GDPR;

/// <summary>
/// Asks the maker's user-data service where the player's data request stands. The answer is nested by player
/// id, then app id; anything unexpected (transport, service error, another shape) reads as no request.
/// </summary>
public sealed class GdprStatusService
{
    public const string Path = "userdata/getUserAttributesV2";
    public const string ComplianceTypeAttribute = "gdpr_request_status.compliance_type";
    public const string StatusAttribute = "gdpr_request_status.status";
    public const string InternalError = "Internal error.";

    private readonly string appId;
    private readonly ServiceClientBase? serviceClient;
    private readonly Func<string> playerId;

    /// <param name="playerId">The signed-in player's id in decimal, read at each check.</param>
    public GdprStatusService(string appId, ServiceClientBase? serviceClient, Func<string> playerId)
    {
        this.appId = appId ?? throw new ArgumentNullException(nameof(appId));
        this.serviceClient = serviceClient;
        this.playerId = playerId ?? throw new ArgumentNullException(nameof(playerId));
    }

    public string AppId => appId;

    /// <summary>"COPPA" for a children's-privacy case; empty when the last answer named none.</summary>
    public string ComplianceType { get; private set; } = string.Empty;

    /// <summary>The status of the player's request; <see cref="GdprStatus.None"/> on any failure. The task never faults.</summary>
    public Task<GdprStatus> CheckGdprStatus()
    {
        ComplianceType = string.Empty;
        var id = long.TryParse(playerId(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        var player = id.ToString(CultureInfo.InvariantCulture);
        return GetUserAttributesV2([appId], [ComplianceTypeAttribute, StatusAttribute], [id])
            .ContinueWith(t => t.IsCompletedSuccessfully ? Read(t.Result, player) : GdprStatus.None,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>POSTs the three lists in this order: "appIds", "userAttrs", "yelmids" (ids as decimal text).</summary>
    public Task<UserDataQueryResult> GetUserAttributesV2(IReadOnlyList<string> appIds, IReadOnlyList<string> attrs, IReadOnlyList<long> yelmids)
    {
        ArgumentNullException.ThrowIfNull(appIds);
        ArgumentNullException.ThrowIfNull(attrs);
        ArgumentNullException.ThrowIfNull(yelmids);
        if (serviceClient is null) return Task.FromResult(new UserDataQueryResult("No service client.", null, null));
        var body = new Dictionary<string, object?>
        {
            ["appIds"] = appIds.ToList(),
            ["userAttrs"] = attrs.ToList(),
            ["yelmids"] = yelmids.Select(id => id.ToString(CultureInfo.InvariantCulture)).ToList(),
        };
        Task<ServiceClientResult<Dictionary<string, object?>>> sent;
        try
        {
            sent = serviceClient.RequestJson(Path, WebMethod.Post, body);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Task.FromResult(new UserDataQueryResult(InternalError, null, e));
        }

        return sent.ContinueWith(static t =>
        {
            if (!t.IsCompletedSuccessfully) return new UserDataQueryResult(InternalError, null, t.Exception?.GetBaseException());
            var reply = t.Result;
            return reply.IsSuccessful ? new UserDataQueryResult(reply.ResponseValue) : new UserDataQueryResult(InternalError, reply.ErrorInfo, null);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>"suspend", "pending_delete" and "delete" as the service writes them (exact case); anything else is none.</summary>
    public static GdprStatus StatusOf(string? text) => text switch
    {
        "suspend" => GdprStatus.Suspend,
        "pending_delete" => GdprStatus.PendingDelete,
        "delete" => GdprStatus.Delete,
        _ => GdprStatus.None,
    };

    private GdprStatus Read(UserDataQueryResult result, string player)
    {
        if (!result.IsSuccessful) return GdprStatus.None;
        if (!result.Results.TryGetValue(player, out var byPlayer) || byPlayer is not IDictionary<string, object?> apps) return GdprStatus.None;
        if (!apps.TryGetValue(appId, out var byApp) || byApp is not IDictionary<string, object?> attributes) return GdprStatus.None;
        if (!attributes.TryGetValue(StatusAttribute, out var status) || status is not string statusText) return GdprStatus.None;
        ComplianceType = attributes.TryGetValue(ComplianceTypeAttribute, out var type) && type is string typeText ? typeText : string.Empty;
        return StatusOf(statusText);
    }
}
