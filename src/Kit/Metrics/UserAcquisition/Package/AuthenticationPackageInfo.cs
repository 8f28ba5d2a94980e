namespace Quorvel.Metrics.UserAcquisition.Authentication.Engine;

/// <summary>Release descriptor of the sign-in bridge of install attribution.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Metrics.UserAcquisition.Authentication.Engine";
    public const string PackageVersion = "2023.3.2";
}
