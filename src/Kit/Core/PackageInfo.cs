namespace Quorvel.Core;

/// <summary>Release descriptor of the core library, found by name by the release scan.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Core";
    public const string PackageVersion = "2023.3.2";
}
