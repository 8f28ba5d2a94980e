/*
 * Gives the package's name and version as constants, which referencing assemblies copy when they
 * compile.
 */
namespace Quorvel.Drak.Services.Track;

public static class PackageInfo
{
    public const string PackageName = "Quorvel.Drak.Services.Track";
    public const string PackageVersion = "2023.3.2";
}
