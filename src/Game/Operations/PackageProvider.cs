using Platform.Storage;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Util;
using Tavrin.Operations.Analytics;
using Tavrin.Operations.Consent;
using Tavrin.Utilities;

namespace Tavrin.Operations;

/// <summary>
/// The game's one access point to the kit. Only what the screens and the board need is here yet: the
/// install-attribution service, the player id, the terms manager and a web client; the kit's container
/// replaces it. <see cref="Instance"/> is the current scene's, which in the game lives as long as the process.
/// </summary>
public sealed class PackageProvider
{
    private static readonly PerScene<PackageProvider> Instances = new(static () => new PackageProvider());

    private TosPpManager? tosPpManager;
    private ThreadDispatcherBase? engineDispatcher;
    private WebClientBase? webClient;
    private string playerId = "0";

    public static PackageProvider Instance => Instances.Current;

    /// <summary>The same object on every call.</summary>
    public UserAcquisitionService UserAcquisitionService { get; } = new();

    /// <summary>The signed-in player's id in decimal, "0" while there is no account; sign-in is not wired yet.</summary>
    public string PlayerId
    {
        get => playerId;
        set => playerId = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Made on first use over the stored preferences; tests put in one of their own.</summary>
    public TosPpManager TosPpManager
    {
        get => tosPpManager ??= new TosPpManager(StoredPreferences.Current);
        set => tosPpManager = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Makes the web client on first use; until the start-up builds the kit's container, an engine web
    /// client with the default network settings on <see cref="EngineDispatcher"/>.
    /// </summary>
    public Func<WebClientBase>? WebClientFactory { get; set; }

    /// <summary>Runs work on the engine thread, at once there and at the next frame from elsewhere. Made on first use, on the engine thread.</summary>
    public ThreadDispatcherBase EngineDispatcher
    {
        get => engineDispatcher ??= new EngineThreadDispatcher();
        set => engineDispatcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The web client; its requests complete on the engine thread.</summary>
    public WebClientBase WebClient =>
        webClient ??= WebClientFactory?.Invoke() ?? new EngineWebClient(new NetSettings.Builder().Build(), EngineDispatcher);
}
