namespace Quorvel.Drak.Services.EOS;

/// <summary>Release descriptor of the experiment package, found by name by the release scan.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Drak.Services.EOS";
    public const string PackageVersion = "2023.3.2";
}
