/*
 * Advances the host before, during and after a pause and compares the engine's score records.
 */
namespace Game.Tests.Play;

/// <summary>The game clock counts the time the game is played, not the time it spends minimised.</summary>
public sealed class GameClockTests : BoardScope
{
    [Fact]
    public void The_clock_and_the_time_penalty_stand_still_while_the_application_is_paused()
    {
        var rig = new BoardRig(autoComplete: false);
        // Takes a top card that has somewhere to go, so that the tap makes a move.
        var card = rig.Board.Holders().Select(h => h.GetLastCard()).OfType<Tavrin.Board.Cards.Card>().First(c => rig.Board.TapTarget(c) is not null);
        rig.Tap(card, settle: false);
        rig.Host.Advance(2.5);
        var before = rig.Board.GameEngine.GetCurrentGameScore();
        // Whole seconds are reported: 2.5 gives 2.
        Assert.Equal(2, before.Duration);

        rig.Host.Pause(true);
        rig.Host.Advance(30);
        var paused = rig.Board.GameEngine.GetCurrentGameScore();
        rig.Host.Pause(false);
        rig.Host.Advance(1);

        Assert.Equal(before, paused);
        // 2.5 plus 1 gives 3; counting the pause would give 33.
        Assert.Equal(3, rig.Board.GameEngine.GetCurrentGameScore().Duration);
        Assert.Equal(3, rig.Saved.GetGameDuration());
    }
}
