using System.Collections;
using System.Numerics;
using Platform.Randomness;
using Platform.Scenes;
using Platform.Tweening;
using Tavrin.DailyChallenge;
using Tavrin.Utilities;

namespace Tavrin.Board;

// The win: reports, the sound, the cards flung off the foundations, then the end-of-game panel or
// the daily challenge's trophy popup.
public sealed partial class Board
{
    /// <summary>Seconds from the winning move to the panel or popup event: the last flight, then the show.</summary>
    public const float WinPanelDelaySeconds = 1.5f;

    private Routine? winSequence;
    private Random? winRandom;

    /// <summary>Where the win animation's scattering draws its numbers: the game's random source unless the scene gives one (tests give a seeded one).</summary>
    public Random WinRandom
    {
        get => winRandom ?? GameRandom.Source;
        set => winRandom = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void GameWon(bool debug)
    {
        if (boardState != BoardState.BoardStateWon) return;
        Reports.GameWon();
        Reports.GameEnded();
        var score = GameEngine.GetCurrentGameScore();
        Reports.SendGameWon(score, score.MoveCount, GameEngine.GetSeedNumber());
        MostrelAudioManager.MainAudioManager?.PlayWinAudio();

        var daily = DailyChallenge.IsDailyChallengeFlowActive;
        var dcSeed = DailyChallengeCoordinator.MainCoordinator?.GetDCSeed() ?? 0;
        var trophyPopup = daily && !DailyWins.IsAlreadyWon(dcSeed);
        PlayGameWonAnimation(
            () => MostrelMessenger.Broadcast(trophyPopup
                ? MostrelMessengerEvents.DailyChallengeGameWonPopupShow
                : MostrelMessengerEvents.EndGamePanelShow),
            debug);
        GameEngine.GameWon();
        if (daily) DailyWins.GameWon(dcSeed, score);
    }

    /// <summary>Kept for the developer menu; a win is never faked.</summary>
    public void GameWonDebug()
    {
    }

    public void PlayGameWonAnimation(Action onComplete, bool debug)
    {
        StopWinSequence();
        winSequence = StartRoutine(WinAnimation(onComplete, debug));
    }

    private IEnumerator WinAnimation(Action onComplete, bool debug)
    {
        yield return Wait.Seconds(CardHolderBase.FlightSeconds);
        if (!debug) MostrelMessenger.Broadcast(MostrelMessengerEvents.CardWinAnimationDidStart);
        var tweens = TweenEngine.For(Scene);
        var b = 0;
        var last = cards.Count - 1;
        foreach (var foundation in Enumerable.Reverse(foundations))
        {
            foundation.ActivateAllContent();
            foreach (var card in foundation.GetCards())
            {
                var obj = card.Owner;
                var isLast = b == last;
                tweens.Move(obj, new Vector3(0, -1, 0), 0.5f).SetDelay(0.02f * b);
                var x = Between(-1.5f, 1.5f);
                var y = Between(-3.5f, 0.5f);
                var angle = Between(-90f, 90f);
                tweens.Sequence().Join(tweens.Move(obj, new Vector3(x, y, 0), 0.5f)).Join(tweens.Rotate(obj, angle, 0.5f)).SetDelay(1.04f);
                var away = tweens.Sequence().Join(tweens.Move(obj, new Vector3(10, -10, 0), 0.5f)).Join(tweens.Rotate(obj, 0, 0.5f))
                    .SetDelay(1.54f + 0.02f * b);
                if (isLast && !debug) away.OnComplete(() => MostrelMessenger.Broadcast(MostrelMessengerEvents.CardWinAnimationDidFinish));
                b++;
            }
        }

        yield return Wait.Seconds(WinPanelDelaySeconds);
        winSequence = null;
        onComplete();
    }

    private float Between(float from, float to) => from + (float)WinRandom.NextDouble() * (to - from);

    private void StopWinSequence()
    {
        winSequence?.Stop();
        winSequence = null;
    }
}
