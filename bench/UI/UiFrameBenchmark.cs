/*
 * Measures whole UI frames by driving a scene of widgets through a headless host. Setup builds the
 * widgets once and keeps the host, the clock label and the list in fields; each Frame call then
 * rewrites the clock, moves the list and steps the host, so the result includes the work those
 * changes set off. The nested Rows class feeds the list: it reports the row count and heights and
 * fills a row when the list asks for one.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Scrolling;
using Platform.UI.Widgets;

namespace Bench.UI;

/// <summary>
/// Headless frames of a settings-like screen: a column of six labelled buttons laid out every frame, a
/// clock label written from a reused character buffer, and a 24-row recycled list scrolled back and forth.
/// Setup stays outside the measurement; a steady frame should allocate nothing (about 30 µs a frame when it
/// was written; rows coming into view allocate).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private readonly char[] clock = "  :  ".ToCharArray();
    private HeadlessHost host = null!;
    private Label time = null!;
    private RecycledListView list = null!;
    /// <summary>
    /// Runs on through setup and measurement; the clock digits and the scroll direction both derive
    /// from it.
    /// </summary>
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1080, 1920);
        var camera = host.Scene.CreateObject("camera");
        camera.Tag = Camera.MainTag;
        camera.AddBehaviour<Camera>();
        var canvas = host.Scene.CreateObject("canvas").AddBehaviour<Canvas>();
        var column = Box(canvas.Owner, "column", new Vector2(-270, 0), new Vector2(500, 900));
        var layout = column.Owner.AddBehaviour<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new RectOffset(10, 10, 85, 10);
        for (var i = 0; i < 6; i++)
        {
            var button = Box(column.Owner, $"button {i}", Vector2.Zero, new Vector2(480, 100));
            button.Owner.AddBehaviour<Image>().CornerRadius = 12;
            button.Owner.AddBehaviour<Button>();
            button.Owner.AddBehaviour<LayoutElement>().PreferredHeight = 100;
            Box(button.Owner, "label", Vector2.Zero, new Vector2(400, 60)).Owner.AddBehaviour<Label>().Text = $"Button <b>{i}</b>";
        }

        time = Box(canvas.Owner, "time", new Vector2(0, 800), new Vector2(300, 60)).Owner.AddBehaviour<Label>();
        var listBox = Box(canvas.Owner, "list", new Vector2(270, 0), new Vector2(500, 900));
        listBox.Owner.AddBehaviour<Image>();
        list = listBox.Owner.AddBehaviour<RecycledListView>();
        list.DataSource = new Rows(host.Scene);
        list.ReloadData();
        // Frames 1 to 119 scroll one way, 120 to 239 back and 240 to 300 the first way again, so
        // first-time work in both directions is done before measuring starts.
        for (var i = 0; i < 300; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        // One frame counts as one second, wrapping after 59:59 so that each digit stays a single
        // character. Frame 754 gives 1, 2, 3 and 4, shown as 12:34; index 2 keeps the colon.
        var seconds = frame % 3600;
        clock[0] = (char)('0' + seconds / 600);
        clock[1] = (char)('0' + seconds / 60 % 10);
        clock[3] = (char)('0' + seconds % 60 / 10);
        clock[4] = (char)('0' + seconds % 10);
        time.SetText(clock);
        // The direction flips every 120 frames, which asks for 1,440 units of travel each way.
        list.ScrollRect.ScrollBy(new Vector2(0, frame / 120 % 2 == 0 ? 12 : -12));
        host.Step();
    }

    private RectTransform Box(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var rt = host.Scene.CreateObject(name, parent).AddBehaviour<RectTransform>();
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt;
    }

    private sealed class Row : ListCellView
    {
        public Label Text { get; set; } = null!;
    }

    private sealed class Rows : IListViewDataSource
    {
        /// <summary>
        /// The heights add up to 1,575 against a list box 900 high, so the rows cannot all be in
        /// view and scrolling has to bring new ones in.
        /// </summary>
        private static readonly float[] Heights = [70, 115, 5, 115, 5, 115, 5, 115, 70, 115, 5, 115, 5, 115, 5, 115, 5, 115, 70, 115, 50, 40, 40, 50];
        private readonly Row template;
        /// <summary>
        /// Built once, so filling a row makes no new string.
        /// </summary>
        private readonly string[] titles = Enumerable.Range(1, Heights.Length).Select(i => $"Row {i}").ToArray();

        public Rows(Scene scene)
        {
            var root = scene.CreateTemplate("row");
            root.AddBehaviour<RectTransform>();
            root.AddBehaviour<Image>();
            var text = scene.CreateObject("text", root).AddBehaviour<RectTransform>();
            text.AnchorMin = Vector2.Zero;
            text.AnchorMax = Vector2.One;
            template = root.AddBehaviour<Row>();
            template.Text = text.Owner.AddBehaviour<Label>();
        }

        public int GetNumberOfCells(RecycledListView listView) => Heights.Length;

        public float GetCellViewSize(RecycledListView listView, int dataIndex) => Heights[dataIndex];

        public ListCellView GetCellView(RecycledListView listView, int dataIndex, int cellIndex)
        {
            // A recycled row may still carry another index's title, so the text is set on every
            // request.
            var row = (Row)listView.GetCellView(template);
            row.Text.Text = titles[dataIndex];
            return row;
        }
    }
}
