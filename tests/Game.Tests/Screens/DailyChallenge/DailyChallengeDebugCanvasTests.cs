/*
 * Checks the developer menu in two settings: the one DailyRig's scene already holds, which is
 * switched off, and one that Development builds with the debug build type. Circles are fed as
 * pointer moves with a frame after each, because the menu follows the path while the pointer is
 * held. Buttons are found by label under the menu's button parent and tapped through the rig. The
 * preview test calls the menu directly and follows the month and win count it carries from call to
 * call.
 */
using System.Numerics;
using Platform.UI.Widgets;
using Tavrin.Build;
using Tavrin.UI.DailyChallenge;
using Tavrin.Utilities;
using Type = Tavrin.UI.DailyChallenge.DailyChallengePanelType;

namespace Game.Tests.Screens.DailyChallenge;

/// <summary>The developer menu: off in production, opened by circles, its previews' made-up months, its data wipe.</summary>
public sealed class DailyChallengeDebugCanvasTests : ScreenScope
{
    [Fact]
    public void A_production_build_has_no_menu_and_ignores_circles()
    {
        var rig = new DailyRig();
        // The menu object exists in this build too, but inactive. Single also proves that just one
        // root carries it.
        var menu = rig.Board.Host.Scene.Roots.Select(r => r.GetBehaviour<DailyChallengeDebugCanvas>()).Single(m => m is not null)!;
        Assert.False(menu.Owner.ActiveSelf);
        Assert.False(menu._buttonParent.ActiveSelf);
        // Three circles are one more than a development build needs, so too short a gesture cannot
        // explain the hidden buttons.
        DrawCircles(rig, 3);
        Assert.False(menu._buttonParent.ActiveSelf);
        Assert.False(menu.Owner.ActiveSelf);
    }

    [Fact]
    public void A_development_build_makes_the_buttons_hidden_and_two_circles_with_the_button_held_show_them()
    {
        var (rig, menu) = Development();
        // The buttons sit under an inactive parent until the gesture, so the label search must
        // include inactive objects.
        var labels = menu._buttonParent.Children.Select(c => c.GetBehaviourInDescendants<Label>(includeInactive: true)!.Text);
        Assert.Equal(["Win", "Win (No Ads)", "Trophy PP +1 (UI Only)", "Trophy PP +10 (UI Only)", "Trophy PP +20 (UI Only)",
            "No Connection PP (UI Only)", "Show All Trophies (Debug Data)", "Clear Player Data", "Hide"], labels);
        Assert.False(menu._buttonParent.ActiveSelf);
        // One full circle in a press is not enough; the pointer is let go before the next attempt.
        DrawCircles(rig, 1);
        Assert.False(menu._buttonParent.ActiveSelf);
        DrawCircles(rig, 2);
        Assert.True(menu._buttonParent.ActiveSelf);
        rig.Tap(Button(menu, "Hide"));
        Assert.False(menu._buttonParent.ActiveSelf);
    }

    [Fact]
    public void A_turn_back_resets_the_circle_count()
    {
        var (rig, menu) = Development();
        var input = rig.Board.Host.Input;
        var centre = new Vector2(360, 640);
        input.PointerDown(centre + new Vector2(150, 0));
        rig.Board.Host.Step();
        // 25 steps of 12 degrees make 300 degrees, which already counts as one circle. The pointer
        // stays down, so the turn that follows belongs to the same path.
        foreach (var angle in Enumerable.Range(1, 25).Select(i => i * 12f))
        {
            input.PointerMove(centre + 150 * new Vector2(MathF.Cos(angle * MathF.PI / 180), MathF.Sin(angle * MathF.PI / 180)));
            rig.Board.Host.Step();
        }

        Assert.Equal(1, menu.GestureCount);
        var at = centre + new Vector2(0, 300);
        // A straight run to the right, x growing by 20 a frame from 360 to 580.
        for (var i = 0; i < 12; i++)
        {
            input.PointerMove(at + new Vector2(i * 20, 0));
            rig.Board.Host.Step();
        }

        // The first move still goes right, to 600; the next three come back to 540. This reversal
        // is what clears the count and the collected points.
        for (var i = 12; i >= 9; i--)
        {
            input.PointerMove(at + new Vector2(i * 20, 0));
            rig.Board.Host.Step();
        }

        Assert.Equal(0, menu.GestureCount);
        Assert.True(menu.GesturePoints.Count < DailyChallengeDebugCanvas.MinGesturePoints, "the path starts again after the turn");
        input.PointerUp(at);
        rig.Board.Host.Step();
    }

    [Fact]
    public void Three_tens_show_bronze_silver_and_gold_of_one_month_then_the_preview_moves_to_the_next()
    {
        var (rig, menu) = Development();
        var shown = new List<(int MonthId, int Wins, TrophyPopUpType Type)>();
        for (var i = 0; i < 4; i++)
        {
            // Each call adds its wins to the month being previewed. After 10, 20 and 30 the month
            // is full, so the fourth call starts February at 10.
            var progress = menu.ShowTrophyPreview(10);
            shown.Add((progress.monthId, progress.totalWin, rig.Trophy.TrophyType));
        }

        Assert.Equal([(202001, 10, TrophyPopUpType.Bronze), (202001, 20, TrophyPopUpType.Silver), (202001, 30, TrophyPopUpType.Gold), (202002, 10, TrophyPopUpType.Bronze)], shown);
        Assert.Equal([Type.TrophyPopUp], rig.Open);

        // The rest of February, then March to November: December comes next.
        for (var i = 0; i < 2 + 9 * 3; i++) menu.ShowTrophyPreview(10);
        // February had one call above and needs two more; nine months of three follow, 29 calls in
        // all, so this one opens December.
        Assert.Equal((202012, 10), Shown(menu.ShowTrophyPreview(10)));
        // 10 + 20 fills December, so the next call rolls over into January of the following year.
        Assert.Equal((202012, 30), Shown(menu.ShowTrophyPreview(20)));
        Assert.Equal((202101, 1), Shown(menu.ShowTrophyPreview(1)));
        // 1 - 5 stops at 0: the win count does not go negative, and the month does not move back.
        Assert.Equal((202101, 0), Shown(menu.ShowTrophyPreview(-5)));

        static (int, int) Shown(Tavrin.DailyChallenge.MonthlyProgress p) => (p.monthId, p.totalWin);
    }

    [Fact]
    public void The_no_connection_button_opens_the_event_popup_and_the_win_buttons_only_broadcast()
    {
        var (rig, menu) = Development();
        var wins = new List<bool>();
        MostrelMessenger.AddListener<bool>(MostrelMessengerEvents.DebugGameWon, wins.Add);
        // Shown directly, as the gesture is not under test here. The frame after it runs before
        // the first tap.
        menu._buttonParent.SetActive(true);
        rig.Board.Host.Step();
        rig.Tap(Button(menu, "Win"));
        rig.Tap(Button(menu, "Win (No Ads)"));
        // The broadcast flag tells the two buttons apart: false for the plain win, true for the
        // one without ads.
        Assert.Equal([false, true], wins);
        rig.Tap(Button(menu, "No Connection PP (UI Only)"));
        rig.Settle();
        Assert.Equal([Type.EventPopUp], rig.Open);
        Assert.Equal("No connection", rig.Event._headerText.Text);
    }

    [Fact]
    public void Clear_player_data_deletes_every_stored_value_and_quits()
    {
        var quits = 0;
        // The quit action is passed in, so the test counts the call instead of ending its own
        // process.
        var (rig, menu) = Development(() => quits++);
        // Checked before the tap, so that the key's absence afterwards can be put down to the
        // wipe.
        Assert.True(rig.Board.Store.HasKey(MostrelPreferencesKeys.DailyChallengeMonthlyProgress));
        menu._buttonParent.SetActive(true);
        rig.Board.Host.Step();
        rig.Tap(Button(menu, "Clear Player Data"));
        Assert.Equal(1, quits);
        Assert.False(rig.Board.Store.HasKey(MostrelPreferencesKeys.DailyChallengeMonthlyProgress));
        Assert.False(rig.Board.Store.HasKey(MostrelPreferencesKeys.Settings));
    }

    /// <summary>
    /// Adds a second menu to the rig's scene, beside the inactive one already there. Tests must
    /// therefore use the returned menu and not search the scene for it. One frame runs before it is
    /// handed over.
    /// </summary>
    private static (DailyRig Rig, DailyChallengeDebugCanvas Menu) Development(Action? quit = null)
    {
        var rig = new DailyRig();
        var menu = DailyChallengeScreen.BuildDebugMenu(rig.Board.Host.Scene, rig.Canvas, BuildType.DEBUG, quit);
        rig.Board.Host.Step();
        return (rig, menu);
    }

    /// <summary>
    /// Button objects are named after their labels. Single throws on a missing or doubled label.
    /// </summary>
    private static Button Button(DailyChallengeDebugCanvas menu, string label) =>
        menu._buttonParent.Children.Single(c => c.Name == label).GetBehaviour<Button>()!;

    /// <summary>Circles of 150 pixels about the screen's middle, drawn in one press and let go after.</summary>
    private static void DrawCircles(DailyRig rig, int circles)
    {
        var input = rig.Board.Host.Input;
        var centre = new Vector2(360, 640);
        input.PointerDown(centre + new Vector2(150, 0));
        rig.Board.Host.Step();
        // 30 steps of 12 degrees close one circle, so two circles take 60 moves. Step 15 is at 180
        // degrees, at (210, 640), and a whole number of circles ends where the press began.
        for (var step = 1; step <= circles * 30; step++)
        {
            var angle = step * 12f * MathF.PI / 180;
            input.PointerMove(centre + 150 * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            rig.Board.Host.Step();
        }

        input.PointerUp(centre + new Vector2(150, 0));
        rig.Board.Host.Step();
    }
}
