namespace Quorvel.Drak.Services.Log;

/// <summary>Release descriptor of the remote log package, also read by the appender's package lookup.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Drak.Services.Log";
    public const string PackageVersion = "2023.3.2";
}
