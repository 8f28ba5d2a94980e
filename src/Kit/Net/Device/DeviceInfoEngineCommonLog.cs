namespace Quorvel.Core.Platform;

/// <summary>Names the logger of the engine device-information family.</summary>
public sealed class DeviceInfoEngineCommonLog
{
}
