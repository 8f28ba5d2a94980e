namespace Quorvel.Drak.Services.Identity;

/// <summary>Release descriptor of the identity package, found by name by the release scan.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Drak.Services.Identity";
    public const string PackageVersion = "2023.3.2";
}
