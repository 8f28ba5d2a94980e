/*
 * Checks how a screen's size and its unsafe margins turn into canvas scale, toolbar height, menu
 * offset and container anchors. Tests that need a canvas build a ScreenRig, which lays out the
 * main canvas at a given size, and then read the results from the canvas and its behaviours. The
 * safe area comes from static hooks on SafeAreaRect, so whether a hook is set before or after the
 * rig decides what the first layout sees. Pixel insets are divided by the scale for canvas units,
 * but by the screen size for anchors.
 */
using System.Drawing;
using System.Numerics;
using Platform.Display;
using Platform.UI.Rects;
using Tavrin.UI;
using Tavrin.Utilities;
using Rect = Platform.UI.Rects.Rect;

namespace Game.Tests.Screens;

/// <summary>The interface scale between 1 and 1.5, the safe area in pixels and canvas units, and what follows it.</summary>
public sealed class SafeAreaTests : ScreenScope
{
    /// <summary>
    /// The rows fit the shorter side divided by 750 and then clamped: 1080 / 750 = 1.44, while 720
    /// / 750 = 0.96 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f)] // 0.96 raised to 1
    [InlineData(1080, 1920, 1.44f)]
    [InlineData(1125, 2436, 1.5f)]
    [InlineData(1440, 2560, 1.5f)] // 1.92 lowered
    [InlineData(1920, 1080, 1.44f)] // landscape goes by the height
    [InlineData(2560, 720, 1f)]
    public void The_canvas_scale_follows_the_short_reference_side_within_1_and_1_5(int width, int height, float scale)
    {
        var rig = new ScreenRig(width, height);

        Assert.Equal(scale, rig.Canvas.ScaleFactor, 3);
        // The main canvas and its Canvas behaviour each report a scale, and the two must agree.
        Assert.Equal(scale, rig.Canvas.GetBehaviour<Canvas>()!.ScaleFactor, 3);
    }

    [Fact]
    public void A_screen_without_cut_outs_is_safe_everywhere()
    {
        var rig = new ScreenRig();
        var canvas = rig.Canvas.GetBehaviour<SafeAreaCanvas>()!;

        Assert.Equal(new Rect(0, 0, 720, 1280), SafeAreaRect.GetSafeArea());
        Assert.Equal(0, canvas.Bottom());
        Assert.Equal(MainScreen.ToolbarHeight, rig.Canvas._toolbar!.RectTransform.Height, 3);
        Assert.Equal((Vector2.Zero, Vector2.One), (rig.Canvas._safeAreaContainer!.AnchorMin, rig.Canvas._safeAreaContainer.AnchorMax));
    }

    [Fact]
    public void A_bottom_inset_grows_the_toolbar_by_its_canvas_units_and_the_menu_rises_above_it()
    {
        // 1080 wide: scale 1.44; 72 pixels at the bottom and 90 at the top are unsafe.
        ScreenRig.InstallSafeArea((w, h) => new RectangleF(0, 90, w, h - 90 - 72));
        var rig = new ScreenRig(1080, 1920);
        var canvas = rig.Canvas.GetBehaviour<SafeAreaCanvas>()!;

        // 72 pixels / 1.44 = 50 canvas units at the bottom, and 90 / 1.44 = 62.5 at the top.
        Assert.Equal(72 / 1.44f, canvas.Bottom(), 3);
        Assert.Equal(90 / 1.44f, canvas.Top(), 3);
        Assert.Equal(MainScreen.ToolbarHeight + 72 / 1.44f, rig.Canvas._toolbar!.RectTransform.Height, 3);
        // The menu's offset is its own constant on top of the grown toolbar, so the inset must
        // count once here, not twice.
        Assert.Equal(MainScreen.ToolbarHeight + 72 / 1.44f + MainCanvas.NewGameMenuOffset, rig.Canvas._newGameMenu!.VerticalOffset, 3);
        var container = rig.Canvas._safeAreaContainer!;
        // Anchors are fractions of the screen counted from the bottom, so the scale plays no part:
        // 72 / 1920 = 0.0375 and 1 - 90 / 1920 = 0.953125.
        Assert.Equal(new Vector2(0, 72 / 1920f), container.AnchorMin);
        Assert.Equal(new Vector2(1, 1 - 90 / 1920f), container.AnchorMax);
    }

    [Theory]
    [InlineData(SafeAreaEdges.Top, 0, 0, 1, 0.95f)]
    [InlineData(SafeAreaEdges.Left | SafeAreaEdges.Bottom, 0.1f, 0.05f, 1, 0.95f)]
    [InlineData(SafeAreaEdges.All, 0.1f, 0.05f, 0.8f, 0.95f)]
    public void Only_the_chosen_edges_follow_the_safe_area_and_the_top_always_does(SafeAreaEdges edges, float minX, float minY, float maxX, float maxY)
    {
        var rig = new ScreenRig(1000, 2000);
        // From the top left: 100 pixels unsafe at the top, 100 at the bottom, 100 at the left, 200 at the right.
        ScreenRig.InstallSafeArea((w, h) => new RectangleF(100, 100, 700, 1800));
        var rect = rig.Board.Host.Scene.CreateObject("box").AddBehaviour<RectTransform>();
        rect.OffsetMin = new Vector2(3, 4);

        SafeAreaRect.ApplyToRectTransform(rect, edges);

        // The right edge is (100 + 700) / 1000 = 0.8 and the top is 1 - 100 / 2000 = 0.95. The
        // second row leaves Top out and still expects 0.95.
        Assert.Equal(new Vector2(minX, minY), rect.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.AnchorMax);
        // Only the anchors move; offsets set beforehand have to survive.
        Assert.Equal(new Vector2(3, 4), rect.OffsetMin);
    }

    [Fact]
    public void The_editor_preview_of_a_notched_phone_takes_its_template_and_normal_runs_ignore_it()
    {
        var screen = new Screen(1125, 2436);

        var preview = SafeAreaRect.GetPixelSafeArea(screen, SafeAreaDevice.IPhoneX);
        var square = SafeAreaRect.GetPixelSafeArea(new Screen(1000, 1000), SafeAreaDevice.IPhoneXsMax);

        // The remaining margin is 2436 - 102 - 2202 = 132 pixels, so the two ends of the phone
        // have different insets.
        Assert.Equal(0, preview.X, 1);
        Assert.Equal(102, preview.Y, 1);
        Assert.Equal(1125, preview.Width, 1);
        Assert.Equal(2202, preview.Height, 1);
        Assert.Equal(SafeAreaTemplates.NSA_iPhoneXsMax[1].Y * 1000, square.Y, 3); // a square screen takes the landscape element

        var rig = new ScreenRig();
        SafeAreaRect.CurrentDevice = SafeAreaDevice.IPhoneX;
        // Choosing a device is not enough: the inset stays 0 until RunsInEditor is set too. The
        // second reading follows with no step between, so Bottom works from the current hooks.
        Assert.Equal(0, rig.Canvas.GetBehaviour<SafeAreaCanvas>()!.Bottom());
        SafeAreaRect.RunsInEditor = true;
        Assert.True(rig.Canvas.GetBehaviour<SafeAreaCanvas>()!.Bottom() > 0);
    }

    [Fact]
    public void Turning_the_screen_lays_the_canvas_out_for_the_new_orientation()
    {
        var rig = new ScreenRig(1080, 1920);
        var heard = new List<MostrelOrientation>();
        // Listening starts after the rig has settled, so only the turn itself can be heard, and it
        // must be announced once.
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, heard.Add);

        rig.Board.Host.Resize(1920, 900);
        rig.Board.Host.Step();

        Assert.Equal([MostrelOrientation.Landscape], heard);
        // Landscape goes by the height: 900 / 750 = 1.2, which needs no clamping.
        Assert.Equal(1.2f, rig.Canvas.ScaleFactor, 3);
    }
}
