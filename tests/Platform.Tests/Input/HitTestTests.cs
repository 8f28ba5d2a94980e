/*
 * Checks which hit area a point falls on. Some cases tap a world point and read the pointer log,
 * so they cover the way from camera to handler; others ask the area directly with a world point,
 * which leaves camera and sorting out and tests only the geometry. Each case builds its own scene,
 * and cards overlap at the origin where the drawing order has to decide.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Input;

namespace Platform.Tests.Input;

public sealed class HitTestTests
{
    [Theory]
    [InlineData(1, 5, "b")]
    [InlineData(5, 1, "a")]
    [InlineData(3, 3, "b")] // a tie goes to the later one in hierarchy order, as it draws on top
    public void The_area_whose_sprite_draws_on_top_gets_the_press(int orderA, int orderB, string expected)
    {
        var scene = new PointerScene();
        scene.Card("a", Vector2.Zero, orderA);
        // The shift of 0.05 is less than half a card's width, about 0.14, so both cards still
        // cover the tapped origin.
        scene.Card("b", new Vector2(0.05f, 0), orderB);

        scene.Tap(Vector2.Zero);

        Assert.Equal([$"{expected}:down", $"{expected}:up", $"{expected}:click"], scene.Log);
    }

    [Fact]
    public void A_higher_sorting_layer_beats_a_higher_order()
    {
        var scene = new PointerScene();
        // Layers are listed from back to front, so Card lies above Default whatever the order
        // within each layer.
        scene.Host.Drawing.Sprites.SortingLayers = ["Default", "Card"];
        scene.Card("card", Vector2.Zero, order: 0, layer: "Card");
        scene.Card("table", Vector2.Zero, order: 100);

        Assert.Equal("card", scene.Input.HitAreas.TopmostAt(scene.Screen(Vector2.Zero))?.Owner.Name);
    }

    [Fact]
    public void Disabled_areas_inactive_objects_and_empty_space_take_no_press()
    {
        var scene = new PointerScene();
        scene.Card("bottom", Vector2.Zero, order: 0);
        var disabled = scene.Card("disabled", Vector2.Zero, order: 5);
        // Both cards above the bottom one are out of play in different ways: here only the area is
        // off, while the next one has its whole object inactive.
        disabled.Enabled = false;
        var hidden = scene.Card("hidden", Vector2.Zero, order: 9);
        hidden.Owner.SetActive(false);

        scene.Tap(Vector2.Zero);
        // No card reaches this far from the origin, so this tap must add nothing to the log.
        scene.Tap(new Vector2(3, 3));

        Assert.Equal(["bottom:down", "bottom:up", "bottom:click"], scene.Log);
    }

    [Theory]
    [InlineData(0.20f, true)] // inside the strip at the card's top
    [InlineData(0.07f, true)]
    [InlineData(0.0f, false)] // the card's centre lies below the strip
    [InlineData(-0.20f, false)]
    public void A_resized_and_offset_area_takes_only_its_strip(float y, bool hit)
    {
        // The touchable top 35.2 % of a card, as a column leaves it under the next card.
        var scene = new PointerScene();
        var area = scene.Card("card", Vector2.Zero);
        const float ratio = 0.352f;
        var h = PointerScene.CardSize.Y;
        area.Size = new Vector2(PointerScene.CardSize.X, h * ratio);
        // Moves the strip up so that its top edge meets the card's. The strip is about 0.150 high
        // and its centre lies at about 0.139, so it runs from about 0.063 to 0.214, which takes in
        // 0.07 and 0.20.
        area.Offset = new Vector2(0, (1 - ratio) * 0.5f * h);

        Assert.Equal(hit, area.Contains(new Vector2(0, y)));
    }

    [Theory]
    [InlineData(0.0f, 0.6f, true)] // turned a quarter, the tall box lies along x
    [InlineData(0.6f, 0.0f, false)]
    [InlineData(0.0f, 1.1f, true)] // the parent's scale of 2 doubles it
    [InlineData(0.0f, 1.3f, false)]
    public void Hit_areas_follow_their_object_s_rotation_and_the_parents_scale(float x, float y, bool hit)
    {
        var scene = new PointerScene();
        var parent = scene.Host.Scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(1, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var area = scene.Card("card", new Vector2(1, 0), parent: parent);
        // A quarter turn makes this box 0.2 wide and 1.2 tall, and the parent's scale doubles that
        // to 0.4 by 2.4. From the centre at (1, 0) it reaches 0.2 sideways and 1.2 up, so 1.1 up
        // is a hit and 1.3 is a miss.
        area.Size = new Vector2(1.2f, 0.2f);
        area.Owner.LocalAngle = 90;

        Assert.Equal(hit, area.Contains(new Vector2(1 + x, y)));
    }

    [Fact]
    public void Without_a_main_camera_no_sprite_is_hit()
    {
        var scene = new PointerScene();
        scene.Card("card", Vector2.Zero);
        var at = scene.Screen(Vector2.Zero);
        // The tag is what marks the main camera. Camera and card both stay in place, so the miss
        // comes from the tag alone.
        scene.Camera.Owner.Tag = "Untagged";

        Assert.Null(scene.Input.HitTest(at));
    }
}
