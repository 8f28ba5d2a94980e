/*
 * Opens the new-game menu on a ScreenRig and follows what its rows, the back key, the legal links
 * and a resize do to the menu, the deal and the recorded operations. Tests find a row by its name,
 * tap it, let the board settle where the outcome needs time, and compare the seed, the bus log or
 * the tracking calls. A closed panel hangs from its top edge at y 0; an open one stands on its
 * bottom edge above the toolbar, so pivot and y together tell the two states apart.
 */
using System.Numerics;
using Game.Tests.Play;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.Operations;
using Tavrin.UI;
using Tavrin.Utilities;

namespace Game.Tests.Screens;

/// <summary>The new-game menu: its slide and dim, its rows each starting one deal, the legal line and the cross-promotion row.</summary>
public sealed class NewGameMenuTests : ScreenScope
{
    /// <summary>
    /// Both kinds of start are logged along with the dealing itself, so a row that starts two
    /// deals, or the wrong one, shows up in the counts.
    /// </summary>
    private static readonly string[] Deals =
        [MostrelMessengerEvents.StartNewGame, MostrelMessengerEvents.StartReplayGame, MostrelMessengerEvents.CardDistributeAnimationDidStart];

    [Theory]
    [InlineData("New Game", MostrelMessengerEvents.StartNewGame, false)]
    [InlineData("Replay", MostrelMessengerEvents.StartReplayGame, true)]
    public void Each_row_starts_exactly_one_deal_and_closes_the_menu(string row, string start, bool sameSeed)
    {
        var rig = new ScreenRig();
        var seed = rig.Board.Board.GameEngine.GetSeedNumber();
        // Created after the rig, so the deal that opens the screen is not counted.
        var log = new BusLog(Deals);
        rig.OpenMenu();
        Assert.True(rig.Canvas._newGameMenu!.IsOpen);

        rig.Tap(rig.Row(row));
        rig.Board.Settle();

        Assert.Equal(1, log.Count(start));
        // Counts both starts together: one in all means that the other kind was not sent as well.
        Assert.Equal(1, log.Heard.Count(h => h.Event is MostrelMessengerEvents.StartNewGame or MostrelMessengerEvents.StartReplayGame));
        Assert.Equal(1, log.Count(MostrelMessengerEvents.CardDistributeAnimationDidStart));
        // Compares two truths: Replay has to keep the seed and New Game has to change it.
        Assert.Equal(sameSeed, seed == rig.Board.Board.GameEngine.GetSeedNumber());
        Assert.False(rig.Canvas._newGameMenu.IsOpen);
        Assert.False(rig.Canvas._newGameMenu._dimmedBackground!.ActiveSelf);
    }

    [Fact]
    public void A_new_deal_reports_the_deal_it_leaves_as_it_was_before_the_start()
    {
        var rig = new ScreenRig();
        var seed = rig.Board.Board.GameEngine.GetSeedNumber();
        rig.Board.Daily.IsDailyChallengeFlowActive = true;
        // Drops what building the rig recorded, so the calls found below come from the two
        // actions.
        OperationsRecord.Clear();
        var actions = rig.Canvas.GetBehaviour<CanvasActions>()!;

        actions.NewGameEnd();

        Assert.False(rig.Board.Daily.IsDailyChallengeFlowActive);
        Assert.NotEqual(seed, rig.Board.Board.GameEngine.GetSeedNumber());
        // By now the flag is off and the seed is new, yet the report carries the old mode and the
        // old seed. It must therefore take both before the start changes them.
        Assert.Contains($"track games: new_game/win_screen/incomplete/daily_challenge/- = {seed}", OperationsRecord.Calls);

        // Read again because the replay reports the deal that is current now; with the flag
        // cleared, its mode is random.
        seed = rig.Board.Board.GameEngine.GetSeedNumber();
        actions.ReplayGame();
        Assert.Contains($"track games: replay/bottom/incomplete/random/- = {seed}", OperationsRecord.Calls);
    }

    [Fact]
    public void The_menu_slides_up_over_a_dim_layer_and_only_a_daily_challenge_tap_puts_the_dim_away_at_once()
    {
        var rig = new ScreenRig();
        var menu = rig.Canvas._newGameMenu!;
        var panel = menu._panelRectTransform!;
        var dim = menu._dimmedBackground!;
        Assert.Equal((new Vector2(1, 1), 0f), (panel.Pivot, panel.AnchoredPosition.Y));
        Assert.False(dim.ActiveSelf);

        rig.OpenMenu();
        Assert.Equal(new Vector2(1, 0), panel.Pivot);
        Assert.Equal(MainScreen.ToolbarHeight + MainCanvas.NewGameMenuOffset, panel.AnchoredPosition.Y, 3);
        Assert.Equal(NewGameMenu.DimAlpha, dim.GetBehaviour<Platform.UI.Widgets.Image>()!.Alpha, 3);

        menu.Close();
        rig.Board.Host.Advance(0.5);
        // Closing slides the panel away first, and after half a second the dim layer is still up.
        // It goes only once the slide has ended.
        Assert.True(dim.ActiveSelf);
        rig.Board.Settle();
        Assert.False(dim.ActiveSelf);
        Assert.Equal(new Vector2(1, 1), panel.Pivot);

        rig.OpenMenu();
        rig.Tap(rig.Row("Daily Challenge"));
        // Checked without a Settle in between, since this row has to skip the closing slide.
        Assert.False(dim.ActiveSelf);
        Assert.Equal((new Vector2(1, 1), 0f), (panel.Pivot, panel.AnchoredPosition.Y));
    }

    [Fact]
    public void The_back_key_closes_an_open_menu_and_quits_only_once_it_is_closed()
    {
        var rig = new ScreenRig();
        var menu = rig.Canvas._newGameMenu!;
        rig.OpenMenu();
        menu.Open(); // a second open holds the key once

        rig.Board.PressBackKey();
        Assert.False(menu.IsOpen);
        Assert.Equal(0, rig.Board.QuitCount);

        rig.Board.Settle();
        // A second registration left by the double open would swallow this press and keep the
        // count at 0.
        rig.Board.PressBackKey();
        Assert.Equal(1, rig.Board.QuitCount);
    }

    [Fact]
    public void A_panel_wider_than_the_canvas_is_narrowed_to_it()
    {
        var rig = new ScreenRig(400, 800);
        Assert.Equal(400, rig.Canvas._newGameMenu!._panelRectTransform!.Width, 3);
    }

    [Fact]
    public void The_panel_width_follows_every_resize_never_wider_than_the_canvas_nor_its_own()
    {
        var rig = new ScreenRig();
        var panel = rig.Canvas._newGameMenu!._panelRectTransform!;
        Assert.Equal(NewGameMenuBuilder.Width, panel.Width, 3);

        rig.Board.Host.Resize(400, 800);
        rig.Board.Host.Step();
        Assert.Equal(400, panel.Width, 3);

        // Growing back has to restore the builder's width; a limit taken from the last narrowed
        // width would leave the panel at 400.
        rig.Board.Host.Resize(BoardRig.PortraitWidth, BoardRig.PortraitHeight);
        rig.Board.Host.Step();
        Assert.Equal(NewGameMenuBuilder.Width, panel.Width, 3);
    }

    [Fact]
    public void The_legal_line_shows_until_the_terms_are_accepted_and_its_links_open_their_documents()
    {
        var rig = new ScreenRig();
        var menu = rig.Canvas._newGameMenu!;
        rig.OpenMenu();
        var legal = menu._tosPpInfoPanel!.GetBehaviour<TosPpInfoPanel>()!;
        Assert.True(legal.Owner.ActiveSelf);
        Assert.Contains("track TOS: view/-/-/-/-", OperationsRecord.Calls);

        var label = legal._legalText!;
        // The first link is opened by a real tap and the second by a direct call, so both ways in
        // are covered. The third point hits no link and must open nothing.
        rig.TapAt(LinkPoint(rig, label, 0));
        legal.OpenLinkAt(LinkPoint(rig, label, 1));
        legal.OpenLinkAt(TopLeftOf(rig, label.RectTransform) + new Vector2(1, 1)); // outside both links
        Assert.Equal([TosPpManager.DefaultTosUrl, TosPpManager.DefaultPpUrl], rig.Links.Opened);

        // Starting a deal is what accepts the terms: it records the accept and stores 1, which
        // hides the line at the next opening.
        rig.Tap(rig.Row("New Game"));
        rig.Board.Settle();
        Assert.Contains("track TOS: accept/-/-/-/-", OperationsRecord.Calls);
        Assert.Equal(1, rig.Board.Store.GetInt(MostrelPreferencesKeys.AcceptedTosPP, 0));

        // Removes the first accept from the record, so the last check can tell whether Replay sent
        // another.
        OperationsRecord.Clear();
        rig.OpenMenu();
        Assert.False(legal.Owner.ActiveSelf);
        rig.Tap(rig.Row("Replay"));
        Assert.DoesNotContain("track TOS: accept/-/-/-/-", OperationsRecord.Calls);
    }

    /// <summary>
    /// Without the experiment everything above the missing row sits 174 lower: New Game at 378 −
    /// 174 = 204 and the legal line at 472 − 174 = 298.
    /// </summary>
    [Theory]
    [InlineData(0, false, 174f)]
    [InlineData(1, true, 0f)]
    public void The_cross_promotion_row_shows_only_with_its_experiment_and_the_rows_drop_into_its_place(int stored, bool shown, float drop)
    {
        var store = new MemoryPreferenceStore();
        // Stored before the rig is built, so the value is there when the menu is set up.
        store.SetInt(MostrelPreferencesKeys.TavrinCrossPromoActive, stored);
        var rig = new ScreenRig(store: store);
        var menu = rig.Canvas._newGameMenu!;

        Assert.Equal(shown, menu._crossPromoRow!.ActiveSelf);
        Assert.Equal(378 - drop, rig.Row("New Game").AnchoredPosition.Y, 3);
        Assert.Equal(472 - drop, menu._tosPpInfoPanel!.GetBehaviour<RectTransform>()!.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Gives a screen point counted from the top, as taps need, so y is the screen height less the
    /// rect's upper edge.
    /// </summary>
    private static Vector2 TopLeftOf(ScreenRig rig, RectTransform rect)
    {
        var world = rect.WorldRect;
        return new Vector2(world.X, rig.Board.Host.Scene.Screen.Height - world.YMax);
    }

    // Scans the label for a point inside the link with the given index.
    private static Vector2 LinkPoint(ScreenRig rig, Platform.UI.Widgets.Label label, int index)
    {
        var world = label.RectTransform.WorldRect;
        var height = rig.Board.Host.Scene.Screen.Height;
        // Samples every 2 units from the bottom up and returns the first hit, flipping y because
        // the label is asked with screen points. A link narrower than the step could slip through.
        for (var y = world.Y; y <= world.YMax; y += 2)
        {
            for (var x = world.X; x <= world.XMax; x += 2)
            {
                var point = new Vector2(x, height - y);
                if (label.FindIntersectingLink(point) == index) return point;
            }
        }

        // Fails here with the index rather than letting a test tap a point that is on no link.
        throw new InvalidOperationException($"The legal line shows no link {index}.");
    }
}
