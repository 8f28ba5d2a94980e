/*
 * Implements each report as an empty method, so callers can report without a null check.
 * GameScoreKeeper starts out with the shared Instance and takes another object through its Reports
 * property. The type holds no state and its private constructor keeps outside code from making
 * more, so sharing Instance mixes nothing between callers.
 */
using Tavrin.Board.Score;

namespace Tavrin.Board.Reports;

/// <summary>Reports nothing: what a board or score keeper uses until the scene connects it.</summary>
public sealed class SilentBoardReports : IBoardReports
{
    public static readonly SilentBoardReports Instance = new();

    private SilentBoardReports()
    {
    }

    public void GameStarted()
    {
    }

    public void GameEnded()
    {
    }

    public void GameWon()
    {
    }

    public void SendGameStart(bool complete, string from)
    {
    }

    public void SendGameStartSettings(string playableCards, string score)
    {
    }

    public void SendGameWon(CurrentGameScore score, int moveCount, long seed)
    {
    }

    public void SendGameFail(CurrentGameScore score, int moveCount, long seed)
    {
    }

    public void SendGameEndSeed(bool complete)
    {
    }

    public void SendNewGameClicked(bool complete)
    {
    }

    public void SendReplayGameClicked(bool complete)
    {
    }

    public void SendFirstMove(string type)
    {
    }
}
