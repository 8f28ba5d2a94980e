using Tavrin.Board.Score;

namespace Tavrin.Board;

/// <summary>
/// What a win asks of the daily challenge's records: whether the day was already won (the trophy
/// popup shows only for a first win) and recording the win.
/// </summary>
public interface IDailyChallengeWins
{
    bool IsAlreadyWon(int dcSeed);

    void GameWon(int dcSeed, CurrentGameScore score);
}
