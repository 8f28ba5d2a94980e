using Platform.Net;
using Tavrin.Board.Engine;
using Tavrin.Build;
using Tavrin.Settings;

namespace Tavrin.SceneSetup;

/// <summary>What a scene may be given instead of the process-wide defaults; tests give their own stores.</summary>
public sealed class GameSceneOptions
{
    public SettingsManager? Settings { get; init; }

    /// <summary>Makes the board's rules engine; by default one over the stored preferences and the scene's clock.</summary>
    public Func<IGameShadowBoardSource, GameEngine>? EngineFactory { get; init; }

    /// <summary>Draws the win animation's scattering.</summary>
    public Random? WinRandom { get; init; }

    /// <summary>Quitting the application from the back key (and from the developer menu's data wipe).</summary>
    public Action? QuitApplication { get; init; }

    /// <summary>The build type of this run, when not the shipped one: development builds carry the daily challenge's developer menu.</summary>
    public BuildType? BuildConfiguration { get; init; }

    /// <summary>Another base address of the maker's services (the loopback fake); only builds other than production use it.</summary>
    public string? ServiceAddress { get; init; }

    /// <summary>The ad library fills every load with its house ad (the desktop game); otherwise loads wait for a test's answer.</summary>
    public bool HouseAds { get; init; }

    /// <summary>The internet reachability the ads helper reads; the platform's unless given (tests fix it).</summary>
    public Func<NetworkReachability>? Reachability { get; init; }
}
