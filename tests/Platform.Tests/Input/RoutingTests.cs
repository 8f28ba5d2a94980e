/*
 * Checks who gets a press when several receivers and the scene's sprites compete for it, and how
 * the dispatcher belongs to its scene. Receivers are asked in rising order and the first one to
 * return a handler takes the press; a null passes the question on. Fake receivers write to the
 * same log as the cards, so one list shows the order across both. The back key and handlers that
 * throw are covered as well.
 */
using System.Drawing;
using System.Numerics;
using Platform.Input;
using Platform.Scenes;

namespace Platform.Tests.Input;

public sealed class RoutingTests
{
    private readonly PointerScene scene = new();

    [Fact]
    public void A_press_on_the_ui_never_reaches_the_card_under_it()
    {
        scene.Card("card", Vector2.Zero);
        var at = scene.Screen(Vector2.Zero);
        // The button reaches 5 pixels above and below the point. A move of 4 stays on it, while a
        // press at 8 falls outside and goes to the card.
        var button = new FakeUi(new RectangleF(at.X - 50, at.Y - 5, 100, 10), scene.Log);
        scene.Input.AddReceiver(button, order: -100);

        scene.Input.PointerDown(at);
        scene.Input.PointerMove(at + new Vector2(0, 4)); // still on the button, below the threshold
        scene.Input.PointerUp(at + new Vector2(0, 4));
        // Just below the button the card shows, and takes the press.
        scene.Input.PointerDown(at + new Vector2(0, 8));
        scene.Input.PointerUp(at + new Vector2(0, 8));
        scene.Host.Step();

        Assert.Equal(["ui:down", "ui:up", "ui:click", "card:down", "card:up", "card:click"], scene.Log);
    }

    [Fact]
    public void Receivers_are_asked_by_order_then_in_the_order_added()
    {
        var everywhere = new RectangleF(0, 0, 800, 600);
        var first = new FakeUi(everywhere, scene.Log, "first");
        var second = new FakeUi(everywhere, scene.Log, "second");
        var third = new FakeUi(everywhere, scene.Log, "third");
        // Added out of order on purpose: third comes first but has the highest number, while first
        // and second share -1 and are told apart only by when they were added.
        scene.Input.AddReceiver(third, order: 5);
        scene.Input.AddReceiver(first, order: -1);
        scene.Input.AddReceiver(second, order: -1);

        Assert.Same(first, scene.Input.HitTest(new Vector2(10, 10)));
        // Removing answers true once and false when the receiver is no longer there.
        Assert.True(scene.Input.RemoveReceiver(first));
        Assert.Same(second, scene.Input.HitTest(new Vector2(10, 10)));
        Assert.False(scene.Input.RemoveReceiver(first));
    }

    [Fact]
    public void The_back_key_is_down_for_the_one_frame_after_it_was_pressed()
    {
        var seen = new List<bool>();
        scene.Host.Scene.CreateObject("watcher").AddBehaviour<BackKeyWatcher>().Seen = seen;

        scene.Host.Step();
        // Pressed between two steps, so the frame before it, the frame that sees it and the frame
        // after it are all recorded.
        scene.Input.PressBackKey();
        scene.Host.Step();
        scene.Host.Step();

        Assert.Equal([false, true, false], seen);
    }

    [Fact]
    public void Each_scene_of_a_host_has_its_one_dispatcher()
    {
        Assert.Same(scene.Input, InputDispatcher.For(scene.Host.Scene));
        // A scene made without a host has no dispatcher, and asking for one throws instead of
        // creating it.
        var bare = new Scene();
        var e = Assert.Throws<InvalidOperationException>(() => InputDispatcher.For(bare));
        Assert.Contains("no input dispatcher", e.Message);
        // A second dispatcher for the same scene is refused, so For has one answer for each scene.
        Assert.Throws<InvalidOperationException>(() => new InputDispatcher(scene.Host.Scene, scene.Host.Drawing.Sprites));
    }

    /// <summary>
    /// A nested class is a test class of its own to xUnit, so only this case joins the collection
    /// that does not run in parallel. It needs that because it replaces the process-wide log sink.
    /// </summary>
    [Collection(nameof(EngineLogCollection))]
    public sealed class Failures
    {
        [Fact]
        public void A_failing_handler_is_logged_and_the_rest_of_the_press_still_arrives()
        {
            var scene = new PointerScene();
            var card = scene.Card("card", Vector2.Zero);
            // Sits on the same object as the card's log, so each event reaches one handler that
            // throws and one that records.
            card.Owner.AddBehaviour<Thrower>();
            var logged = new List<string>();

            using (new LogCapture(logged)) scene.Tap(Vector2.Zero);

            Assert.Equal(["card:down", "card:up", "card:click"], scene.Log);
            // One message for each of down, up and click: a failure in one event does not stop the
            // next from being dispatched, nor the card's own log from being written.
            Assert.Equal(3, logged.Count);
            Assert.All(logged, m => Assert.Contains("'card'", m));
        }

        private sealed class Thrower : Behaviour, IPointerHandler
        {
            public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("down failed");

            public void OnPointerUp(PointerEvent e) => throw new InvalidOperationException("up failed");

            public void OnPointerClick(PointerEvent e) => throw new InvalidOperationException("click failed");
        }
    }

    private sealed class BackKeyWatcher : Behaviour
    {
        public List<bool> Seen { get; set; } = [];

        /// <summary>
        /// Reads the flag while the frame runs, as game code would, so each Step adds one entry.
        /// </summary>
        protected internal override void OnFrame() => Seen.Add(InputDispatcher.For(Scene).BackKeyWentDown);
    }

    /// <summary>Stands in for the UI toolkit: one button covering a screen rectangle.</summary>
    private sealed class FakeUi(RectangleF area, List<string> log, string name = "ui") : IPointerReceiver, IPointerHandler
    {
        /// <summary>
        /// Contains takes in the left and top edges but not the right and bottom ones.
        /// </summary>
        public IPointerHandler? HitTest(Vector2 p) => area.Contains(p.X, p.Y) ? this : null;

        public void OnPointerDown(PointerEvent e) => log.Add($"{name}:down");

        public void OnPointerUp(PointerEvent e) => log.Add($"{name}:up");

        public void OnPointerClick(PointerEvent e) => log.Add($"{name}:click");
    }
}
