/*
 * Holds the package's name and version as compile-time constants.
 */
namespace Quorvel.Core.Tasks;

public static class PackageInfo
{
    public const string PackageName = "Quorvel.Core.Tasks";
    public const string PackageVersion = "2023.3.2";
}
