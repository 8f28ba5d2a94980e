/*
 * Names this package and its version as constants compiled into callers.
 */
namespace Quorvel.Core.Platform.Engine;

public static class PackageInfo
{
    public const string PackageName = "Quorvel.Core.Platform.Engine";
    public const string PackageVersion = "2023.3.2";
}
