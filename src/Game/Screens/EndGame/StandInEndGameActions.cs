using Tavrin.DailyChallenge;
using Tavrin.Operations;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using BoardBehaviour = Tavrin.Board.Board;

namespace Tavrin.UI.EndGame;

/// <summary>
/// The main canvas's new-game and replay commands as the panel needs them, until the main canvas's own
/// actions are handed in: log the tap, leave the daily flow for a new game, ask for the deal, record the tap.
/// </summary>
public sealed class StandInEndGameActions : IEndGameActions
{
    public void NewGameEnd()
    {
        Logger.Info("New Game Tapped");
        var board = BoardBehaviour.MainBoard;
        (board?.DailyChallenge ?? DailyChallengeManager.Instance).IsDailyChallengeFlowActive = false;
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        OperationsRecord.Record($"track new_game {EndGamePanel.WinScreenLocation} won={Won(board)}");
    }

    public void ReplayGameEnd()
    {
        Logger.Info("Replay Game Tapped");
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);
        OperationsRecord.Record($"track replay {EndGamePanel.WinScreenLocation} won={Won(BoardBehaviour.MainBoard)}");
    }

    private static bool Won(BoardBehaviour? board) => board?.BoardState == Tavrin.Board.BoardState.BoardStateWon;
}
