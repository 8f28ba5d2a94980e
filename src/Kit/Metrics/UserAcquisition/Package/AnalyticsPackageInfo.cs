namespace Quorvel.Metrics.UserAcquisition.Analytics.Engine;

/// <summary>Release descriptor of the analytics bridge of install attribution.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Metrics.UserAcquisition.Analytics.Engine";
    public const string PackageVersion = "2023.3.2";
}
