/*
 * Reports which versions an app release is built from: the kit's release, the package descriptors
 * found through NamedClasses, and the engine. The session code calls the two Track methods when a
 * launch opens a new session and IsAppReleaseTracked says this app version is still unreported. It
 * then stores the app version as the marker, after the reports, so an exception escaping them
 * leaves the marker unwritten and the reports due again.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quorvel.Core;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;
using EngineApplication = global::Platform.Hosting.Application;

namespace Quorvel.Metrics.Analytics;

// The kit's release and package versions, reported once per app version when a new session starts.
public sealed partial class AnalyticsService
{
    private const string PackageTrackingAppVersionKey = "package_tracking_app_version";

    /// <summary>The kit's package descriptors: every class named "PackageInfo" of the kit's code, ordered by full name.</summary>
    internal static IEnumerable<Type> PackageDescriptors() => NamedClasses.PackageDescriptorNames.Select(name => NamedClasses.Find(name)!);

    private void TrackDrakReleaseVersion()
    {
        var release = DrakReleaseInfo.GetInfo();
        LogEvent(new YelmTrackDrakRelease
        {
            PackageLanguage = YelmTrackDrakRelease.EPackageLanguage.CSharp,
            PackageVersion = release.VersionStatString,
            IndividualPackageDetails = release.PackageStatString,
        }.ToTrackEvent());
    }

    private void TrackPackageVersions()
    {
        foreach (var descriptorName in NamedClasses.PackageDescriptorNames)
        {
            try
            {
                var descriptor = NamedClasses.Find(descriptorName)!;
                var name = StaticText(descriptor, "PackageName");
                var version = StaticText(descriptor, "PackageVersion");
                // StaticText gives null for a missing field or a value that is not a string; such
                // a descriptor is skipped rather than reported half filled.
                if (name is null || version is null)
                {
                    continue;
                }

                // The trailing dot makes "Quorvel.Core" match but not "QuorvelTools". A descriptor
                // without a namespace compares null with true and so counts as third party.
                var ours = descriptor.Namespace?.StartsWith("Quorvel.", StringComparison.Ordinal) == true;
                var report = new YelmTrackPackageVersion
                {
                    PackageName = name,
                    PackageVersion = version,
                    SdkType = ours ? YelmTrackPackageVersion.ESdkType.Drak : YelmTrackPackageVersion.ESdkType.Sdk3p,
                };
                if (ours)
                {
                    report.Language = "csharp";
                }

                LogEvent(report.ToTrackEvent());
            }
            catch (Exception)
            {
                // One unreadable descriptor costs only its own report.
            }
        }

        var engineVersion = EngineApplication.EngineVersion;
        LogEvent(new YelmTrackPackageVersion
        {
            PackageName = "engine_3d",
            PackageVersion = string.IsNullOrEmpty(engineVersion) ? "unknown" : engineVersion,
            SdkType = YelmTrackPackageVersion.ESdkType.Sdk3p,
        }.ToTrackEvent());
    }

    /// <summary>
    /// An ordinal comparison, so a stored "1.4" against a running "1.5" makes the reports due, and
    /// so does going back to "1.4" later.
    /// </summary>
    private bool IsAppReleaseTracked() =>
        string.Equals(Preferences!.GetString(GetPrefsKey(PackageTrackingAppVersionKey), string.Empty), Settings!.AppVersion, StringComparison.Ordinal);

    private void RecordThatAppReleaseHasBeenTracked()
    {
        Preferences!.SetString(GetPrefsKey(PackageTrackingAppVersionKey), Settings!.AppVersion);
        Preferences.Save();
    }

    /// <summary>
    /// GetValue(null) reads a static field without an instance. The attribute makes the trimmer
    /// keep the public fields, which reflection alone would not.
    /// </summary>
    private static string? StaticText([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type descriptor, string field) =>
        descriptor.GetField(field, BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string;
}
