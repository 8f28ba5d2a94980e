using Tavrin.Board.Reports;
using Tavrin.Board.Score;
using Tavrin.Scripts.Packages;
using Vantrel.Core.Packages;

namespace Tavrin.Operations.Analytics;

/// <summary>The board's reports as the game sends them: counts through <see cref="YelmTrackEvents"/>, attribution through the provider's service.</summary>
public sealed class BoardReports : IBoardReports
{
    // Looked up at each call: the container is the scene's, built by whichever code touches the provider first.
    private static UserAcquisitionService Attribution => PackageProvider.Instance.UserAcquisitionService;

    public void GameStarted() => Attribution.GameStarted();

    public void GameEnded() => Attribution.GameEnded();

    public void GameWon() => Attribution.GameWon();

    public void SendGameStart(bool complete, string from) => YelmTrackEvents.SendGameStart(complete, from);

    public void SendGameStartSettings(string playableCards, string score) => YelmTrackEvents.SendGameStartSettings(playableCards, score);

    public void SendGameWon(CurrentGameScore score, int moveCount, long seed) => YelmTrackEvents.SendGameWon(score, moveCount, seed);

    public void SendGameFail(CurrentGameScore score, int moveCount, long seed) => YelmTrackEvents.SendGameFail(score, moveCount, seed);

    public void SendGameEndSeed(bool complete) => YelmTrackEvents.SendGameEndSeed(complete);

    public void SendNewGameClicked(bool complete) => YelmTrackEvents.SendNewGameClicked(complete);

    public void SendReplayGameClicked(bool complete) => YelmTrackEvents.SendReplayGameClicked(complete);

    public void SendFirstMove(string type) => YelmTrackEvents.SendFirstMove(type);
}
