namespace Quorvel.Authentication;

/// <summary>Release descriptor of the sign-in package, found by name by the release scan.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Authentication";
    public const string PackageVersion = "2023.3.2";
}
