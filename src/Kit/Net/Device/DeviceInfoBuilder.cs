using System.Diagnostics.CodeAnalysis;
using Quorvel.Core.Util;

namespace Quorvel.Core.Platform;

/// <summary>
/// Chooses the platform's device information by class name, so builds without a platform class still link.
/// The desktop class comes first: on this machine it is the platform, and the Android class would need the
/// phone's Java bridge. Without either, <see cref="DeviceInfoDefault"/> answers (no data folder, no stored id).
/// </summary>
public class DeviceInfoBuilder
{
    public const string DesktopClassName = "Quorvel.Core.Platform.DeviceInfoEngineDesktop";
    public const string AndroidClassName = "Quorvel.Core.Platform.DeviceInfoEngineAndroid";

    [RequiresUnreferencedCode("Searches the loaded modules for the class by name.")]
    public static DeviceInfoBase ReflectPlatformDeviceInfo(string qualifiedTypeName) =>
        ReflectionHelper.TryResolve<DeviceInfoBase>(qualifiedTypeName, out var found) && found is not null
            ? found
            : new DeviceInfoDefault();

    public DeviceInfoBase Build()
    {
        var platform = NamedClasses.TryCreate<DeviceInfoBase>(DesktopClassName, out var desktop) && desktop is not null
            ? desktop
            : NamedClasses.TryCreate<DeviceInfoBase>(AndroidClassName, out var android) && android is not null
                ? android
                : new DeviceInfoDefault();
        try
        {
            platform.Initialize();
        }
        catch (Exception)
        {
            // A start-up hook that fails leaves the values it would have fetched at their defaults.
        }

        return platform;
    }

    public DeviceInfoBase BuildCaching(DeviceInfoBase? baseInstance) =>
        new DeviceInfoCacheDecorator(baseInstance ?? Build(), prePopulateCache: true);
}
