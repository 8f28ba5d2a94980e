using Tavrin.Board.Score;

namespace Tavrin.Board;

/// <summary>Daily records that keep nothing: every day counts as not yet won.</summary>
public sealed class NoDailyChallengeWins : IDailyChallengeWins
{
    public bool IsAlreadyWon(int dcSeed) => false;

    public void GameWon(int dcSeed, CurrentGameScore score)
    {
    }
}
