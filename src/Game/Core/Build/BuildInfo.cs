using Platform.Content;

namespace Tavrin.Build;

/// <summary>
/// Which build this is. Version, build number and market come from the packaged "buildConfig"
/// resource, read once on first use; platform and build type are fixed in the build (the type is
/// production unless the TavrinBuildType build property chose DEBUG or ADHOC). A build
/// without the resource cannot run, so every use then fails the same way.
/// </summary>
public static class BuildInfo
{
    public const string deviceTypeIpad = "iPad";
    public const string PLAYER_PREF_BUILD_NUMBER = "BUILD_NUMBER";
    public const string PREVIOUS_BUILD_NUMBER_NOT_SET = "PREVIOUS_BUILD_NUMBER_NOT_SET";

    public static readonly string ANDROID_DEVICE_TYPE = "1";
    public static readonly string IPHONE_DEVICE_TYPE = "2";
    public static readonly string IPAD_DEVICE_TYPE = "3";
    public static readonly string AMAZON_DEVICE_TYPE = "4";
    public static readonly string previousBuildNumber = PREVIOUS_BUILD_NUMBER_NOT_SET;
    public static readonly string? languageCode;
    public static readonly string? androidDeviceId;
    public static readonly string? androidDeviceManufacturer;
    public static readonly string? androidDeviceModel;

    public static readonly BuildModel model = Load();

    public static string? Version => model.BuildVersion;

    public static string? BuildNumber => model.BuildNumber;

    public static DeviceType DeviceType => DeviceTypeOf(model);

    public static bool isEngineEditor => false;

    public static bool isAmazonMarket() => model.MarketType == MarketType.Amazon;

    public static bool isAndroid() => true;

    public static bool isIOS() => false;

    /// <summary>Production unless the build chose another type (the TavrinBuildType build property).</summary>
    public static BuildType getConfiguration() => Configured;

    public static bool isProductionBuild() => getConfiguration() == BuildType.PRODUCTION;

    public static bool isAdhocBuild() => getConfiguration() == BuildType.ADHOC;

    public static bool isDebugBuild() => getConfiguration() == BuildType.DEBUG;

    private const BuildType Configured =
#if TAVRIN_BUILD_DEBUG
        BuildType.DEBUG;
#elif TAVRIN_BUILD_ADHOC
        BuildType.ADHOC;
#else
        BuildType.PRODUCTION;
#endif

    internal static DeviceType DeviceTypeOf(BuildModel build) =>
        build.MarketType == MarketType.Amazon ? DeviceType.Amazon : DeviceType.Android;

    private static BuildModel Load()
    {
        var text = TextResources.Load(BuildModel.ResourceName)
            ?? throw new InvalidOperationException(
                $"The build configuration resource \"{BuildModel.ResourceName}\" is missing from {TextResources.Root}.");
        return BuildModel.Parse(text);
    }
}
