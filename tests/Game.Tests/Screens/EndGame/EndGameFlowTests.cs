/*
 * Follows the player out of the end-of-game screen on a full board driven by EndGameRig. A test
 * wins a game, moves the clock with At to a moment after the show, presses a button or broadcasts
 * an event, and then checks the canvas, the board and what was recorded. Events are heard through
 * a BusLog and usage counts through OperationsRecord. Button taps mostly go through
 * EndGameRig.Tap, while PointerTap and LinkPoint work with real screen points so that hit testing
 * takes part.
 */
using System.Numerics;
using Game.Tests.Play;
using Platform.Scenes;
using Platform.UI.Input;
using Platform.UI.Widgets;
using Tavrin.Board;
using Tavrin.DailyChallenge;
using Tavrin.Operations;
using Tavrin.UI.EndGame;
using Tavrin.Utilities;

namespace Game.Tests.Screens.EndGame;

/// <summary>Leaving the end-of-game screen: Next Deal, the menu's choices, the terms notice, hiding and turning the device.</summary>
public sealed class EndGameFlowTests : BoardScope
{
    [Fact]
    public void Next_Deal_tapped_while_the_win_tweens_still_fly_deals_a_clean_new_board()
    {
        // One second, 99999 points and one move are bests this win does not beat, so no row gets a
        // highlight.
        var rig = new EndGameRig(bestDuration: 1, bestScore: 99999, leastMoves: 1);
        rig.WinAndShow();
        Assert.True(rig.Game.Host.Scene.Clock.Time - rig.ShownAt < 0.1);
        // The seed has to be read before the tap, because the new deal replaces it; it serves
        // below both to show that the board changed and to find the finished game's count.
        var seed = rig.Game.Board.GameEngine.GetSeedNumber();
        rig.At(0.2); // the last cards are still flying off the table

        PointerTap(rig, rig.Panel._nextDealButton);
        Assert.False(rig.Canvas.IsShown);
        rig.Game.Settle(4);

        Assert.Equal(BoardState.BoardStatePlaying, rig.Game.Board.BoardState);
        Assert.NotEqual(seed, rig.Game.Board.GameEngine.GetSeedNumber());
        GameFlowTests.AssertEveryCardInItsSlot(rig.Game);
        // The win tweens turn the cards as they fly. A tween that outlived the new deal would
        // leave a card tilted even if it sat in its slot.
        Assert.All(rig.Game.Board.cards, c => Assert.Equal(0f, c.Owner.WorldAngle));
        Assert.Contains(OperationsRecord.Calls, c => c.StartsWith("track games: game_start/next_deal/complete/", StringComparison.Ordinal));
        Assert.Contains($"track games: next_deal/-/complete/random/- = {seed}", OperationsRecord.Calls);
        Assert.False(rig.Game.Board.IsNextDealClicked);
        Assert.Empty(rig.Game.EngineProblems);
    }

    [Fact]
    public void Next_Deal_in_the_daily_flow_goes_to_the_coordinator_not_to_the_new_game_action()
    {
        var rig = new EndGameRig();
        rig.WinAndShow();
        rig.Game.Board.Owner.AddBehaviour<DailyChallengeCoordinator>();
        rig.Game.Board.DailyChallenge.IsDailyChallengeFlowActive = true;
        // The log starts after the win, so it hears just what the tap sends.
        var log = new BusLog(MostrelMessengerEvents.EndGamePanelHide, MostrelMessengerEvents.NewGameClicked);

        EndGameRig.Tap(rig.Panel._nextDealButton);

        // The main canvas's new-game action would have sent its own count from the win screen.
        Assert.DoesNotContain(OperationsRecord.Calls, c => c.Contains("new_game/win_screen", StringComparison.Ordinal));
        Assert.Equal(1, log.Count(MostrelMessengerEvents.EndGamePanelHide));
        // The new-game event is still sent in the daily flow, so hearing it proves little by
        // itself; the missing win-screen count above is what tells the two routes apart. Exactly
        // one event also rules out both routes running.
        Assert.Equal(1, log.Count(MostrelMessengerEvents.NewGameClicked));
        Assert.False(rig.Canvas.IsShown);
        rig.Game.Board.DailyChallenge.IsDailyChallengeFlowActive = false;
    }

    [Theory]
    [InlineData("new game", MostrelMessengerEvents.NewGameClicked, "new_game")]
    [InlineData("replay", MostrelMessengerEvents.ReplayGameClicked, "replay")]
    public void The_menus_new_game_and_replay_go_through_the_main_canvas_and_hide_the_screen(string choice, string request, string count)
    {
        var rig = new EndGameRig();
        rig.WinAndShow();
        var seed = rig.Game.Board.GameEngine.GetSeedNumber();
        EndGameRig.Tap(rig.Panel._playButton);
        rig.At(1);
        var log = new BusLog(MostrelMessengerEvents.NewGameClicked, MostrelMessengerEvents.ReplayGameClicked);

        EndGameRig.Tap(choice == "new game" ? rig.Panel._newGameButton : rig.Panel._replayButton);

        Assert.Equal([request], log.Heard.Select(h => h.Event));
        // The count carries the seed of the game just won, although the tap also starts the next
        // deal.
        Assert.Contains($"track games: {count}/win_screen/complete/random/- = {seed}", OperationsRecord.Calls);
        Assert.False(rig.Canvas.IsShown);
        rig.Game.Settle(4);
        Assert.Equal(BoardState.BoardStatePlaying, rig.Game.Board.BoardState);
    }

    [Fact]
    public void The_menu_fades_the_results_out_and_its_rows_in_one_after_another()
    {
        var rig = new EndGameRig();
        rig.WinAndShow();
        var panel = rig.Panel;
        EndGameRig.Tap(panel._playButton);

        Assert.False(panel._playButton.Owner.ActiveSelf || panel._nextDealButton.Owner.ActiveSelf);
        Assert.True(panel._menuObject.ActiveSelf);
        // Read before the clock moves: the menu rows start narrowed in x alone, and the tween
        // widens them to full size.
        Assert.Equal(new Vector3(panel._menuInitialScale, 1, 1), panel._dailyButton.Owner.LocalScale);
        rig.At(0.12);
        // The rows are staggered, so at 0.12 seconds the first is already fading in while the last
        // has not begun.
        Assert.True(panel._easyToWinGroup.Alpha > 0);
        Assert.Equal(0, panel._replayGroup.Alpha);
        rig.At(2);
        Assert.False(panel._statsObject.ActiveSelf);
        Assert.All([panel._easyToWinGroup, panel._newGameGroup, panel._replayGroup], g => Assert.Equal(1, g.Alpha));
        Assert.All([panel._dailyButton, panel._newGameButton, panel._replayButton], b => Assert.Equal(Vector3.One, b.Owner.LocalScale));
        Assert.False(panel._tosPpPanel.ActiveSelf);
        // New Game wears the top sprite when no terms notice is shown and the middle one when it
        // is, so the sprite has to follow the terms state.
        Assert.Same(panel._topButtonSprite, panel._newGameButton.GetBehaviour<Image>()!.Sprite);
    }

    [Fact]
    public void Terms_not_yet_accepted_show_the_notice_in_the_menu_until_they_are_accepted()
    {
        var rig = new EndGameRig(termsAccepted: false);
        rig.WinAndShow();
        var panel = rig.Panel;
        EndGameRig.Tap(panel._playButton);

        Assert.True(panel._tosPpPanel.ActiveSelf);
        // The notice takes the place of the king, the sunburst and the header, so these must go
        // while it is up.
        Assert.False(panel._kingParent.ActiveSelf || panel._sunBurstObject.ActiveSelf || panel._headerText.Owner.ActiveSelf);
        Assert.Same(panel._midButtonSprite, panel._newGameButton.GetBehaviour<Image>()!.Sprite);

        // Acceptance arrives as an event while the menu is open, and the panel must put its
        // decoration and button sprite back without being opened again.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.TosPPAccepted);
        Assert.True(panel._kingParent.ActiveSelf && panel._headerText.Owner.ActiveSelf);
        Assert.Same(panel._topButtonSprite, panel._newGameButton.GetBehaviour<Image>()!.Sprite);
    }

    [Fact]
    public void The_terms_notices_links_open_the_terms_and_the_privacy_policy()
    {
        var rig = new EndGameRig(termsAccepted: false);
        var links = new RecordingOpener();
        // The recording opener stands in for the system browser, so the taps leave a list of
        // addresses and open nothing. It is set before the links are tapped.
        Platform.Web.SystemBrowser.SetSceneOpener(rig.Game.Host.Scene, links);
        rig.WinAndShow();
        EndGameRig.Tap(rig.Panel._playButton);
        rig.At(3);
        var label = rig.Panel._tosPpPanel.GetBehaviour<Label>()!;

        foreach (var link in new[] { 0, 1 })
        {
            var at = LinkPoint(rig, label, link);
            rig.Game.Host.Input.PointerDown(at);
            rig.Game.Host.Input.PointerUp(at);
            // A frame after each release lets the first link's click be handled before the second
            // press.
            rig.Game.Host.Step();
        }

        Assert.Equal([TosPpManager.DefaultTosUrl, TosPpManager.DefaultPpUrl], links.Opened);
    }

    [Fact]
    public void Turning_the_device_in_the_menu_shows_the_other_panel_counting_up_again()
    {
        var rig = new EndGameRig(bestDuration: 1, bestScore: 99999, leastMoves: 1);
        rig.WinAndShow();
        EndGameRig.Tap(rig.Panel._playButton);
        rig.At(2);

        rig.Game.Host.Resize(1280, 720);
        rig.Game.Host.Step();

        Assert.False(rig.Canvas._portraitPanel.Owner.ActiveSelf);
        var panel = rig.Canvas._landscapePanel;
        // The menu was open in portrait, but the landscape panel starts over on its results, with
        // the score back at 0.
        Assert.True(panel.Owner.ActiveSelf && panel._statsObject.ActiveSelf && !panel._menuObject.ActiveSelf);
        Assert.Equal(new Vector2(1920, 1080), rig.Canvas._scaler.ReferenceResolution);
        Assert.Equal("0", panel._score._valueText.Text);
        // The three rows count from second 1 to second 4, so 4.2 seconds is just past the end.
        rig.Game.Host.Advance(4.2);
        Assert.Equal(rig.Game.Board.GameEngine.GetCurrentGameScore().Score.ToString(), panel._score._valueText.Text);
    }

    [Fact]
    public void While_the_screen_shows_presses_reach_it_and_not_the_toolbar_or_the_cards_under_it()
    {
        var rig = new EndGameRig();
        var events = EventSystem.For(rig.Game.Host.Scene);
        var screen = rig.Game.Host.Scene.Screen;
        var toolbar = new Vector2(screen.Width * 0.1f, screen.Height - 20);
        // Taken before the win as a control: the same point must not hit the screen yet, or the
        // check after the show would prove nothing.
        Assert.False(IsUnder(events.Raycast(toolbar), rig.Canvas.Owner));

        rig.WinAndShow();

        Assert.True(IsUnder(events.Raycast(toolbar), rig.Canvas.Owner), "the toolbar should be covered");
        Assert.True(IsUnder(events.Raycast(new Vector2(screen.Width / 2f, 5)), rig.Canvas.Owner), "the table should be covered");
    }

    [Fact]
    public void Hiding_mid_count_up_stops_the_rows_and_the_confetti_call()
    {
        var rig = new EndGameRig(bestDuration: 1, bestScore: 99999, leastMoves: 1);
        rig.WinAndShow();
        // At 0.3 seconds both the confetti, due at 0.5, and the first row, due at 1, are still
        // waiting. Hiding must cancel them; the five seconds that follow would otherwise be enough
        // for both to run.
        rig.At(0.3);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.EndGamePanelHide);
        rig.Game.Host.Advance(5);

        Assert.False(rig.Canvas.IsShown);
        Assert.DoesNotContain(rig.Canvas._portraitPanel._particles, p => p.IsPlaying);
        Assert.Equal("0", rig.Canvas._portraitPanel._score._valueText.Text);
        Assert.Empty(rig.Game.EngineProblems);
    }

    /// <summary>
    /// Walks up the parents, so a hit on any child of the screen counts, as does the root itself. A
    /// raycast that hit nothing passes null and gives false.
    /// </summary>
    private static bool IsUnder(SceneObject? obj, SceneObject root)
    {
        for (var at = obj; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    /// <summary>Presses and releases in the middle of the button, as a player's tap arrives.</summary>
    private static void PointerTap(EndGameRig rig, Button button)
    {
        var box = button.GetBehaviour<Image>()!.RectTransform.WorldRect;
        // World rectangles measure y upwards and the pointer downwards, so the centre is flipped:
        // on a screen 1280 high, a centre at 130 becomes 1150. Press and release get a frame each,
        // so the button sees them as two events.
        var at = new Vector2(box.X + box.Width / 2, rig.Game.Host.Scene.Screen.Height - (box.Y + box.Height / 2));
        rig.Game.Host.Input.PointerDown(at);
        rig.Game.Host.Step();
        rig.Game.Host.Input.PointerUp(at);
        rig.Game.Host.Step();
    }

    // Scans the label for a screen point inside the link with the given index.
    private static Vector2 LinkPoint(EndGameRig rig, Label label, int index)
    {
        // Walks the label's world rectangle in steps of 2 and returns the first point that hits
        // the link, with y flipped for the pointer. Asking the label itself keeps the test
        // independent of how the text wraps. A missing link throws, so the failure names it
        // instead of showing up later as an unopened page.
        var world = label.RectTransform.WorldRect;
        var height = rig.Game.Host.Scene.Screen.Height;
        for (var y = world.Y; y <= world.YMax; y += 2)
        {
            for (var x = world.X; x <= world.XMax; x += 2)
            {
                var point = new Vector2(x, height - y);
                if (label.FindIntersectingLink(point) == index) return point;
            }
        }

        throw new InvalidOperationException($"The terms notice shows no link {index}.");
    }
}
