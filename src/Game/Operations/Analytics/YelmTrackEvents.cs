using System.Globalization;
using Quorvel.Drak.Services.Track;
using Tavrin.Board.Score;
using Tavrin.Build;
using Tavrin.DailyChallenge;
using Vantrel.Core.Packages;

namespace Tavrin.Operations.Analytics;

/// <summary>
/// The catalogue of the game's analytics counts. Each operation builds its five-level taxonomy from fixed
/// texts and its arguments (the maker's analytics reads these texts) and sends one count, with the build
/// version as attribute, through the provider's <see cref="Tavrin.Scripts.Packages.Services.EventTrackerService"/>.
/// Engine thread only; nothing waits or fails visibly.
/// </summary>
public static partial class YelmTrackEvents
{
    private const string Games = "games";

    public static string? GetApplicationVersion() => BuildInfo.Version;

    public static void SendGameStart(bool complete, string from) =>
        Count(Games, "game_start", from, Complete(complete), DailyOrRandom(), null, CurrentSeed());

    public static void SendGameStartSettings(string playableCards, string score) =>
        Count(Games, "game_start_settings", null, playableCards, score, null, CurrentSeed());

    /// <summary>"games": "game_end" / "success" / duration:score:moves / daily or random; value the seed of the deal won.</summary>
    public static void SendGameWon(CurrentGameScore score, int moveCount, long seed) =>
        Count(Games, "game_end", "success", GameFigures(score, moveCount), DailyOrRandom(), null, seed);

    public static void SendGameFail(CurrentGameScore score, int moveCount, long seed) =>
        Count(Games, "game_end", "fail", GameFigures(score, moveCount), DailyOrRandom(), null, seed);

    public static void SendGameEndSeed(bool complete) =>
        Count(Games, "game_end_seed_info", Complete(complete), DailyOrRandom(), null, null, CurrentSeed());

    public static void SendNewGameClicked(bool complete) =>
        Count(Games, "new_game", "menu", Complete(complete), null, "click", null);

    public static void SendReplayGameClicked(bool complete) =>
        Count(Games, "replay", "menu", Complete(complete), null, "click", null);

    /// <summary>"games": "first_move" / type ("move" or "empty_slot"); value the current seed.</summary>
    public static void SendFirstMove(string type) =>
        Count(Games, "first_move", type, null, null, null, CurrentSeed());

    /// <summary>"hint": "button" / "not_available": the Hint button found nothing to show.</summary>
    public static void UndoNothingToShow() =>
        Count("hint", "button", "not_available", null, null, null, null);

    private static string Complete(bool complete) => complete ? "complete" : "incomplete";

    private static string DailyOrRandom() =>
        DailyChallengeManager.Instance.IsDailyChallengeFlowActive ? "daily_challenge" : "random";

    private static string GameFigures(CurrentGameScore score, int moveCount) =>
        string.Join(':', score.Duration.ToString(CultureInfo.InvariantCulture), score.Score.ToString(CultureInfo.InvariantCulture),
            moveCount.ToString(CultureInfo.InvariantCulture));

    private static long? CurrentSeed() => global::Tavrin.Board.Board.MainBoard?.GameEngine.GetSeedNumber();

    private static void Count(string counter, string? kingdom, string? phylum, string? cls, string? family, string? genus, long? value) =>
        PackageProvider.Instance.EventTrackerService.Track(counter, value, new Taxonomy(kingdom, phylum, cls, family, genus), GetApplicationVersion());
}
