namespace Quorvel.Metrics.Analytics;

/// <summary>Release descriptor of the analytics package, reported by the package-version report.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Metrics.Analytics";
    public const string PackageVersion = "2023.3.2";
}
