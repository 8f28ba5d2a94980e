/*
 * Holds the network package's name and version as compile-time constants.
 */
namespace Quorvel.Core.Net;

public static class PackageInfo
{
    public const string PackageName = "Quorvel.Core.Net";
    public const string PackageVersion = "2023.3.2";
}
