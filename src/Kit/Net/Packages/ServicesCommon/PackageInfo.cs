/*
 * Holds the service package's name and version as compile-time constants.
 */
namespace Quorvel.Drak.Services.Common;

public static class PackageInfo
{
    public const string PackageName = "Quorvel.Drak.Services.Common";
    public const string PackageVersion = "2023.3.2";
}
