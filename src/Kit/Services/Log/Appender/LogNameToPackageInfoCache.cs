using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// Logger name to kit package: the nearest enclosing namespace that declares a <c>PackageInfo</c>, looked up
/// once per name for the first 1000 names.
/// </summary>
public static class LogNameToPackageInfoCache
{
    public const int Capacity = 1000;

    private static readonly AutoCache<string, (string Name, string Version)> Cache = new(ExtractPackageInfo, Capacity);

    public static void GetInfo(string logName, out string packageName, out string packageVersion)
    {
        ArgumentNullException.ThrowIfNull(logName);
        (packageName, packageVersion) = Cache[logName];
    }

    public static void Flush() => Cache.Flush();

    /// <summary>Cuts the name at its last dot until "prefix.PackageInfo" resolves; ("", "") when none does.</summary>
    internal static (string Name, string Version) ExtractPackageInfo(string logName)
    {
        var prefix = logName;
        for (var dot = prefix.LastIndexOf('.'); dot >= 0; dot = prefix.LastIndexOf('.'))
        {
            prefix = prefix[..dot];
            if (NamedClasses.Find(prefix + ".PackageInfo") is { } type)
            {
                return (SafeGetFieldValue(type, "PackageName") ?? string.Empty, SafeGetFieldValue(type, "PackageVersion") ?? string.Empty);
            }
        }

        return (string.Empty, string.Empty);
    }

    private static string? SafeGetFieldValue([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type, string field) =>
        NamedClasses.StaticText(type, field, BindingFlags.Public | BindingFlags.NonPublic);
}
