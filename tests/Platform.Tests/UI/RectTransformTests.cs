/*
 * Checks how anchors, pivot, offsets, size and scale combine into a rectangle in its parent and on
 * the screen, and how setters work back from a wanted result to the stored values. Tests place a
 * box in a UiScene of known size, change some properties and read the derived ones. The later
 * tests cover the canvas scale factor, its calculation from a reference resolution, and sibling
 * order.
 */
using System.Numerics;
using Platform.UI.Rects;

namespace Platform.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot's share of the size is taken off
    /// its position. In the fourth row the anchors span the parent, so the width is 1000 - 20 = 980
    /// and x is 0 - 0.5 * 980 = -490.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored, sizeDelta -> rect in a 1000 x 500 parent centred on its pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, -490f, -230f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 100f, 50f, 400f, 200f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, -490f, -245f, 980f, 490f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, -500f, 170f, 1000f, 80f)]
    public void Anchors_pivot_and_offsets_place_the_rectangle_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var ui = new UiScene(1000, 500);
        var rt = ui.Box("r", default, new Vector2(posX, posY), new Vector2(sizeX, sizeY), pivot: new Vector2(pivotX, pivotY));
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);

        // Computed from the stored values alone, while rt.Size below comes from the live
        // transform; both have to agree.
        var inParent = RectMath.RectInParent(ui.Canvas.RectTransform.Rect, rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);

        Assert.Equal(new Rect(x, y, w, h), inParent);
        Assert.Equal(new Vector2(w, h), rt.Size);
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_the_other_corner_in_place()
    {
        var ui = new UiScene(1000, 500);
        // An off-centre pivot, so a setter that assumed the middle would move the wrong corner.
        var rt = ui.Box("r", default, Vector2.Zero, Vector2.Zero, pivot: new Vector2(0.25f, 0.75f));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;

        rt.OffsetMin = new Vector2(25, 25);
        // Moves only the upper right corner; the lower left set just before must still read (25,
        // 25). The size becomes 1000 - 50 by 500 - 25.
        rt.OffsetMax = new Vector2(-25, 0);

        Assert.Equal(new Vector2(25, 25), rt.OffsetMin);
        Assert.Equal(new Vector2(-25, 0), rt.OffsetMax);
        Assert.Equal(new Vector2(950, 475), rt.Size);
        Assert.Equal(new Rect(25, 25, 950, 475), Rect.FromMinMax(rt.WorldRect.Min, rt.WorldRect.Max));
    }

    [Fact]
    public void Setting_a_size_keeps_the_anchors_and_the_pivot()
    {
        var ui = new UiScene(1000, 500);
        var rt = ui.Box("r", default, new Vector2(0, -10), new Vector2(-100, 40));
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        var pivotBefore = rt.WorldPosition;

        // The vertical anchors coincide, so the height is simply the size delta. Horizontally they
        // span 1000, so a width of 300 needs a delta of -700.
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, 120);
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);

        Assert.Equal(new Vector2(300, 120), rt.Size);
        Assert.Equal(new Vector2(0, 1), rt.AnchorMin);
        Assert.Equal(new Vector2(1, 1), rt.AnchorMax);
        Assert.Equal(pivotBefore, rt.WorldPosition);
    }

    [Fact]
    public void The_scale_factor_and_local_scales_reach_screen_pixels()
    {
        var ui = new UiScene(800, 600, scale: 2f);
        // 800 x 600 pixels at 2 pixels a unit leave 400 x 300 canvas units.
        Assert.Equal(new Vector2(400, 300), ui.Canvas.Size);
        var panel = ui.Box("panel", new Vector2(0, 0), new Vector2(100, 50), new Vector2(100, 100), pivot: Vector2.Zero);
        var child = ui.Box("child", new Vector2(1, 1), Vector2.Zero, new Vector2(20, 10), panel.Owner, pivot: Vector2.One);
        panel.LocalScale = new Vector2(0.5f, 0.5f);

        Assert.Equal(new Vector2(200, 100), panel.WorldPosition);
        Assert.Equal(new Rect(200, 100, 100, 100), panel.WorldRect);
        // The panel's own scale of 0.5 cancels the factor of 2, so 20 x 10 stays 20 x 10. The
        // child hangs from the panel's upper right corner at (300, 200).
        Assert.Equal(new Rect(280, 190, 20, 10), child.WorldRect);
    }

    [Fact]
    public void Moving_the_world_position_shifts_the_anchored_position_in_parent_units()
    {
        var ui = new UiScene(800, 600, scale: 2f);
        var rt = ui.Box("scoreboard", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(200, 100));

        // Moves down by 75 screen pixels, which at a scale factor of 2 is 37.5 units.
        rt.WorldPosition -= new Vector2(0, 150 / 2f);

        Assert.Equal(new Vector2(0, -50 - 37.5f), rt.AnchoredPosition);
    }

    [Fact]
    public void A_reference_resolution_scales_between_width_and_height()
    {
        var ui = new UiScene(2160, 1920);
        var scaler = ui.Root.AddBehaviour<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);

        // The width ratio is 2160 / 1080 = 2 and the height ratio 1920 / 1920 = 1; the scaler
        // starts out matching the width.
        Assert.Equal(2f, ui.Canvas.ScaleFactor, 4);
        scaler.MatchWidthOrHeight = 1;
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
        scaler.MatchWidthOrHeight = 0.5f;
        // Halfway between 2 and 1 is their geometric mean, about 1.414, not the average of 1.5.
        Assert.Equal(MathF.Sqrt(2), ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Last_sibling_draws_last()
    {
        var ui = new UiScene();
        var a = ui.Box("a", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        ui.Box("b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));

        // Moves a behind b in the root's child list, whose order the check reads.
        a.SetAsLastSibling();

        Assert.Equal(["b", "a"], ui.Root.Children.Select(c => c.Name));
    }

    /// <summary>
    /// NaN needs its own case because it compares false with everything, so a plain check for zero
    /// or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_scale_factor_must_be_positive(float bad)
    {
        var ui = new UiScene();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ui.Canvas.ScaleFactor = bad);
        Assert.Equal(bad, e.ActualValue);
    }
}
