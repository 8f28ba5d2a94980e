/*
 * Checks where a press goes when canvas controls lie over a card: to the control, to the card
 * below, or to a handler higher in the tree. Each test starts with a new table, one card at its
 * centre and an empty canvas, adds controls through Button and Rect, and sends pointer input that
 * is handled on Host.Step. The clicks list records the buttons and table.Log the card, so the two
 * together show who heard a press and who was kept from it.
 */
using System.Numerics;
using Platform.Input;
using Platform.Tests.Input;
using Platform.UI.Input;
using Platform.UI.Rects;
using Platform.UI.Widgets;

namespace Platform.Tests.UI;

public sealed class UiRoutingTests
{
    private readonly PointerScene table = new();
    private readonly List<string> clicks = [];
    private readonly Canvas canvas;

    public UiRoutingTests()
    {
        canvas = table.Host.Scene.CreateObject("canvas").AddBehaviour<Canvas>();
        table.Card("card", Vector2.Zero);
    }

    private Vector2 Centre => table.Screen(Vector2.Zero);

    [Fact]
    public void A_tap_on_a_button_over_a_card_reaches_only_the_button()
    {
        Button("ok");

        Tap(Centre);

        Assert.Equal(["ok"], clicks);
        Assert.Empty(table.Log);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_bare_panel_shields_the_cards_unless_its_group_lets_pointers_through(bool blocks, bool cardGetsIt)
    {
        // The panel has an image but no control to take a click. With BlocksRaycasts true it still
        // keeps the tap from the card; with false the tap falls through.
        var panel = Rect("panel", new Vector2(400, 400));
        panel.Owner.AddBehaviour<Image>();
        panel.Owner.AddBehaviour<CanvasGroup>().BlocksRaycasts = blocks;

        Tap(Centre);

        Assert.Equal(cardGetsIt, table.Log.Contains("card:click"));
    }

    [Fact]
    public void A_switched_off_canvas_or_hidden_object_takes_no_presses()
    {
        var button = Button("ok");
        canvas.Enabled = false;
        Tap(Centre);
        canvas.Enabled = true;
        button.Owner.SetActive(false);
        Tap(Centre);

        Assert.Empty(clicks);
        // One click comes from the tap with the canvas off, the other from the tap with the button
        // hidden.
        Assert.Equal(2, table.Log.Count(l => l == "card:click"));
    }

    [Fact]
    public void A_disabled_or_not_interactable_button_still_shields_the_card_but_does_not_click()
    {
        var button = Button("ok");
        button.Enabled = false;
        Tap(Centre);
        button.Enabled = true;
        button.Interactable = false;
        Tap(Centre);
        button.Interactable = true;
        Tap(Centre);

        // Three taps, but only the last one finds the button both enabled and interactable.
        Assert.Equal(["ok"], clicks);
        Assert.DoesNotContain("card:click", table.Log);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_goes_to_the_scroll_view_above_it_and_cancels_the_click()
    {
        var list = Rect("list", new Vector2(400, 400));
        var drags = list.Owner.AddBehaviour<DragLog>();
        // A second handler on the same object (a paging view beside its scroll view) hears the drag too.
        var pager = list.Owner.AddBehaviour<DragLog>();
        // As a child of the list, the button lets the drag climb to the handlers on its parent.
        Button("row", list.Owner);

        table.Input.PointerDown(Centre);
        table.Host.Step();
        // This single move has to yield both the begin and the first drag call.
        table.Input.PointerMove(Centre + new Vector2(0, 40));
        table.Host.Step();
        table.Input.PointerUp(Centre + new Vector2(0, 40));
        table.Host.Step();

        Assert.Equal(["begin", "drag", "end"], drags.Log);
        Assert.Equal(["begin", "drag", "end"], pager.Log);
        Assert.Empty(clicks);
        Assert.Empty(table.Log);
    }

    [Fact]
    public void Releasing_off_the_button_is_no_click_and_the_topmost_control_wins()
    {
        Button("below");
        Button("above");

        table.Input.PointerDown(Centre);
        // The button reaches 60 units to either side of its centre, so this release lands outside
        // it and only the later tap can click.
        table.Input.PointerUp(Centre + new Vector2(300, 0));
        table.Host.Step();
        Tap(Centre);

        Assert.Equal(["above"], clicks);
    }

    [Fact]
    public void A_press_selects_the_control_under_it_and_a_press_elsewhere_clears_the_selection()
    {
        var button = Button("ok");
        var events = EventSystem.For(table.Host.Scene);

        Tap(Centre);
        Assert.Same(button.Owner, events.SelectedObject);

        Tap(Centre + new Vector2(300, 200));
        Assert.Null(events.SelectedObject);
    }

    private Button Button(string name, Platform.Scenes.SceneObject? parent = null)
    {
        var rt = Rect(name, new Vector2(120, 60), parent);
        rt.Owner.AddBehaviour<Image>();
        var button = rt.Owner.AddBehaviour<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Sets nothing but the size. Anchors, pivot and position keep their defaults, and the tests
    /// rely on these placing the rectangle over the centre.
    /// </summary>
    private RectTransform Rect(string name, Vector2 size, Platform.Scenes.SceneObject? parent = null)
    {
        var rt = table.Host.Scene.CreateObject(name, parent ?? canvas.Owner).AddBehaviour<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Press and release are both sent before the one step, so they are handled in the same frame.
    /// </summary>
    private void Tap(Vector2 at)
    {
        table.Input.PointerDown(at);
        table.Input.PointerUp(at);
        table.Host.Step();
    }

    private sealed class DragLog : Platform.Scenes.Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = [];

        public void OnBeginDrag(PointerEvent e) => Log.Add("begin");

        public void OnDrag(PointerEvent e) => Log.Add("drag");

        public void OnEndDrag(PointerEvent e) => Log.Add("end");
    }
}
