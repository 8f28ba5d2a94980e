using Game.Tests.Play;
using Platform.Storage;
using Platform.UI.Widgets;
using Tavrin.UI.EndGame;
using Tavrin.Utilities;

namespace Game.Tests.Screens.EndGame;

/// <summary>
/// The game's scene two taps from a win, with stored bests chosen by the test: plays the two moves some
/// seconds apart, waits for the end-of-game screen and steps time from the moment it showed.
/// </summary>
internal sealed class EndGameRig
{
    public const string TwoTapsFromWinning =
        "F: AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS | AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH KH | AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC KC | AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD KD\n" +
        "1: KS\n2: QS";

    public EndGameRig(int bestDuration = 0, int bestScore = 0, int leastMoves = 0, bool termsAccepted = true,
        int width = BoardRig.PortraitWidth, int height = BoardRig.PortraitHeight)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, termsAccepted ? 1 : 0);
        store.SetInt(MostrelPreferencesKeys.BestDurationStat, bestDuration);
        store.SetInt(MostrelPreferencesKeys.BestScoreStat, bestScore);
        store.SetInt(MostrelPreferencesKeys.BestMoveCountStat, leastMoves);
        Game = new BoardRig(store, autoComplete: false, layout: TwoTapsFromWinning, width: width, height: height);
        Canvas = Game.Host.Scene.Roots.Select(r => r.GetBehaviour<EndGameCanvas>()).Single(c => c is not null)!;
    }

    public BoardRig Game { get; }

    public EndGameCanvas Canvas { get; }

    public EndGamePanel Panel => Canvas._portraitPanel.Owner.ActiveSelf ? Canvas._portraitPanel : Canvas._landscapePanel;

    public double ShownAt { get; private set; }

    private double Now => Game.Host.Scene.Clock.Time;

    /// <summary>The queen, then the king after the given seconds; returns once the screen has shown.</summary>
    public void WinAndShow(double secondsBetweenMoves = 3)
    {
        Game.Tap(Game.Card("QS"), settle: false);
        Game.Host.Advance(secondsBetweenMoves);
        WinWithoutShowing();
        for (var i = 0; i < 300 && !Canvas.IsShown; i++) Game.Host.Step();
        Assert.True(Canvas.IsShown, "the end-of-game screen should show after the win animation");
        ShownAt = Now;
    }

    /// <summary>The winning tap only: the win sequence has just begun.</summary>
    public void WinWithoutShowing() => Game.Tap(Game.Card("KS"), settle: false);

    /// <summary>Steps frames until the given seconds have passed since the screen showed.</summary>
    public void At(double secondsSinceShown)
    {
        var left = ShownAt + secondsSinceShown - Now;
        if (left > 0) Game.Host.Advance(left);
    }

    public EndGameStat[] Rows => [Panel._time, Panel._score, Panel._move];

    public string[] Shown => Rows.Select(r => r._valueText.Text).ToArray();

    public bool ConfettiPlaying => Panel._particles.Any(p => p.IsPlaying);

    /// <summary>Short bursts, so that each new burst can be told from the last.</summary>
    public void ShortConfetti()
    {
        foreach (var panel in new[] { Canvas._portraitPanel, Canvas._landscapePanel })
            foreach (var particles in panel._particles) particles.Lifetime = 0.2f;
    }

    public void Touch()
    {
        var centre = new System.Numerics.Vector2(Game.Host.Scene.Screen.Width / 2f, 40);
        Game.Host.Input.PointerDown(centre);
        Game.Host.Step();
        Game.Host.Input.PointerUp(centre);
        Game.Host.Step();
    }

    public static void Tap(Button button) => Assert.True(button.Tap(), $"{button.Owner.Name} should take a tap");
}
