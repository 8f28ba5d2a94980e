/*
 * Drives the settings screen through a SettingsRig and checks where its panel, toolbar and list
 * container end up after broadcasts, swipes, back key presses and a window resize. Opening and
 * closing go either through the SettingsOpen and SettingsClose messages or through the rig's
 * toolbar tap. Time moves only when a test advances the host, so an assertion on a position or on
 * ActiveSelf depends on the Step or Settle before it. AtHalfTime and Vec2Near supply the
 * tolerances for frame timing and float rounding.
 */
using System.Drawing;
using System.Numerics;
using Platform.Tweening;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Screens.Settings;

/// <summary>The settings panel: its slide in and out, the swipe from the left edge, the back key and the safe area.</summary>
public sealed class SettingsCanvasTests : ScreenScope
{
    [Fact]
    public void The_panel_waits_one_width_to_the_right_slides_in_easing_out_and_out_easing_in_over_three_tenths_of_a_second()
    {
        var rig = new SettingsRig();
        var content = rig.Canvas._content!;
        var width = rig.Canvas.GetBehaviour<Platform.UI.Rects.RectTransform>()!.Width;
        Assert.False(content.Owner.ActiveSelf);
        Assert.Equal(width, content.AnchoredPosition.X);
        // Has to listen before the first broadcast, because the test expects the hide event to be
        // the first one heard.
        var banner = SettingsRig.Listen(MostrelMessengerEvents.ShouldHideBannerAd, MostrelMessengerEvents.ShouldShowBannerAd);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.SettingsOpen);
        Assert.True(content.Owner.ActiveSelf);
        Assert.Equal([MostrelMessengerEvents.ShouldHideBannerAd], banner.Heard.Select(h => h.Event));
        Step(rig, 0.15f);
        AtHalfTime(content.AnchoredPosition.X, t => width * (1 - Easing.Evaluate(Ease.OutQuad, t)));
        // 0.15 s plus 0.2 s passes the 0.3 s duration, so the end position can be compared
        // exactly.
        Step(rig, 0.2f);
        Assert.Equal(0, content.AnchoredPosition.X);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.SettingsClose);
        Assert.Equal(MostrelMessengerEvents.ShouldShowBannerAd, banner.Heard[^1].Event);
        Step(rig, 0.15f);
        AtHalfTime(content.AnchoredPosition.X, t => width * Easing.Evaluate(Ease.InQuad, t));
        // The owner stays active while it slides out; it is deactivated only once the tween has
        // ended.
        Assert.True(content.Owner.ActiveSelf);
        Step(rig, 0.2f);
        Assert.Equal(width, content.AnchoredPosition.X);
        Assert.False(content.Owner.ActiveSelf);
        Assert.Equal("Settings", rig.Canvas._titleText!.Text);
        Assert.Equal("Back", rig.Canvas._backButtonText!.Text);
    }

    /// <summary>
    /// The edge zone is judged by where the press starts: 0.15 and 0.18 of the width close the
    /// screen, 0.25 does not, whatever the drag's direction.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 300, 0, true)]
    [InlineData(0.15f, 0, 300, true)]
    [InlineData(0.15f, 0, -300, true)]
    [InlineData(0.18f, -100, 0, true)]
    [InlineData(0.25f, 300, 0, false)]
    [InlineData(0.25f, 0, 300, false)]
    public void A_swipe_starting_in_the_left_fifth_closes_the_screen_in_any_direction(float startShare, float dx, float dy, bool closes)
    {
        var rig = new SettingsRig();
        rig.Open();

        rig.Swipe(startShare, new Vector2(dx, dy));

        Assert.Equal(!closes, rig.Canvas.IsOpen);
    }

    [Fact]
    public void The_back_key_closes_the_popup_on_top_first_then_the_screen_then_reaches_what_lies_below()
    {
        var rig = new SettingsRig();
        rig.Open();
        rig.Actions.OnScoreAction();
        rig.Board.Settle(1);

        // One press handles one layer, and the Settle after it lets the closing finish before the
        // next press.
        rig.Board.PressBackKey();
        rig.Board.Settle(1);
        Assert.False(rig.Actions.ScorePopup!.ActiveSelf);
        Assert.True(rig.Canvas.IsOpen);

        rig.Board.PressBackKey();
        rig.Board.Settle(1);
        Assert.False(rig.Canvas.IsOpen);
        Assert.Equal(0, rig.Board.QuitCount);

        rig.Board.PressBackKey();
        Assert.Equal(1, rig.Board.QuitCount);
    }

    [Fact]
    public void The_bar_keeps_clear_of_a_notch_on_every_edge_and_the_list_of_the_top_one()
    {
        // With this rectangle the insets are 30 left, 60 top, 40 right (w - 30 - (w - 70)) and 40
        // bottom (h - 60 - (h - 100)). Anchors count upwards from the bottom, so the 40 appears in
        // AnchorMin.Y and the 60 in AnchorMax.Y.
        ScreenRig.InstallSafeArea((w, h) => new RectangleF(30, 60, w - 70, h - 100));
        var rig = new SettingsRig();
        rig.Open();

        var (w, h) = (rig.Board.Host.Scene.Screen.Width, (float)rig.Board.Host.Scene.Screen.Height);
        Assert.Equal(new Vector2(30f / w, 40 / h), rig.Canvas._toolbar!.AnchorMin, new Vec2Near());
        Assert.Equal(new Vector2((w - 40f) / w, (h - 60) / h), rig.Canvas._toolbar.AnchorMax, new Vec2Near());
        Assert.Equal(new Vector2(0, 0), rig.Canvas._container!.AnchorMin);
        Assert.Equal(new Vector2(1, (h - 60) / h), rig.Canvas._container.AnchorMax, new Vec2Near());
    }

    [Fact]
    public void Closing_a_closed_screen_changes_nothing()
    {
        var rig = new SettingsRig();
        var banner = SettingsRig.Listen(MostrelMessengerEvents.ShouldShowBannerAd);

        rig.Canvas.OnClose();
        rig.Swipe(0.1f, new Vector2(300, 0));

        Assert.Empty(banner.Heard);
        Assert.False(rig.Canvas._content!.Owner.ActiveSelf);
    }

    [Fact]
    public void After_the_window_grew_the_panel_still_slides_in_from_beyond_the_right_edge()
    {
        var rig = new SettingsRig();
        // Resizing after the rig is built means a width remembered from construction would leave
        // the panel at the wrong start position.
        rig.Board.Host.Resize(1100, 1280);
        rig.Board.Host.Step();

        MostrelMessenger.Broadcast(MostrelMessengerEvents.SettingsOpen);

        Assert.Equal(rig.Canvas.GetBehaviour<Platform.UI.Rects.RectTransform>()!.Width, rig.Canvas._content!.AnchoredPosition.X);
        Step(rig, 0.4f);
        Assert.Equal(0, rig.Canvas._content.AnchoredPosition.X);
    }

    private static void Step(SettingsRig rig, float seconds) => rig.Board.Host.Advance(seconds);

    // Half of the 0.3 s, give or take the frame in which the tween started.
    private static void AtHalfTime(float x, Func<float, float> curve)
    {
        // One frame as a share of the tween: (1/60) / 0.3 is about 0.056, so the accepted range
        // runs between the curve's values at roughly 0.444 and 0.556. Min and Max are needed
        // because the curve may fall as well as rise.
        const float frame = 1 / 60f / SettingsCanvas.AnimationDuration;
        var (a, b) = (curve(0.5f - frame), curve(0.5f + frame));
        Assert.InRange(x, Math.Min(a, b) - 0.01f, Math.Max(a, b) + 0.01f);
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Nearly equal vectors must not get different hashes, so they share one constant.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
