/*
 * Writes the session's network and account id and the device's client id into a request, all as
 * text. Unlike PlayerIdStandardPropsStrategy, it takes the network from the session and does not
 * require a player id.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Platform;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>The older form, keyed by the player-account id: "overrideSnid", "yelmid", "clientId".</summary>
public class Draft4StandardPropsStrategy : StandardPropsStrategyBase
{
    private readonly ServiceClientBase serviceClient;
    private readonly DeviceInfoBase deviceInfo;

    public Draft4StandardPropsStrategy(ServiceClientBase serviceClient)
        : this(serviceClient, DeviceInfo.Instance)
    {
    }

    public Draft4StandardPropsStrategy(ServiceClientBase serviceClient, DeviceInfoBase deviceInfo)
    {
        this.serviceClient = serviceClient;
        this.deviceInfo = deviceInfo;
    }

    public override bool Write(JsonFragment request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Checked before the first Put, so a false answer leaves the request untouched instead of
        // half written.
        if (!Preconditions.NotNull(serviceClient.Session, "serviceClient.Session"))
        {
            return false;
        }

        // The cast sends the number, not the name, and the invariant culture keeps the text
        // independent of the machine's settings.
        request.Put("overrideSnid", ((int)serviceClient.Session!.Snid).ToString(CultureInfo.InvariantCulture));
        request.Put("yelmid", serviceClient.Session!.Yelmid.ToString());
        request.Put("clientId", ((int)deviceInfo.ClientId).ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
