using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>As the default form, attributed to the identity service's game-account network ("47").</summary>
public class YelmisStandardPropsStrategy : PlayerIdStandardPropsStrategy
{
    public YelmisStandardPropsStrategy(ServiceClientBase serviceClient)
        : this(serviceClient, DeviceInfo.Instance)
    {
    }

    public YelmisStandardPropsStrategy(ServiceClientBase serviceClient, DeviceInfoBase deviceInfo)
        : base(serviceClient, deviceInfo, Snid.YelmisGameAccount)
    {
    }
}
