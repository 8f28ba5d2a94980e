namespace Quorvel.Drak.Services.Messaging;

/// <summary>Release descriptor of the messaging package, found by name by the release scan.</summary>
public static class PackageInfo
{
    public const string PackageName = "Quorvel.Drak.Services.Messaging";
    public const string PackageVersion = "2023.3.2";
}
