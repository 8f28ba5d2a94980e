using Tavrin.Board.Score;

namespace Tavrin.Board.Reports;

/// <summary>
/// The moments of a game the board and its score keeper report to analytics and install attribution.
/// The core only names them; the start-up code connects them to the game's catalogue of counts and to
/// the attribution service. Every call is fire-and-forget.
/// </summary>
public interface IBoardReports
{
    /// <summary>Attribution: a deal was started.</summary>
    void GameStarted();

    /// <summary>Attribution: a deal was left or won.</summary>
    void GameEnded();

    /// <summary>Attribution: a deal was won.</summary>
    void GameWon();

    void SendGameStart(bool complete, string from);

    void SendGameStartSettings(string playableCards, string score);

    void SendGameWon(CurrentGameScore score, int moveCount, long seed);

    void SendGameFail(CurrentGameScore score, int moveCount, long seed);

    void SendGameEndSeed(bool complete);

    void SendNewGameClicked(bool complete);

    void SendReplayGameClicked(bool complete);

    /// <summary>The first move of a deal: "move" onto a column or foundation, "empty_slot" into a reserve cell.</summary>
    void SendFirstMove(string type);
}
