namespace Quorvel.Metrics.UserAcquisition.Engine;

/// <summary>Release descriptor of the install-attribution package, found by name by the release scan.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Metrics.UserAcquisition.Engine";
    public const string PackageVersion = "2023.3.2";
}
