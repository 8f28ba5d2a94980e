namespace Quorvel.Drak.Services.Compliance;

/// <summary>Release descriptor of the compliance package, found by name by the release scan.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Drak.Services.Compliance";
    public const string PackageVersion = "2023.3.2";
}
