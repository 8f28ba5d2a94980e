/*
 * Checks how rows, columns and grids share out their room. The first tests call the pure
 * LayoutMath functions with child sizes and compare the rectangles they return. The later ones
 * build a real scene, force a layout rebuild and read the rectangles and preferred sizes of the
 * objects. Y grows upwards throughout, so a column starts at the highest y and works down.
 */
using System.Numerics;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;

namespace Platform.Tests.UI;

public sealed class LayoutTests
{
    private static readonly Rect Area = new(0, 0, 300, 400);

    /// <summary>
    /// The paddings are left 10, right 20, top 30 and bottom 40, with 5 between children. In the
    /// 300 x 400 area this leaves a width of 270 and a height of 330.
    /// </summary>
    private static LinearLayoutSettings Column(TextAnchor alignment = TextAnchor.UpperLeft, bool controlHeight = true, bool expandHeight = false) =>
        new(true, new RectOffset(10, 20, 30, 40), 5, alignment, ControlWidth: true, controlHeight, ForceExpandWidth: true, expandHeight);

    [Fact]
    public void A_column_stacks_preferred_heights_from_the_top_inside_the_paddings()
    {
        ChildSize[] children = [Child(100, 50), Child(80, 70)];

        var rects = LayoutMath.Linear(Area, Column(), children);

        // The first child's top is 400 - 30 = 370, so it starts at 320; the second at 320 - 5 - 70
        // = 245. Both get the full width of 270 instead of their preferred one.
        Assert.Equal([new Rect(10, 320, 270, 50), new Rect(10, 245, 270, 70)], rects);
    }

    [Fact]
    public void Spare_room_goes_to_flexible_children_or_to_the_alignment()
    {
        ChildSize[] children = [Child(100, 50), Child(80, 70) with { Flexible = new Vector2(0, 1) }];
        var flexible = LayoutMath.Linear(Area, Column(), children);
        // The flexible child gets its preferred 70 plus the 205 units left over, 275 in all.
        Assert.Equal(400 - 30 - 40 - 5 - 50, flexible[1].Height);

        ChildSize[] rigid = [Child(100, 50), Child(80, 70)];
        var centred = LayoutMath.Linear(Area, Column(TextAnchor.MiddleCenter), rigid);
        // 330 units of room, 125 used: 102.5 above and below the block.
        Assert.Equal(400 - 30 - 102.5f, centred[0].YMax);
    }

    [Fact]
    public void Too_little_room_shrinks_children_from_preferred_towards_minimum()
    {
        // Two children with minimum 100 and preferred 300. After the spacing 325 units remain, 125
        // above the minimums out of the 400 wanted, so each gets 100 + 200 * 0.3125 = 162.5.
        ChildSize[] children = [new(new Vector2(0, 100), new Vector2(0, 300), Vector2.Zero, default), new(new Vector2(0, 100), new Vector2(0, 300), Vector2.Zero, default)];

        var rects = LayoutMath.Linear(Area, Column(), children);

        Assert.Equal(162.5f, rects[0].Height);
        Assert.Equal(162.5f, rects[1].Height);
    }

    [Fact]
    public void A_row_goes_left_to_right_and_aligns_across()
    {
        // Only the width is controlled, so the heights stay the children's own. They need 100 + 10
        // + 60 = 170 of 300, and the right alignment puts the spare 130 in front of the first
        // child.
        var settings = new LinearLayoutSettings(false, new RectOffset(), 10, TextAnchor.LowerRight, true, false, false, false);
        ChildSize[] children = [Child(100, 50), Child(60, 80)];

        var rects = LayoutMath.Linear(Area, settings, children);

        Assert.Equal([new Rect(130, 0, 100, 50), new Rect(240, 0, 60, 80)], rects);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_upper_left()
    {
        // With columns at 0 the count follows from the width: 290 units hold three cells of 90
        // with gaps of 5, so the fourth starts a new row at 350 - 5 - 40 = 305.
        var rects = LayoutMath.Grid(Area, new RectOffset(10, 0, 10, 0), new Vector2(90, 40), new Vector2(5, 5), columns: 0, TextAnchor.UpperLeft, count: 4);

        Assert.Equal(new Rect(10, 350, 90, 40), rects[0]);
        Assert.Equal(new Rect(105, 350, 90, 40), rects[1]);
        Assert.Equal(new Rect(200, 350, 90, 40), rects[2]);
        Assert.Equal(new Rect(10, 305, 90, 40), rects[3]);
    }

    [Fact]
    public void A_vertical_group_in_the_scene_places_its_children_and_reports_its_size()
    {
        var ui = new UiScene(1000, 1000);
        var group = ui.Box("column", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 600));
        var layout = group.Owner.AddBehaviour<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(0, 0, 85, 0);
        layout.Spacing = 10;
        var first = ui.Box("first", default, Vector2.Zero, new Vector2(50, 120), group.Owner);
        var label = ui.Box("label", default, Vector2.Zero, new Vector2(50, 10), group.Owner).Owner.AddBehaviour<Label>();
        label.Text = "two words";
        label.FontSize = 40;
        // An inactive child must take neither room nor spacing; its height of 999 would show in
        // both the positions and the preferred height.
        var skipped = ui.Box("off", default, Vector2.Zero, new Vector2(50, 999), group.Owner);
        skipped.Owner.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // The column's top is at 800; children keep their own width, as none of them is flexible.
        Assert.Equal(new Rect(300, 800 - 85 - 120, 50, 120), first.WorldRect);
        // Nine characters at size 40 are 9 * 24 wide and one line is 48 high, so the label's
        // measured size replaces the 50 x 10 it was created with.
        Assert.Equal(new Rect(300, 800 - 85 - 120 - 10 - 48, 9 * 24, 48), label.RectTransform.WorldRect);
        Assert.Equal(85 + 120 + 10 + 48, layout.PreferredHeight);
    }

    [Fact]
    public void A_layout_element_overrides_the_preferred_size_and_can_be_switched_off()
    {
        var ui = new UiScene(1000, 1000);
        var row = ui.Box("row", default, Vector2.Zero, new Vector2(1000, 100));
        var layout = row.Owner.AddBehaviour<HorizontalLayoutGroup>();
        var label = ui.Box("label", default, Vector2.Zero, Vector2.Zero, row.Owner).Owner.AddBehaviour<Label>();
        label.Text = "0123456789";
        label.FontSize = 50;
        var element = label.Owner.AddBehaviour<LayoutElement>();
        // The text alone measures 10 * 30 = 300, so 275 can only come from the element.
        element.PreferredWidth = 275;

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(275, label.RectTransform.Width);

        // A disabled element no longer counts, and the next rebuild falls back to the label's own
        // 300.
        element.Enabled = false;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(300, label.RectTransform.Width);
        Assert.Equal(300, layout.PreferredWidth);
    }

    /// <summary>
    /// No minimum and no flexibility; the preferred size and the child's own size are equal, so it
    /// keeps w x h whether or not the layout controls that axis.
    /// </summary>
    private static ChildSize Child(float w, float h) => new(Vector2.Zero, new Vector2(w, h), Vector2.Zero, new Vector2(w, h));
}
