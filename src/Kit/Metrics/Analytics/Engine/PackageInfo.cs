namespace Quorvel.Metrics.Analytics.Engine;

/// <summary>Release descriptor of the analytics engine registration.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Metrics.Analytics.Engine";
    public const string PackageVersion = "2023.3.2";
}
