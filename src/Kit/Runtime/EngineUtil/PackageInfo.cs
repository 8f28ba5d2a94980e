/*
 * Holds name and version constants, which C# compiles into their users.
 */
namespace Quorvel.Core.EngineUtil;

public static class PackageInfo
{
    public const string PackageName = "Quorvel.Core.EngineUtil";
    public const string PackageVersion = "2023.3.2";
}
