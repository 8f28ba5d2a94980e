using System.Globalization;
using Tavrin.Board.Score;
using Tavrin.DailyChallenge;

namespace Tavrin.Operations.Analytics;

/// <summary>
/// The catalogue of the game's analytics counts, as far as the board uses it. A stand-in: each call
/// records the count it would send (counter: kingdom/phylum/class/family/genus = value) instead of
/// sending it. Every operation is fire-and-forget.
/// </summary>
public static partial class YelmTrackEvents
{
    private const string Games = "games";

    public static void SendGameStart(bool complete, string from) =>
        Count(Games, "game_start", from, Complete(complete), DailyOrRandom(), null, CurrentSeed());

    public static void SendGameStartSettings(string playableCards, string score) =>
        Count(Games, "game_start_settings", null, playableCards, score, null, CurrentSeed());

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

    private static void Count(string counter, string? kingdom, string? phylum, string? cls, string? family, string? genus, long? value)
    {
        var taxonomy = string.Join('/', new[] { kingdom, phylum, cls, family, genus }.Select(level => level ?? "-"));
        var valueText = value is { } v ? " = " + v.ToString(CultureInfo.InvariantCulture) : string.Empty;
        OperationsRecord.Record($"track {counter}: {taxonomy}{valueText}");
    }
}
