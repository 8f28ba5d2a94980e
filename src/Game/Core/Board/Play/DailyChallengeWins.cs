/*
 * Looks up and records daily wins through two delegates called at each use, so a manager or
 * coordinator that changes after construction is still picked up.
 */
using Tavrin.Board.Score;
using Tavrin.DailyChallenge;
using Tavrin.Utilities.Logging;

namespace Tavrin.Board;

/// <summary>The daily challenge's own records behind a board's win: the monthly progress and the coordinator.</summary>
public sealed class DailyChallengeWins : IDailyChallengeWins
{
    private readonly Func<DailyChallengeManager> manager;
    private readonly Func<DailyChallengeCoordinator?> coordinator;

    public DailyChallengeWins(Func<DailyChallengeManager> manager, Func<DailyChallengeCoordinator?> coordinator)
    {
        this.manager = manager ?? throw new ArgumentNullException(nameof(manager));
        this.coordinator = coordinator ?? throw new ArgumentNullException(nameof(coordinator));
    }

    public bool IsAlreadyWon(int dcSeed) => manager().MonthlyProgressKeeper.IsAlreadyWon(dcSeed);

    public void GameWon(int dcSeed, CurrentGameScore score)
    {
        // A missing coordinator only logs a warning and does not throw. With the board's default
        // wiring dcSeed is then 0, the board's fallback.
        if (coordinator() is { } daily) daily.GameWon(dcSeed, score);
        else Logger.Warn("DC Game Won: " + dcSeed + " not recorded: the scene has no daily challenge coordinator");
    }
}
