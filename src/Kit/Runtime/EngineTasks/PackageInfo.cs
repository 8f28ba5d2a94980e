/*
 * Holds name and version constants, which C# compiles into their users.
 */
namespace Quorvel.Core.Tasks.Engine;

public static class PackageInfo
{
    public const string PackageName = "Quorvel.Core.Tasks.Engine";
    public const string PackageVersion = "2023.3.2";
}
