using Tavrin.Operations.Analytics;

namespace Tavrin.Operations;

/// <summary>
/// The game's one access point to the kit. Only what the board needs is here yet: the install-attribution
/// service and the player id; the kit's container replaces it.
/// </summary>
public sealed class PackageProvider
{
    private static PackageProvider? instance;

    public static PackageProvider Instance => instance ??= new PackageProvider();

    /// <summary>The same object on every call.</summary>
    public UserAcquisitionService UserAcquisitionService { get; } = new();

    /// <summary>"0" while there is no account; sign-in is not wired yet.</summary>
    public string PlayerId => "0";
}
