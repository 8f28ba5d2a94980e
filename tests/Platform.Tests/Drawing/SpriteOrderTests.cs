/*
 * Checks which sprites are drawn, in what order and where, and when a frame is presented at all.
 * Each test sets up a SpriteScene, changes objects or renderers, and calls Host.Step to make the
 * next frame; DrawnNames and the backend's LastFrame are read after that. Sprites sort by layer,
 * then by order, then by their place in the hierarchy. Some tests step several times on purpose,
 * since an order or picture kept from an earlier frame must not hide a later change.
 */
using System.Numerics;
using Platform.Drawing;

namespace Platform.Tests.Drawing;

public class SpriteOrderTests
{
    [Fact]
    public void Sprites_draw_by_layer_then_order_with_ties_in_hierarchy_order()
    {
        var s = new SpriteScene();
        s.Host.Drawing.Sprites.SortingLayers = ["Background", "Default", "Card"];
        var column = s.Add("column", order: 0, layer: "Background");
        s.Add("lifted", order: 156, layer: "Card");
        s.Add("face3", order: 3, layer: "Card", parent: column.Owner);
        s.Add("face0", order: 0, layer: "Card");
        s.Add("tieA", order: 5);
        // Added after tieA, but its parent column stands before tieA at the top level, so it is
        // reached first.
        s.Add("tieB", order: 5, parent: column.Owner);
        // A layer missing from SortingLayers is no error: the sprite lands after the order 5 ties
        // and before the Card layer, just as one in Default with order 6 would.
        s.Add("unknownLayer", order: 6, layer: "NoSuchLayer");
        s.Add("hidden", order: 999, layer: "Card").Owner.SetActive(false);
        s.Add("disabled", order: 999, layer: "Card").Enabled = false;

        s.Host.Step();

        // Hierarchy order is depth first: column's children come before the later top-level objects.
        Assert.Equal(["column", "tieB", "tieA", "unknownLayer", "face0", "face3", "lifted"], s.DrawnNames());
        // One command for each visible sprite; the hidden and the disabled one add none.
        Assert.Equal(7, s.Host.Backend.LastFrame.Count);
    }

    [Fact]
    public void Sprites_are_found_under_objects_that_gain_lose_or_move_them_between_frames()
    {
        var s = new SpriteScene();
        var table = s.Host.Scene.CreateObject("table");
        var empty = s.Host.Scene.CreateObject("empty");
        var column = s.Host.Scene.CreateObject("column", table);
        var card = s.Add("card", parent: column);
        var doomed = s.Add("doomed", parent: column);
        s.Host.Step();
        Assert.Equal(["card", "doomed"], s.DrawnNames());

        card.Owner.SetParent(empty);
        doomed.Owner.Destroy();
        s.Host.Step();
        Assert.Equal(["card"], s.DrawnNames());

        // With card moved away and doomed destroyed, column now holds deep and then empty, so late
        // comes before card.
        s.Add("late", parent: s.Host.Scene.CreateObject("deep", column));
        card.Owner.SetAsLastSibling();
        empty.SetParent(column);
        s.Host.Step();
        Assert.Equal(["late", "card"], s.DrawnNames());

        // The copy is made before empty is destroyed, so it keeps its own card while the first
        // column loses it. That leaves late from the first column, then late and card from the
        // copy.
        s.Host.Scene.Instantiate(column, table);
        empty.DestroyNow();
        s.Host.Step();
        Assert.Equal(["late", "late", "card"], s.DrawnNames());
    }

    // Frames that change nothing keep the last order; each of these changes must reach the next frame.
    [Theory]
    [InlineData("order", new[] { "b", "c", "a" })]
    [InlineData("layer", new[] { "b", "c", "a" })]
    [InlineData("no sprite", new[] { "b", "c" })]
    [InlineData("sprite again", new[] { "a", "b", "c" })]
    [InlineData("disabled", new[] { "b", "c" })]
    [InlineData("inactive", new[] { "b", "c" })]
    [InlineData("last sibling", new[] { "b", "c", "a" })]
    [InlineData("added", new[] { "a", "b", "c", "d" })]
    public void A_change_between_frames_reaches_the_order_drawn(string change, string[] expected)
    {
        var s = new SpriteScene();
        s.Host.Drawing.Sprites.SortingLayers = ["Default", "Top"];
        var a = s.Add("a");
        s.Add("b");
        s.Add("c");
        var sprite = a.Sprite;
        // This case has to start without the sprite, so that giving it back is the change under
        // test.
        if (change == "sprite again") a.Sprite = null;
        // The second step changes nothing, so the change below meets an order that was already
        // kept for a frame.
        s.Host.Step();
        s.Host.Step();

        switch (change)
        {
            case "order": a.SortingOrder = 1; break;
            case "layer": a.SortingLayer = "Top"; break;
            case "no sprite": a.Sprite = null; break;
            case "sprite again": a.Sprite = sprite; break;
            case "disabled": a.Enabled = false; break;
            case "inactive": a.Owner.SetActive(false); break;
            case "last sibling": a.Owner.SetAsLastSibling(); break;
            case "added": s.Add("d"); break;
        }

        s.Host.Step();
        Assert.Equal(expected, s.DrawnNames());
    }

    [Fact]
    public void A_sprite_lands_where_the_camera_maps_its_world_position_with_its_size_and_tint()
    {
        var s = new SpriteScene(800, 600);
        var r = s.Add("card");
        r.Size = new Vector2(0.285f, 0.4275f);
        r.Color = Color.White.WithAlpha(0.5f);
        r.Owner.LocalPosition = new Vector3(1, -1, 0);
        r.Owner.LocalAngle = 30;
        r.Owner.LocalScale = new Vector3(2, 2, 1);

        s.Host.Step();

        var c = s.Host.Backend.LastFrame.Commands[0];
        // The view is 2 * 10 * tan(30 degrees) = 11.55 units high, so one unit is about 51.96
        // pixels. World (1, -1) then lands at about (451.96, 351.96), right of and below the
        // centre.
        var ppu = 600 / (2 * 10 * MathF.Tan(MathF.PI / 6)); // 60 degrees at distance 10
        Assert.Equal(DrawKind.Texture, c.Kind);
        Assert.Equal(400 + ppu, c.Position.X, 2);
        Assert.Equal(300 + ppu, c.Position.Y, 2);
        Assert.Equal(0.57f * ppu, c.Size.X, 2);
        Assert.Equal(0.855f * ppu, c.Size.Y, 2);
        // The origin is half the size, so Position is the sprite's centre and the sprite turns
        // about it.
        Assert.Equal(c.Size / 2, c.Origin);
        // The sign flips because y grows downwards on the screen and upwards in the world.
        Assert.Equal(-30, c.Rotation, 3);
        Assert.Equal(0.5f, c.Color.A);
    }

    [Fact]
    public void Sources_draw_over_the_sprites_and_the_composer_is_found_from_its_scene()
    {
        var s = new SpriteScene();
        s.Add("card");
        var composer = FrameComposer.Of(s.Host.Scene)!;
        composer.AddSource(new Label());

        s.Host.Step();

        Assert.Same(s.Host.Drawing, composer);
        Assert.Equal([DrawKind.Texture, DrawKind.Text], s.Host.Backend.LastFrame.Commands.ToArray().Select(c => c.Kind));
        Assert.Null(FrameComposer.Of(new Platform.Scenes.Scene()));
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_drawn()
    {
        var s = new SpriteScene();
        s.Add("card");
        // The main camera is known by its tag, so clearing the tag takes it away although the
        // object stays active.
        s.Camera.Owner.Tag = "";
        s.Host.Step();
        Assert.Equal(0, s.Host.Backend.LastFrame.Count);
    }

    [Fact]
    public void A_frame_is_presented_only_when_its_picture_changed()
    {
        var s = new SpriteScene();
        var card = s.Add("card");
        s.Host.Step();
        s.Host.Step();
        s.Host.Step();
        Assert.Equal(1, s.Host.Backend.PresentCount);

        card.SortingOrder = 3; // same picture: nothing else overlaps
        s.Host.Step();
        Assert.Equal(1, s.Host.Backend.PresentCount);

        card.Owner.LocalPosition = new Vector3(0.1f, 0, 0);
        s.Host.Step();
        s.Host.Drawing.Background = Color.White;
        s.Host.Step();
        // One present for the first frame, one for the move and one for the background, which
        // counts as part of the picture though the commands stay the same.
        Assert.Equal(3, s.Host.Backend.PresentCount);
    }

    private sealed class Label : IDrawSource
    {
        public void Draw(DrawList frame) => frame.DrawText("Score", Vector2.Zero, 20, Color.White);
    }
}
