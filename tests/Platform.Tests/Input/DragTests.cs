/*
 * Follows single presses through the input dispatcher and checks which events the pressed card
 * gets, in what order and with what positions. Pointer calls only queue input; the host's Step
 * dispatches it, so several calls before one Step arrive together in order. Each case starts with
 * a fresh scene holding one card at the world origin, and start is that point on the screen.
 */
using System.Numerics;
using Platform.Input;

namespace Platform.Tests.Input;

public sealed class DragTests
{
    private readonly PointerScene scene = new();
    private readonly Vector2 start;

    public DragTests()
    {
        scene.Card("card", Vector2.Zero);
        start = scene.Screen(Vector2.Zero);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_and_ends_after_the_up()
    {
        scene.Input.PointerDown(start);
        scene.Host.Step();
        scene.Input.PointerMove(start + new Vector2(6, 0)); // below the 10-pixel threshold
        scene.Host.Step();
        Assert.Equal(["card:down"], scene.Log);

        // Neither axis passes 10 by itself, so this move begins a drag only if the threshold is
        // compared with the straight-line distance.
        scene.Input.PointerMove(start + new Vector2(8, 8)); // 11.3 pixels away
        scene.Host.Step();
        scene.Input.PointerMove(start + new Vector2(40, 8));
        scene.Input.PointerUp(start + new Vector2(40, 8));
        scene.Host.Step();

        // The move that crosses the threshold gives both a begin and a drag. The up comes before
        // the end, and a press that was dragged gives no click.
        Assert.Equal(
            ["card:down", "card:begin+dragged", "card:drag+dragged", "card:drag+dragged", "card:up+dragged", "card:end+dragged"],
            scene.Log);
    }

    [Fact]
    public void The_drag_reports_where_the_pointer_is_and_how_far_it_moved()
    {
        var seen = new List<(Vector2 Position, Vector2 Delta, Vector2 Press)>();
        // The constructor does not keep the card, so it is found again through its hit area. The
        // probe then sits on the same object as the log.
        var card = scene.Input.HitAreas.TopmostAt(start)!.Owner;
        card.AddBehaviour<DragProbe>().Seen = seen;

        scene.Input.PointerDown(start);
        scene.Input.PointerMove(start + new Vector2(0, 20));
        scene.Input.PointerMove(start + new Vector2(5, 25));
        scene.Host.Step();

        // Delta counts from the previous position, not from the press: (5, 25) less (0, 20) is (5,
        // 5). The press position stays the same throughout.
        Assert.Equal(
            [(start + new Vector2(0, 20), new Vector2(0, 20), start), (start + new Vector2(5, 25), new Vector2(5, 5), start)],
            seen);
    }

    /// <summary>
    /// The last row moves 5 and -7, a distance of about 8.6, which is also below 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 9.9f)] // just below the threshold, still over the card
    [InlineData(5f, -7f)]
    public void A_press_released_below_the_threshold_is_a_click(float dx, float dy)
    {
        scene.Input.PointerDown(start);
        scene.Input.PointerMove(start + new Vector2(dx, dy));
        scene.Input.PointerUp(start + new Vector2(dx, dy));
        scene.Host.Step();

        Assert.Equal(["card:down", "card:up", "card:click"], scene.Log);
    }

    [Fact]
    public void Releasing_over_another_target_without_a_drag_is_no_click()
    {
        scene.Card("other", new Vector2(1, 0));
        // Raised so far that the way to the other card cannot count as a drag. The missing click
        // is then due to the release over another target alone.
        scene.Input.DragThreshold = 1000;

        scene.Input.PointerDown(start);
        scene.Input.PointerUp(scene.Screen(new Vector2(1, 0)));
        scene.Host.Step();

        Assert.Equal(["card:down", "card:up"], scene.Log);
    }

    [Fact]
    public void The_whole_press_stays_with_its_target_even_when_its_area_is_turned_off()
    {
        var other = scene.Card("other", new Vector2(1, 0), order: 10);
        var card = scene.Input.HitAreas.TopmostAt(start)!;

        scene.Input.PointerDown(start);
        scene.Host.Step();
        // The area is turned off after the down was dispatched, so a new hit test would no longer
        // find the card. The later events must still go to it, and none to the other card under
        // the pointer.
        card.Enabled = false;
        scene.Input.PointerMove(scene.Screen(new Vector2(1, 0)));
        scene.Input.PointerUp(scene.Screen(new Vector2(1, 0)));
        scene.Host.Step();

        Assert.Equal(["card:down", "card:begin+dragged", "card:drag+dragged", "card:up+dragged", "card:end+dragged"], scene.Log);
        Assert.True(other.Enabled);
    }

    [Fact]
    public void Input_is_dispatched_before_behaviours_run_and_the_pointer_state_follows_it()
    {
        scene.Input.PointerDown(start);
        // The down is only queued so far; IsPressed and Position change when Step dispatches it.
        Assert.False(scene.Input.IsPressed);
        scene.Host.Step();
        Assert.True(scene.Input.IsPressed);
        Assert.Equal(start, scene.Input.Position);

        // A stray up without a press, and a second down, change nothing.
        scene.Input.PointerDown(start);
        scene.Input.PointerUp(start);
        scene.Input.PointerUp(start);
        scene.Host.Step();

        Assert.False(scene.Input.IsPressed);
        // Two downs and three ups were sent, yet the card sees one press, one release and one
        // click.
        Assert.Equal(["card:down", "card:up", "card:click"], scene.Log);
    }

    private sealed class DragProbe : Platform.Scenes.Behaviour, IPointerHandler
    {
        public List<(Vector2, Vector2, Vector2)> Seen { get; set; } = [];

        public void OnDrag(PointerEvent e) => Seen.Add((e.Position, e.Delta, e.PressPosition));
    }
}
