using Tavrin.Build;

namespace Vantrel.Core.Packages;

/// <summary>
/// What a scene's kit container is built for: the run's build type (the shipped build is production) and,
/// outside production, another base address of the maker's services (the loopback fake in tests).
/// </summary>
public sealed record PackageOptions
{
    public BuildType BuildType { get; init; } = BuildInfo.getConfiguration();

    /// <summary>
    /// An absolute http(s) base address that replaces the settings' URL; ignored in production builds,
    /// since the player's session token goes wherever it points.
    /// </summary>
    public string? ServiceAddress { get; init; }

    public bool IsProductionBuild => BuildType == BuildType.PRODUCTION;
}
