namespace Quorvel.Core.Platform;

/// <summary>One input device and how it was detected (a <see cref="DeviceInfoApiMethod"/> text).</summary>
public class DeviceControllerInfo
{
    public DeviceControllerInfo(DeviceControllerType type, string name, string apiMethod)
    {
        DeviceControllerType = type;
        DeviceControllerName = name;
        ApiMethod = apiMethod;
    }

    public DeviceControllerType DeviceControllerType { get; }

    public string DeviceControllerName { get; }

    public string ApiMethod { get; }
}
