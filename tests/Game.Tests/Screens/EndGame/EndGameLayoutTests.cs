/*
 * Checks the sizing rules first as plain arithmetic in canvas units, then on a real screen built
 * by EndGameRig at a given window size. Portrait works against a reference of 1080 x 1920 and
 * landscape against 1920 x 1080, so window pixels have to be converted before the rules apply.
 * Tests that resize the window run two frames before reading, to let the new size reach the
 * layout.
 */
using System.Numerics;
using Game.Tests.Play;
using Tavrin.CrossPromo;
using Tavrin.UI.EndGame;
using Tavrin.Utilities;

namespace Game.Tests.Screens.EndGame;

/// <summary>How the panels fit the screen: portrait top padding, uniform scale on short screens, the landscape top area.</summary>
public sealed class EndGameLayoutTests : BoardScope
{
    /// <summary>
    /// The padding is height - 1920, held between 85 and 300, with the fraction cut off: 2100.9
    /// leaves 180.9 and gives 180, while 2004.9 leaves 84.9 and is raised to 85.
    /// </summary>
    [Theory]
    [InlineData(1500f, 85)]
    [InlineData(1920f, 85)]
    [InlineData(2004.9f, 85)]
    [InlineData(2100.9f, 180)]
    [InlineData(2220f, 300)]
    [InlineData(2600f, 300)]
    public void Portrait_top_padding_is_the_height_beyond_1920_kept_between_85_and_300_and_truncated(float height, int padding) =>
        Assert.Equal(padding, EndGamePanel.PortraitTopPadding(height));

    /// <summary>
    /// The ratio is capped at 1: 1440 / 1920 gives 0.75, but 2400 / 1920 stays at 1, so a tall
    /// screen gets more room and not a larger panel.
    /// </summary>
    [Theory]
    [InlineData(1440f, 1920f, 0.75f)]
    [InlineData(1920f, 1920f, 1f)]
    [InlineData(2400f, 1920f, 1f)]
    [InlineData(810f, 1080f, 0.75f)]
    public void A_safe_area_shorter_than_the_reference_scales_the_panel_by_their_ratio(float safe, float reference, float scale) =>
        Assert.Equal(scale, EndGamePanel.PanelScale(safe, reference), 4);

    /// <summary>
    /// The base height is 450 and the scale is the new height over that base: 1440 leaves 360 to
    /// spare, so 450 + 360 = 810 and 810 / 450 = 1.8.
    /// </summary>
    [Theory]
    [InlineData(900f, 450f, 1f)]
    [InlineData(1080f, 450f, 1f)]
    [InlineData(1440f, 810f, 1.8f)]
    public void The_landscape_top_area_takes_what_a_tall_safe_area_has_beyond_1080(float safe, float height, float scale)
    {
        var (h, s) = EndGamePanel.LandscapeTop(safe);
        Assert.Equal(height, h, 3);
        Assert.Equal(scale, s, 4);
    }

    [Theory]
    [InlineData(720, 1280, false, 0)]
    [InlineData(720, 1280, true, 1)]
    [InlineData(1280, 720, false, 0)]
    [InlineData(1280, 720, true, 0)]
    public void The_screen_shows_one_cross_promotion_block_in_portrait_with_promotion_on_and_none_otherwise(int width, int height, bool promotion, int blocks)
    {
        var rig = new EndGameRig(width: width, height: height);
        // The switch has to be stored before the win screen is shown, as the block's visibility is
        // settled by then.
        Platform.Storage.StoredPreferences.Current.SetInt(MostrelPreferencesKeys.TavrinCrossPromoActive, promotion ? 1 : 0);
        rig.WinAndShow();
        rig.Game.Host.Step();

        Assert.NotNull(rig.Canvas._crossPromoPanel);
        // The search takes in inactive panels and then counts those active in the hierarchy, so a
        // block under a hidden parent is not counted as shown.
        var shown = rig.Canvas.Owner.GetBehavioursInDescendants<CrossPromoPanel>(includeInactive: true).Count(p => p.Owner.ActiveInHierarchy);
        Assert.Equal(blocks, shown);
    }

    /// <summary>
    /// A 720-pixel width maps to 1080 units, a factor of 1.5, so 1400 pixels become 2100 units and
    /// leave 180 of padding. At 900 wide the factor is 1.2, and 1200 pixels become 1440 units, too
    /// short for 1920.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 85, 1f)]   // 1080 x 1920 canvas units
    [InlineData(720, 1400, 180, 1f)]  // 1080 x 2100
    [InlineData(720, 1600, 300, 1f)]  // 1080 x 2400
    [InlineData(900, 1200, 85, 0.75f)] // 1080 x 1440: scaled to fit
    public void The_shown_portrait_panel_pads_and_scales_for_the_screens_height(int width, int height, int padding, float scale)
    {
        var rig = new EndGameRig(width: width, height: height);
        rig.WinAndShow();
        rig.Game.Host.Step();

        var panel = rig.Canvas._portraitPanel;
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(padding, panel._layoutGroup!.Padding.Top);
        Assert.Equal((0, 0, 0), (panel._layoutGroup.Padding.Left, panel._layoutGroup.Padding.Right, panel._layoutGroup.Padding.Bottom));
        Assert.Equal(new Vector3(scale, scale, 1), panel.Owner.LocalScale);
        // The cross-promotion switch is off: its block goes and the panel reaches the bottom.
        Assert.False(panel._crossPromoObject!.ActiveSelf);
        Assert.Equal(0, panel.Owner.GetBehaviour<Platform.UI.Rects.RectTransform>()!.OffsetMin.Y);
    }

    [Fact]
    public void A_resize_within_one_orientation_lays_the_shown_panel_out_again_without_restarting_it()
    {
        var rig = new EndGameRig(width: 720, height: 1280);
        rig.WinAndShow();
        // By 4.5 seconds the count-ups are over, so the figures read here are final. A panel that
        // restarted on resize would be back near zero and fail the last comparison.
        rig.At(4.5);
        var panel = rig.Canvas._portraitPanel;
        var shown = rig.Shown;
        Assert.Equal(85, panel._layoutGroup!.Padding.Top);

        rig.Game.Host.Resize(720, 1600);
        rig.Game.Host.Step();
        rig.Game.Host.Step();
        Assert.Equal(300, panel._layoutGroup.Padding.Top);

        rig.Game.Host.Resize(900, 1200);
        rig.Game.Host.Step();
        rig.Game.Host.Step();
        Assert.Equal((85, new Vector3(0.75f, 0.75f, 1)), (panel._layoutGroup.Padding.Top, panel.Owner.LocalScale));
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(shown, rig.Shown);
    }

    /// <summary>
    /// The first case keeps its size as a baseline; the others shrink the height after the show,
    /// start short, or change both sides. None of them changes the orientation.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1280, 720, 1280, 400)]
    [InlineData(1280, 400, 1280, 400)]
    [InlineData(960, 540, 1600, 500)]
    [InlineData(720, 1280, 720, 1000)]
    [InlineData(720, 1280, 900, 1000)]
    public void The_results_card_and_its_buttons_stay_inside_a_short_window(int width, int height, int resizedWidth, int resizedHeight)
    {
        var rig = new EndGameRig(width: width, height: height);
        rig.WinAndShow();
        rig.At(4.5);
        rig.Game.Host.Resize(resizedWidth, resizedHeight);
        rig.Game.Host.Step();
        rig.Game.Host.Step();

        var panel = rig.Panel;
        foreach (var part in new[] { panel._statsObject.GetBehaviour<Platform.UI.Rects.RectTransform>()!, panel._playButton.GetBehaviour<Platform.UI.Rects.RectTransform>()!, panel._nextDealButton.GetBehaviour<Platform.UI.Rects.RectTransform>()! })
        {
            var box = part.WorldRect;
            // Half a pixel of slack on each side allows for rounding in the layout.
            Assert.True(box.Y >= -0.5f && box.YMax <= resizedHeight + 0.5f && box.X >= -0.5f && box.XMax <= resizedWidth + 0.5f,
                $"'{part.Owner.Name}' spans {box.X:F0}..{box.XMax:F0} across and {box.Y:F0}..{box.YMax:F0} up in a window of {resizedWidth} x {resizedHeight}");
        }
    }

    [Fact]
    public void In_landscape_a_tall_screen_grows_the_top_area_and_a_best_label_gets_its_width_cap()
    {
        // The stored bests make time and score new bests but not moves, so one screen has both
        // kinds of row.
        var rig = new EndGameRig(bestDuration: 1000, bestScore: 1, leastMoves: 1, width: 960, height: 720);
        rig.WinAndShow();
        rig.Game.Host.Step();

        var panel = rig.Canvas._landscapePanel;
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(810f, panel._topRectTransform!.Height, 2); // 1920 x 1440 canvas units
        Assert.Equal(1.8f, panel._topRectTransform.Owner.LocalScale.X, 4);
        rig.At(4.2);
        // Read after the count-ups, when the time row has its longer best label. The cap is
        // switched on for that row, stays off for moves, and does not exist in portrait.
        var cap = panel._time._contentTextLayoutElement!;
        Assert.True(cap.Enabled);
        Assert.InRange(cap.PreferredWidth, 1, EndGameStat.LandscapeLabelWidthCap);
        Assert.False(panel._move._contentTextLayoutElement!.Enabled);
        Assert.Null(rig.Canvas._portraitPanel._time._contentTextLayoutElement);
    }
}
