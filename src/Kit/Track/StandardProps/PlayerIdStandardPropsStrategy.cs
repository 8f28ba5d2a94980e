/*
 * Writes a sender identified by player id into a request, under a network that the derived class
 * fixes at construction. Draft5StandardPropsStrategy and YelmisStandardPropsStrategy differ only
 * in that network; the session and client id are read anew on each write.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>The forms keyed by the player id: "overrideSnid" (a fixed network), "playerId", "clientId", all as text.</summary>
public abstract class PlayerIdStandardPropsStrategy : StandardPropsStrategyBase
{
    private readonly ServiceClientBase serviceClient;
    private readonly DeviceInfoBase deviceInfo;
    private readonly string overrideSnid;

    protected PlayerIdStandardPropsStrategy(ServiceClientBase serviceClient, DeviceInfoBase deviceInfo, Snid network)
    {
        this.serviceClient = serviceClient;
        this.deviceInfo = deviceInfo;
        // Converted once, since the network does not change afterwards: the default form keeps
        // "18" for its lifetime.
        overrideSnid = ((int)network).ToString(CultureInfo.InvariantCulture);
    }

    public override bool Write(JsonFragment request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var checks = default(MultiPreconditions);
        checks.NotNull(serviceClient.Session, "serviceClient.Session");
        // Without a session the left side is null, and null == true is false, so this check fails
        // too instead of throwing.
        checks.True(serviceClient.Session?.HasPlayerId == true, "serviceClient.Session");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        request.Put("overrideSnid", overrideSnid);
        request.Put("playerId", serviceClient.Session!.PlayerId.ToString());
        request.Put("clientId", ((int)deviceInfo.ClientId).ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
