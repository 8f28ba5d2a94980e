/*
 * Supplies texts for DeviceControllerInfo.ApiMethod, which is a plain string and accepts other
 * texts unchecked.
 */
namespace Quorvel.Core.Platform;

/// <summary>How an input device was detected.</summary>
public static class DeviceInfoApiMethod
{
    public const string EngineInputSystem = "engine-inputsystem";
    public const string EngineLegacyInputManager = "engine-legacy";
    public const string NativeWMI = "native-wmi";
    public const string Other = "other";
}
