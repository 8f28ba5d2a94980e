using Platform.Storage;
using Tavrin.Operations.Analytics;
using Tavrin.Operations.Consent;
using Tavrin.Utilities;

namespace Tavrin.Operations;

/// <summary>
/// The game's one access point to the kit. Only what the board needs is here yet: the install-attribution
/// service and the player id; the kit's container replaces it. <see cref="Instance"/> is the current
/// scene's, which in the game lives as long as the process.
/// </summary>
public sealed class PackageProvider
{
    private static readonly PerScene<PackageProvider> Instances = new(static () => new PackageProvider());

    public static PackageProvider Instance => Instances.Current;

    /// <summary>The same object on every call.</summary>
    public UserAcquisitionService UserAcquisitionService { get; } = new();

    /// <summary>"0" while there is no account; sign-in is not wired yet.</summary>
    public string PlayerId => "0";

    /// <summary>Made on first use over the stored preferences; tests put in one of their own.</summary>
    public TosPpManager TosPpManager
    {
        get => tosPpManager ??= new TosPpManager(StoredPreferences.Current);
        set => tosPpManager = value ?? throw new ArgumentNullException(nameof(value));
    }

    private TosPpManager? tosPpManager;
}
