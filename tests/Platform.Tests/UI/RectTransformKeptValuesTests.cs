/*
 * Checks that the world values a rectangle keeps are renewed after changes to its ancestors, the
 * canvas, the screen or the scaler. Each case builds two identical fixtures: one is read before
 * the change, so that it holds old values, the other is changed without that earlier read.
 * Afterwards both must report the same. The name of the change drives the whole case, choosing
 * both the setup in Scaler and the action in Apply.
 */
using System.Numerics;
using Platform.UI.Rects;

namespace Platform.Tests.UI;

// Rectangles keep their world values between changes; every change that moves, resizes, rescales or
// re-parents a rectangle (or anything above it) must show at once, as if nothing had been kept.
public sealed class RectTransformKeptValuesTests
{
    /// <summary>
    /// Each text must match a case in Apply exactly. Scaler looks at the wording too: a name
    /// containing "scaler" gets one beforehand, unless it starts with "add".
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "move the parent", "resize the parent", "stretch the parent's anchors", "move the parent's pivot", "scale the parent",
        "re-parent the child", "re-parent the panel under another", "scale the canvas", "resize the screen", "add a screen-size scaler",
        "change the scaler's reference", "switch the scaler off", "switch the scaler's object off", "give a plain object a rectangle",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_a_rectangle_shows_in_its_world_values_at_once(string change)
    {
        var kept = new Fixture();
        kept.Scaler(change);
        // This read is what makes the fixture keep values; without it there would be nothing
        // outdated to find.
        var before = kept.Read();

        kept.Apply(change);

        var fresh = new Fixture();
        fresh.Scaler(change);
        fresh.Apply(change);
        // Guards the case itself: a change that did not affect the child would let the next check
        // pass without proving anything.
        Assert.NotEqual(before, fresh.Read());
        Assert.Equal(fresh.Read(), kept.Read());
    }

    /// <summary>
    /// The child sits directly in the panel, beside a plain object without a rectangle; other is a
    /// second box under the root, ready to become a new parent.
    /// </summary>
    private sealed class Fixture
    {
        private readonly UiScene ui = new(1000, 500);
        private readonly RectTransform panel;
        private readonly RectTransform other;
        private readonly RectTransform child;
        private readonly Platform.Scenes.SceneObject plain;
        private CanvasScaler? scaler;

        public Fixture()
        {
            panel = ui.Box("panel", new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(300, 200));
            other = ui.Box("other", new Vector2(0, 0), new Vector2(150, 120), new Vector2(100, 80));
            plain = ui.Host.Scene.CreateObject("plain", panel.Owner);
            child = ui.Box("child", new Vector2(1, 1), new Vector2(-5, -5), new Vector2(40, 30), plain, pivot: Vector2.One);
            ui.Box("inner", new Vector2(0, 0), Vector2.Zero, new Vector2(40, 30), panel.Owner);
            // The child is created under the plain object and moved out again, so its parent has
            // already changed once before the first read.
            child.Owner.SetParent(panel.Owner, keepWorldTransform: false);
        }

        /// <summary>
        /// Returned as a tuple so that the five values are compared together, by value.
        /// </summary>
        public (Rect World, Rect Local, Vector2 Position, Vector2 Scale, Vector2 Parent) Read() =>
            (child.WorldRect, child.Rect, child.WorldPosition, child.WorldScale, child.ParentSize);

        public void Scaler(string change)
        {
            // The add case must start without a scaler, because adding it is the change under
            // test.
            if (!change.Contains("scaler", StringComparison.Ordinal) || change.StartsWith("add", StringComparison.Ordinal)) return;
            scaler = ui.Root.AddBehaviour<CanvasScaler>();
            scaler.Mode = ScaleMode.ScaleWithScreenSize;
            // Half the 1000 x 500 screen, so the canvas starts at a scale factor of 2.
            scaler.ReferenceResolution = new Vector2(500, 250);
        }

        public void Apply(string change)
        {
            switch (change)
            {
                case "move the parent": panel.AnchoredPosition += new Vector2(7, -3); break;
                case "resize the parent": panel.SizeDelta = new Vector2(320, 180); break;
                // Raising the right anchor from 0.5 to 0.8 adds 0.3 * 1000 to the panel's width,
                // 600 instead of 300.
                case "stretch the parent's anchors": panel.AnchorMax = new Vector2(0.8f, 0.5f); break;
                case "move the parent's pivot": panel.Pivot = new Vector2(0, 1); break;
                case "scale the parent": panel.LocalScale = new Vector2(1.5f, 0.5f); break;
                case "re-parent the child": child.Owner.SetParent(other.Owner, keepWorldTransform: false); break;
                case "re-parent the panel under another": panel.Owner.SetParent(other.Owner, keepWorldTransform: false); break;
                case "scale the canvas": ui.Canvas.ScaleFactor = 2; break;
                case "resize the screen": ui.Host.Scene.Screen.Resize(1200, 700); break;
                case "add a screen-size scaler":
                    var added = ui.Root.AddBehaviour<CanvasScaler>();
                    added.Mode = ScaleMode.ScaleWithScreenSize;
                    added.ReferenceResolution = new Vector2(500, 250);
                    break;
                // Twice the screen size, so the scale factor drops from 2 to 0.5.
                case "change the scaler's reference": scaler!.ReferenceResolution = new Vector2(2000, 1000); break;
                case "switch the scaler off": scaler!.Enabled = false; break;
                case "switch the scaler's object off":
                    ui.Root.SetActive(false);
                    // Makes sure the scaler really let go of its factor of 2 once its object went
                    // inactive.
                    Assert.NotEqual(2f, ui.Canvas.ScaleFactor);
                    break;
                case "give a plain object a rectangle":
                    child.Owner.SetParent(plain, keepWorldTransform: false);
                    // Read while the parent has no rectangle, so the child holds values from that
                    // state when the parent gains one on the next line.
                    Read();
                    var rt = plain.AddBehaviour<RectTransform>();
                    // With both anchors at one point, the size delta below is the actual size, 60
                    // x 50.
                    rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
                    rt.SizeDelta = new Vector2(60, 50);
                    break;
                // A name in Changes without a case here fails loudly instead of testing nothing.
                default: throw new ArgumentException(change);
            }
        }
    }
}
