namespace Quorvel.Metrics.UserAcquisition.EOS.Engine;

/// <summary>Release descriptor of the experiment-backed attribution adapters.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Metrics.UserAcquisition.EOS.Engine";
    public const string PackageVersion = "2023.3.2";
}
