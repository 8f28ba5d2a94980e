/*
 * Drives a real window through a small settings panel and judges it by what it draws as well as by
 * what its objects hold. The test builds the panel over a card on the table, taps its buttons
 * through the host's input, then saves a screenshot and works out sample points while the scene
 * still exists. After the host is disposed it compares the image's pixels with the expected
 * colours. Box and Button assemble the widgets, and NumberRows feeds the scrolling list. World
 * rectangles have y growing upwards and the image has it growing downwards, so positions are
 * flipped before use.
 */
using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Scrolling;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.App;
using Color = Platform.Drawing.Color;
using Image = Platform.UI.Widgets.Image;

namespace App.Tests;

[Collection(nameof(WindowCollection))]
public sealed class UiWindowTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    /// <summary>
    /// Starting colour of the swatch. It is far from Pressed, so the later pixel check can only
    /// pass if the tap on "Colour" took effect.
    /// </summary>
    private static readonly Color Swatch = Color.FromHex("#D02020");
    private static readonly Color Pressed = Color.FromHex("#2060E0");
    private static readonly Color LastRow = Color.FromHex("#F0B000");

    [Fact]
    public void A_panel_with_a_label_buttons_and_a_list_is_drawn_and_answers_simulated_taps()
    {
        var shot = Path.Combine(Folder, "ui-panel.png");
        var cardPresses = new List<string>();
        // Declared outside the using block because they are filled while the window lives and read
        // by the assertions after it has closed.
        Label counter;
        Vector2 swatchAt, lastRowAt, panelAt;
        System.Drawing.RectangleF counterBox;
        using (var host = new DesktopHost(Table.Title, 640, 480))
        {
            Table.Build(host);
            // A pressable object on the table, outside the canvas. Its log must still be empty at
            // the end, so a tap on the panel that also reached the table's card would fail the
            // test.
            var card = host.Scene.CreateObject("card");
            card.AddBehaviour<BoxHitArea>().Size = new Vector2(20, 20);
            card.AddBehaviour<CardSpy>().Log = cardPresses;

            var canvas = host.Scene.CreateObject("canvas").AddBehaviour<Canvas>();
            var panel = Box(host.Scene, canvas.Owner, "panel", Vector2.Zero, new Vector2(560, 420));
            var background = panel.Owner.AddBehaviour<Image>();
            background.Sprite = RoundedPanel(host);
            background.Type = ImageType.Sliced;
            // The border of 24 exceeds the sprite's corner radius of 20, so the curves lie wholly
            // in the unstretched corners; of the 64 pixels, the middle 16 stretch.
            background.Border = new Vector4(24, 24, 24, 24);

            var title = Box(host.Scene, panel.Owner, "title", new Vector2(0, 170), new Vector2(520, 50)).Owner.AddBehaviour<Label>();
            title.Text = "<b>Settings</b> and <color=#2060E0>more</color>";
            title.FontSize = 34;
            title.Color = Color.FromHex("#202020");
            title.Alignment = TextAnchor.MiddleCenter;

            counter = Box(host.Scene, panel.Owner, "counter", new Vector2(-130, 110), new Vector2(260, 40)).Owner.AddBehaviour<Label>();
            counter.FontSize = 26;
            counter.Color = Color.FromHex("#202020");
            counter.Text = "Taps: 0";

            var swatch = Box(host.Scene, panel.Owner, "swatch", new Vector2(160, 110), new Vector2(80, 40)).Owner.AddBehaviour<Image>();
            swatch.Color = Swatch;

            var buttons = Box(host.Scene, panel.Owner, "buttons", new Vector2(-130, -60), new Vector2(260, 200));
            // The column places the buttons, which are created at zero. Three of height 50 with
            // two gaps of 20 take 190 of the box's 200.
            var column = buttons.Owner.AddBehaviour<VerticalLayoutGroup>();
            column.Spacing = 20;
            column.ChildForceExpandWidth = true;
            var taps = 0;
            // The increment comes before the text is formed, so the first tap shows 1 and the
            // second 2.
            var count = Button(host.Scene, buttons.Owner, "Count", () => counter.Text = $"Taps: {++taps}");
            var colour = Button(host.Scene, buttons.Owner, "Colour", () => swatch.Color = Pressed);

            var listBox = Box(host.Scene, panel.Owner, "list", new Vector2(140, -60), new Vector2(220, 200));
            listBox.Owner.AddBehaviour<Image>().Color = Color.FromHex("#E8E8E8");
            var list = listBox.Owner.AddBehaviour<RecycledListView>();
            // Thirty rows of 40 make 1200 units of content in a box 200 high, so the last row is
            // out of view until the list is scrolled.
            list.DataSource = new NumberRows(host.Scene, 30);
            list.ReloadData();
            // Created after the list because its handler captures it, yet parented to the column,
            // where it is the third button. The argument 1 reloads the list at its end.
            var end = Button(host.Scene, buttons.Owner, "To the end", () => list.ReloadData(1f));

            // The window's own pointer settles in the first frames; a late jump would read as a drag.
            for (var i = 0; i < 3; i++) host.RunFrame();
            Tap(host, count);
            Tap(host, count);
            Tap(host, colour);
            Tap(host, end);
            // Gives the reloaded list and changed colours frames to settle before the picture is
            // taken and the rectangles are read.
            for (var i = 0; i < 3; i++) host.RunFrame();
            host.SaveScreenshot(shot);

            swatchAt = Centre(host, swatch.RectTransform);
            var listRect = listBox.WorldRect;
            // The rectangle's Y is its bottom edge, so this point is 10 pixels above the bottom of
            // the list, inside a last row 40 high. The horizontal centre keeps clear of the short
            // left-aligned text.
            lastRowAt = new Vector2(listRect.Center.X, host.Scene.Screen.Height - listRect.Y - 10);
            // Adding to y moves down in screen coordinates: 150 below the centre stays within the
            // panel's half height of 210.
            panelAt = Centre(host, panel) + new Vector2(0, 150);
            var c = counter.RectTransform.WorldRect;
            // The top in image coordinates is the screen height less the bottom edge and the
            // height, since Y plus Height is the upper edge in world space.
            counterBox = new System.Drawing.RectangleF(c.X, host.Scene.Screen.Height - c.Y - c.Height, c.Width, c.Height);
        }

        Assert.Equal("Taps: 2", counter.Text);
        Assert.Empty(cardPresses);
        using var image = new Screenshot(shot);
        AssertNear(Pressed, image.At(swatchAt.X, swatchAt.Y));
        AssertNear(LastRow, image.At(lastRowAt.X, lastRowAt.Y));
        AssertNear(Color.White, image.At(panelAt.X, panelAt.Y));
        AssertGlyphs(image, counterBox, Color.FromHex("#202020"), Color.White);
    }

    // Text is its colour blended over what lies under it by the glyphs' coverage: no pixel of its box lies outside
    // that blend (coverage drawn opaque gives dark boxes), and some are the colour itself (coverage lost shows nothing).
    private static void AssertGlyphs(Screenshot image, System.Drawing.RectangleF box, Color ink, Color under)
    {
        var inked = 0;
        for (var y = (int)box.Top; y < (int)box.Bottom; y++)
        {
            for (var x = (int)box.Left; x < (int)box.Right; x++)
            {
                var at = image.At(x, y);
                // Each channel is tested separately. For ink #202020 on white, about 0.125 to 1,
                // values from roughly 0.105 to 1.02 pass.
                Assert.True(Between(ink.R, under.R, at.R) && Between(ink.G, under.G, at.G) && Between(ink.B, under.B, at.B), $"({x}, {y}) is {at}, not a blend of {ink} over {under}");
                if (Near(ink, at)) inked++;
            }
        }

        // More than one percent of the box must show the ink: for 260 by 40 that means over 104
        // pixels.
        Assert.True(inked > box.Width * box.Height / 100, $"only {inked} pixels of the label's box show its colour");
    }

    /// <summary>
    /// Min and max let the ink be darker or lighter than the background; the 0.02 absorbs rounding.
    /// </summary>
    private static bool Between(float a, float b, float value) => value >= Math.Min(a, b) - 0.02f && value <= Math.Max(a, b) + 0.02f;

    /// <summary>
    /// Allows about 20 steps of 255 in each channel, and leaves alpha out of the comparison.
    /// </summary>
    private static bool Near(Color expected, Color actual) =>
        Math.Abs(expected.R - actual.R) < 0.08f && Math.Abs(expected.G - actual.G) < 0.08f && Math.Abs(expected.B - actual.B) < 0.08f;

    /// <summary>
    /// Press and release each get a frame of their own, at one unchanged point, so the pair reads
    /// as a click and not a drag.
    /// </summary>
    private static void Tap(DesktopHost host, Button button)
    {
        var at = Centre(host, button.GetBehaviour<RectTransform>()!);
        host.Input.PointerDown(at);
        host.RunFrame();
        host.Input.PointerUp(at);
        host.RunFrame();
    }

    /// <summary>
    /// Flips y for the pointer and the screenshot: in a window 480 high, a world y of 350 becomes
    /// 130.
    /// </summary>
    private static Vector2 Centre(DesktopHost host, RectTransform rt)
    {
        var c = rt.WorldRect.Center;
        return new Vector2(c.X, host.Scene.Screen.Height - c.Y);
    }

    /// <summary>
    /// Leaves the anchors at their defaults and sets only the offset and size; a positive y offset
    /// places the box higher.
    /// </summary>
    private static RectTransform Box(Scene scene, SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var rt = scene.CreateObject(name, parent).AddBehaviour<RectTransform>();
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt;
    }

    private static Button Button(Scene scene, SceneObject parent, string text, Action onClick)
    {
        var rt = Box(scene, parent, text, Vector2.Zero, new Vector2(260, 50));
        var image = rt.Owner.AddBehaviour<Image>();
        image.Color = Color.FromHex("#3A8F55");
        image.CornerRadius = 12;
        // Gives the column's layout the height to use for this button.
        rt.Owner.AddBehaviour<LayoutElement>().PreferredHeight = 50;
        var button = rt.Owner.AddBehaviour<Button>();
        button.OnClick.AddListener(onClick);
        var label = scene.CreateObject("label", rt.Owner).AddBehaviour<RectTransform>();
        // Anchors at opposite corners with no size delta make the caption fill the button,
        // whatever width the column gives it.
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var caption = label.Owner.AddBehaviour<Label>();
        caption.Text = text;
        caption.FontSize = 24;
        caption.Alignment = TextAnchor.MiddleCenter;
        // Keeps the caption, which covers the whole button, from taking the pointer in the
        // button's place.
        caption.RaycastTarget = false;
        return button;
    }

    // A white rounded square painted once: the sliced image stretches its middle and keeps its corners.
    private static Sprite RoundedPanel(DesktopHost host)
    {
        var paint = new DrawList();
        paint.FillRoundedRectangle(new RectangleF(0, 0, 64, 64), 20, Color.White);
        return Sprite.Whole("panel", host.Backend.CreateTexture("panel", 64, 64, paint), pixelsPerUnit: 100);
    }

    private static void AssertNear(Color expected, Color actual) => Assert.True(Near(expected, actual), $"expected {expected}, found {actual}");

    private sealed class CardSpy : Behaviour, IPointerHandler
    {
        /// <summary>
        /// The test puts its own list here, so the presses can still be read once the scene is
        /// gone.
        /// </summary>
        public List<string> Log { get; set; } = [];

        public void OnPointerDown(PointerEvent e) => Log.Add("down");
    }

    /// <summary>
    /// Holds direct references to the parts of a row that change, so that filling a cell needs no
    /// search through its children. The data source sets them on the template.
    /// </summary>
    private sealed class NumberRow : ListCellView
    {
        public Label Text { get; set; } = null!;

        public Image Background { get; set; } = null!;
    }

    private sealed class NumberRows : IListViewDataSource
    {
        private readonly NumberRow template;
        private readonly int count;

        public NumberRows(Scene scene, int count)
        {
            this.count = count;
            var root = scene.CreateTemplate("row");
            root.AddBehaviour<RectTransform>();
            var background = root.AddBehaviour<Image>();
            var text = scene.CreateObject("text", root).AddBehaviour<RectTransform>();
            text.AnchorMin = Vector2.Zero;
            text.AnchorMax = Vector2.One;
            // With stretched anchors the negative width makes the text 20 narrower than its row.
            text.SizeDelta = new Vector2(-20, 0);
            var label = text.Owner.AddBehaviour<Label>();
            label.FontSize = 22;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Color = Color.FromHex("#202020");
            template = root.AddBehaviour<NumberRow>();
            template.Text = label;
            template.Background = background;
        }

        public int GetNumberOfCells(RecycledListView listView) => count;

        public float GetCellViewSize(RecycledListView listView, int dataIndex) => 40;

        public ListCellView GetCellView(RecycledListView listView, int dataIndex, int cellIndex)
        {
            // The list supplies a cell made from the template and may hand back a used one, so
            // text and colour are both set on each call.
            var row = (NumberRow)listView.GetCellView(template);
            row.Text.Text = $"Row {dataIndex + 1}";
            // The last index is tested first, so with 30 rows index 29 shows "Row 30" in LastRow
            // and not the odd-row shade; the screenshot check looks for that colour.
            row.Background.Color = dataIndex == count - 1 ? LastRow : dataIndex % 2 == 0 ? Color.FromHex("#FFFFFF") : Color.FromHex("#D8E8F0");
            return row;
        }
    }
}
