/*
 * Describes a cold start to the track service as a series of small facts about the load, the
 * package, the device and its hardware. ReportColdStart drives it: it picks a device info source,
 * then passes one fact after another to Report, using the helpers for hardware that comes in lists
 * and for values that need converting. Missing data is handled per fact: some facts are skipped,
 * others go out with a null or a fallback such as "0x0". The instance supplies the device info,
 * app version and client settings, and nothing here assigns them.
 */
using System.Globalization;
using Quorvel.Core.Platform;

namespace Quorvel.Drak.Services.Track;

// The facts a cold start reports, in their fixed order; each is queued at once, nobody waits for it.
public partial class TrackAppLoadIdProvider
{
    public const string TrackPackageName = "track";
    public const string TrackPackageVersion = "2023.3.2";
    public const string TrackPackageLanguage = "csharp";
    public const string DemographicsSurfaceLocation = "appLoadId-metadata";
    /// <summary>
    /// Sent in place of notch coordinates when the display has no notch frame or one without area.
    /// </summary>
    public const string NoNotch = "no_notch";

    /// <summary>
    /// Order matters: the facts are handed over in the order of the statements below, so a new one
    /// changes the sequence for those after it. Without a track service it returns before any
    /// device information is read.
    /// </summary>
    private void ReportColdStart(
        TrackServiceBase trackService, long previousColdAppLoadId, long serverLoadId, long coldCount, string? action, bool analyticsTriggered)
    {
        if (trackService is null)
        {
            return;
        }

        // A device info held by the instance wins over the shared one.
        var device = deviceInfo ?? DeviceInfo.Instance;
        // The id sent here is the one passed in as the previous cold load's, next to the action
        // and trigger flag of this call.
        Report(trackService, new YelmTrackColdAppLoadId(analyticsTriggered) { ColdAppLoadId = previousColdAppLoadId, Action = action });
        Report(trackService, new YelmTrackServerLoadId { ServerLoadId = serverLoadId });
        Report(trackService, new YelmTrackPackageVersion
        {
            PackageName = TrackPackageName,
            PackageVersion = TrackPackageVersion,
            Language = TrackPackageLanguage,
            SdkType = YelmTrackPackageVersion.ESdkType.Drak,
        });
        Report(trackService, new YelmTrackClientBuildVersion { ClientBuildVersion = appVersion });
        // Without an OS version the whole fact is dropped, the OS name included.
        if (device.OperatingSystemVersion is { } osVersion)
        {
            Report(trackService, new YelmTrackClientOsVersion
            {
                ClientOsVersion = osVersion.ToString().ToLowerInvariant(),
                ClientOs = device.OperatingSystem,
            });
        }

        // Invariant lower-casing keeps the text the same whatever the device's culture, for
        // example under Turkish rules for the letter I.
        Report(trackService, new YelmTrackClientPlatform { ClientPlatform = device.Platform.ToString().ToLowerInvariant() });
        Report(trackService, new YelmTrackDeviceId { DeviceId = device.DeviceUniqueIdentifier });
        // A null manufacturer stays null, and the fact is still sent.
        Report(trackService, new YelmTrackClientMake { ClientMake = device.Manufacturer?.ToLowerInvariant() });
        Report(trackService, new YelmTrackClientModelVersion { ClientModelVersion = device.DeviceModel });
        Report(trackService, new YelmTrackClientNetworkCarrier { ClientNetworkCarrier = device.CarrierName });
        Report(trackService, new YelmTrackClientNetworkConnection { ClientNetworkConnection = device.ConnectionType });
        Report(trackService, new YelmTrackColdAppLoadCounter { ColdAppLoadCounter = coldCount });
        Report(trackService, new YelmTrackDeviceMemoryCapacityBytes { DeviceMemoryCapacityBytes = Invariant(device.DeviceMemoryMB) });
        // Time zone and language are left out when null, empty or the unknown marker, so that
        // marker is not reported as a real value.
        if (IsKnown(device.TimeZone))
        {
            Report(trackService, new YelmTrackTimeZone { TimeZone = device.TimeZone });
        }

        if (IsKnown(device.PreferredLanguage))
        {
            // Turns a language tag into underscore form: "en-US" becomes "en_US".
            Report(trackService, new YelmTrackDeviceLocale { DeviceLang = device.PreferredLanguage.Replace('-', '_') });
        }

        Report(trackService, new YelmTrackDeviceCpuProfile
        {
            Brand = device.CPUManufacturerName,
            Architecture = device.CPUArchitectureName,
            Name = device.CPUProcessorName,
            MaxClockSpeedMegaHertz = Invariant(device.CPUMaxClockSpeedInMhz),
            NumberLogicalProcessors = device.CPUNumberOfLogicalCores,
        });
        ReportRam(trackService, device.PhysicalMemoryInfos);
        Report(trackService, DisplayReport(device));
        Report(trackService, new YelmTrackClientMemory { ClientMemory = Invariant(device.RemainingMemoryMB) });
        Report(trackService, new YelmTrackClientModel { Model = ClientModel(device) });
        // Architecture and memory type are cast by number, so the device enums and the track enums
        // must keep the same numbering from 1 to 11. C# does not check such casts, hence the range
        // test: 0 or 12 becomes Unknown instead of an undefined enum value.
        Report(trackService, new YelmTrackDeviceGpuProfile
        {
            Architecture = InRange((int)device.GPUArchitecture) ? (YelmTrackDeviceGpuProfile.EArchitecture)device.GPUArchitecture : YelmTrackDeviceGpuProfile.EArchitecture.Unknown,
            Brand = device.GPUManufacturer,
            Name = device.GPUName,
            VideoMemoryType = InRange((int)device.GPUMemoryType) ? (YelmTrackDeviceGpuProfile.EVideoMemoryType)device.GPUMemoryType : YelmTrackDeviceGpuProfile.EVideoMemoryType.Unknown,
            VideoRamBytes = device.GPUMemorySize,
        });
        Report(trackService, new YelmTrackDeviceGpuDriver
        {
            Brand = device.GPUManufacturer,
            DriverVersion = device.GPUDriverVersion,
            DisplayDrivers = device.GPUDriverList,
        });
        Report(trackService, new YelmTrackDeviceGraphicsApi
        {
            GraphicsApiName = device.GraphicsApiName,
            DriverVersionNumber = device.GraphicsApiVersion,
            FeatureLevel = device.GraphicsApiFeatureLevel,
        });
        ReportControllers(trackService, device.DeviceControllerInfos);
        ReportAudio(trackService, device);
        ReportStorage(trackService, device.DeviceStorageInfos);
        Report(trackService, new YelmTrackGoogleAid { GoogleAid = device.GoogleAdvertisingId });
        // SourceAppId is null when the client or its settings are missing; the fact is sent all
        // the same.
        Report(trackService, new YelmTrackPlayerDemographics
        {
            SourceLocation = YelmTrackPlayerDemographics.ESourceLocation.Internal,
            SurfaceLocation = DemographicsSurfaceLocation,
            SourceAppId = serviceClient?.Settings?.QuorvelAppId,
        });
    }

    /// <summary>
    /// Builds the display fact without sending it. Numbers are formatted with the invariant
    /// culture, so the decimal point does not vary by device.
    /// </summary>
    internal static YelmTrackDeviceDisplay DisplayReport(DeviceInfoBase device)
    {
        var physical = device.MainDisplayPhysicalSize;
        // Diagonal by Pythagoras; the casts make the products double before they are added. A 3 by
        // 4 display gives 5 and is sent as "5.0"; an unknown physical size gives "0.0".
        var diagonal = physical is null ? 0 : Math.Sqrt((physical.Width * (double)physical.Width) + (physical.Height * (double)physical.Height));
        var notch = device.MainDisplayNotchFrame;
        // Both sides must be positive for the frame to count. The casts cut off fractions: a frame
        // at 100, 0 measuring 200.6 by 50 becomes "100_0_200_50".
        var notchText = notch is { Width: > 0, Height: > 0 }
            ? string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", (int)notch.X, (int)notch.Y, (int)notch.Width, (int)notch.Height)
            : NoNotch;
        return new YelmTrackDeviceDisplay
        {
            DisplayCount = Invariant(device.DisplayCount),
            VirtualScreenDimensionsPixels = Dimensions(device.VirtualScreenSize),
            PixelsPrimaryDisplay = Dimensions(device.MainDisplaySize),
            ScreenSizePixels = diagonal.ToString("F1", CultureInfo.InvariantCulture),
            ScreenDensityPPI = Invariant((int)device.MainDisplayDpi),
            RefreshRateHertz = device.MainDisplayRefreshRate,
            NotchSizePixels = notchText,
        };
    }

    /// <summary>
    /// Maps member by member, so the two enums need not share numbers, unlike the GPU casts. A
    /// memory type without an arm here is reported as Unknown until one is added.
    /// </summary>
    internal static YelmTrackDeviceRamProfile.EArchitecture RamArchitecture(MemoryType type) => type switch
    {
        MemoryType.Other => YelmTrackDeviceRamProfile.EArchitecture.Other,
        MemoryType.DRAM => YelmTrackDeviceRamProfile.EArchitecture.Dram,
        MemoryType.SynchronousDRAM => YelmTrackDeviceRamProfile.EArchitecture.Synchronous,
        MemoryType.CacheDRAM => YelmTrackDeviceRamProfile.EArchitecture.Cache,
        MemoryType.EDO => YelmTrackDeviceRamProfile.EArchitecture.Edo,
        MemoryType.EDRAM => YelmTrackDeviceRamProfile.EArchitecture.Edram,
        MemoryType.VRAM => YelmTrackDeviceRamProfile.EArchitecture.Vram,
        MemoryType.SRAM => YelmTrackDeviceRamProfile.EArchitecture.Sram,
        MemoryType.RAM => YelmTrackDeviceRamProfile.EArchitecture.Ram,
        MemoryType.ROM => YelmTrackDeviceRamProfile.EArchitecture.Rom,
        MemoryType.Flash => YelmTrackDeviceRamProfile.EArchitecture.Flash,
        MemoryType.EEPROM => YelmTrackDeviceRamProfile.EArchitecture.Eeprom,
        MemoryType.FEPROM => YelmTrackDeviceRamProfile.EArchitecture.Feprom,
        MemoryType.EPROM => YelmTrackDeviceRamProfile.EArchitecture.Eprom,
        MemoryType.CDRAM => YelmTrackDeviceRamProfile.EArchitecture.Cdram,
        MemoryType.RAM3D => YelmTrackDeviceRamProfile.EArchitecture.Ram3d,
        MemoryType.SDRAM => YelmTrackDeviceRamProfile.EArchitecture.Sdram,
        MemoryType.SGRAM => YelmTrackDeviceRamProfile.EArchitecture.Sgram,
        MemoryType.RDRAM => YelmTrackDeviceRamProfile.EArchitecture.Rdram,
        MemoryType.DDR => YelmTrackDeviceRamProfile.EArchitecture.Ddr,
        MemoryType.DDR2 => YelmTrackDeviceRamProfile.EArchitecture.Ddr2,
        MemoryType.DDR2FBDIMM => YelmTrackDeviceRamProfile.EArchitecture.Ddr2FbDimm,
        MemoryType.DDR3 => YelmTrackDeviceRamProfile.EArchitecture.Ddr3,
        MemoryType.FBD2 => YelmTrackDeviceRamProfile.EArchitecture.Fbd2,
        MemoryType.DDR4 => YelmTrackDeviceRamProfile.EArchitecture.Ddr4,
        _ => YelmTrackDeviceRamProfile.EArchitecture.Unknown,
    };

    /// <summary>
    /// Types without an arm fall to Other, not to an unknown value.
    /// </summary>
    internal static YelmTrackDeviceController.EControllerCategory ControllerCategory(DeviceControllerType type) => type switch
    {
        DeviceControllerType.Touch => YelmTrackDeviceController.EControllerCategory.Touch,
        DeviceControllerType.Mouse => YelmTrackDeviceController.EControllerCategory.Mouse,
        DeviceControllerType.Keyboard => YelmTrackDeviceController.EControllerCategory.Keyboard,
        DeviceControllerType.GameController => YelmTrackDeviceController.EControllerCategory.Controller,
        _ => YelmTrackDeviceController.EControllerCategory.Other,
    };

    /// <summary>
    /// Sends one fact per memory module present; a null array sends nothing.
    /// </summary>
    private static void ReportRam(TrackServiceBase trackService, PhysicalMemoryInfo?[]? infos)
    {
        if (infos is null)
        {
            return;
        }

        for (var i = 0; i < infos.Length; i++)
        {
            if (infos[i] is not { } ram)
            {
                continue;
            }

            // The position is the array index plus one and is not closed up over null entries: for
            // module, null, module the facts carry 1 and 3.
            Report(trackService, new YelmTrackDeviceRamProfile
            {
                RelativePosition = i + 1,
                Brand = ram.RamManufacturerName,
                Name = ram.RamName,
                Architecture = RamArchitecture(ram.RamType),
                CapacityBytes = Invariant(ram.RamSize),
                Speed = Invariant(ram.RamSpeed),
            });
        }
    }

    /// <summary>
    /// Groups controllers by type and sends at most one fact per pass over the type list, so
    /// several gamepads share a single report.
    /// </summary>
    private static void ReportControllers(TrackServiceBase trackService, DeviceControllerInfo?[]? controllers)
    {
        if (controllers is null)
        {
            return;
        }

        // Walking the enum in ascending order makes the sequence of facts independent of the order
        // in the array. A controller whose type value is not defined in the enum matches no pass
        // and goes unreported.
        foreach (var type in Enum.GetValues<DeviceControllerType>().Order())
        {
            var ofType = controllers.Where(c => c is not null && c.DeviceControllerType == type).Select(c => c!).ToList();
            if (ofType.Count == 0)
            {
                continue;
            }

            // API methods are de-duplicated by exact, case-sensitive comparison, while the names
            // below are not. Two pads named "Pad" that both use "A" give "A" as the method and
            // "Pad_Pad" as the name.
            var apiMethods = string.Join("_", ofType.Select(c => c.ApiMethod).Distinct(StringComparer.Ordinal));
            var report = new YelmTrackDeviceController
            {
                ControllerCategory = ControllerCategory(type),
                ControllerName = string.Join("_", ofType.Select(c => c.DeviceControllerName)),
            };
            // If the joined text is empty, ApiMethod keeps its default instead of being set to an
            // empty string.
            if (apiMethods.Length > 0)
            {
                report.ApiMethod = apiMethods;
            }

            Report(trackService, report);
        }
    }

    /// <summary>
    /// Primary input, output and channels are reported only along with a non-empty device list.
    /// </summary>
    private static void ReportAudio(TrackServiceBase trackService, DeviceInfoBase device)
    {
        var devices = device.AudioDevices?.ToList();
        // The pattern also fails on null, so a missing list and an empty one both end here.
        if (devices is not { Count: > 0 })
        {
            return;
        }

        Report(trackService, new YelmTrackDeviceAudio
        {
            DeviceList = string.Join(", ", devices),
            PrimaryInputDevice = device.AudioPrimaryInputDevice,
            PrimaryOutputDevice = device.AudioPrimaryOutputDevice,
            AudioChannel = device.AudioPrimaryOutputChannels,
        });
    }

    private static void ReportStorage(TrackServiceBase trackService, ICollection<DeviceStorageInfo>? storages)
    {
        if (storages is not { Count: > 0 })
        {
            return;
        }

        // Counts null entries too, so it matches the highest position the loop can reach.
        var count = Invariant(storages.Count);
        var position = 0;
        foreach (var storage in storages)
        {
            // Advanced before the null check, so a skipped entry still uses up its place: for
            // drive, null, drive the facts say 1 of 3 and 3 of 3.
            position++;
            if (storage is null)
            {
                continue;
            }

            Report(trackService, new YelmTrackDeviceStorageProfile
            {
                Value = position,
                Attribute = count,
                InternalOrExternal = storage.IsExternalStorage
                    ? YelmTrackDeviceStorageProfile.EInternalOrExternal.External
                    : YelmTrackDeviceStorageProfile.EInternalOrExternal.Internal,
                TotalSizeBytes = storage.TotalSizeInBytes,
                RemainingSizeBytes = storage.RemainingSizeInBytes,
            });
        }
    }

    /// <summary>
    /// Picks the first non-empty text from the engine's model, the device's model and the unknown
    /// marker, so the result is never null or empty as long as that marker has text.
    /// </summary>
    private string ClientModel(DeviceInfoBase device)
    {
        string? engine = null;
        // A failing engine lookup must not stop the facts that follow in ReportColdStart, so the
        // exception ends here and engine stays null.
        try
        {
            engine = EngineDeviceModel();
        }
        catch (Exception)
        {
            // No engine text: the device's own model answers instead.
        }

        if (!string.IsNullOrEmpty(engine))
        {
            return engine;
        }

        return string.IsNullOrEmpty(device.DeviceModel) ? DeviceInfoConstants.UnknownValue : device.DeviceModel;
    }

    /// <summary>
    /// The marker is compared exactly, so a differently cased spelling counts as known.
    /// </summary>
    private static bool IsKnown(string? value) =>
        !string.IsNullOrEmpty(value) && !string.Equals(value, DeviceInfoConstants.UnknownValue, StringComparison.Ordinal);

    /// <summary>
    /// Limits for the numeric GPU casts; widen them only together with both pairs of enums.
    /// </summary>
    private static bool InRange(int value) => value is >= 1 and <= 11;

    /// <summary>
    /// Width comes first, as in "1920x1080"; a missing size becomes "0x0" instead of null.
    /// </summary>
    private static string Dimensions(Size? size) =>
        size is null ? "0x0" : string.Format(CultureInfo.InvariantCulture, "{0}x{1}", size.Width, size.Height);

    /// <summary>
    /// Serves numeric types other than int: 1.5 stays "1.5" even where the culture writes a comma.
    /// </summary>
    private static string Invariant(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>
    /// Chosen for int arguments, which avoids boxing them as IFormattable.
    /// </summary>
    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
