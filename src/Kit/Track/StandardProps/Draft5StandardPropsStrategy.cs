using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>The default form, keyed by the player id and attributed to the maker's own network ("18").</summary>
public class Draft5StandardPropsStrategy : PlayerIdStandardPropsStrategy
{
    public Draft5StandardPropsStrategy(ServiceClientBase serviceClient)
        : this(serviceClient, DeviceInfo.Instance)
    {
    }

    public Draft5StandardPropsStrategy(ServiceClientBase serviceClient, DeviceInfoBase deviceInfo)
        : base(serviceClient, deviceInfo, Snid.Quorvel)
    {
    }
}
