namespace Tavrin.UI.EndGame;

/// <summary>The main canvas's two commands the panel's buttons start a deal with.</summary>
public interface IEndGameActions
{
    void NewGameEnd();

    void ReplayGameEnd();
}
