/*
 * Checks a recycled list on a headless 600 by 1000 canvas: which rows get a view, how views are
 * reused, and how the wheel, a drag and a reload move the content. xUnit runs the constructor anew
 * for each test; it builds a 500 by 500 list fed by Rows, and a test calls ReloadData before it
 * looks at the result. Rows hands the list one template per distinct height and marks the view it
 * gets back with the row index, so tests can compare a view with the row it is listed under.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Input;
using Platform.UI.Rects;
using Platform.UI.Scrolling;
using Platform.UI.Widgets;

namespace Platform.Tests.UI;

public sealed class RecycledListTests
{
    // The settings list's shape: 24 rows of five kinds, 1575 units in all.
    private static readonly float[] SettingsRows = [70, 115, 5, 115, 5, 115, 5, 115, 70, 115, 5, 115, 5, 115, 5, 115, 5, 115, 70, 115, 50, 40, 40, 50];

    private readonly UiScene ui = new(600, 1000);
    private readonly RecycledListView list;
    private readonly Rows rows;

    public RecycledListTests()
    {
        // Centred on the canvas, the list covers x 50 to 550 and world y 250 to 750.
        var rt = ui.Box("list", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 500));
        rt.Owner.AddBehaviour<Platform.UI.Widgets.Image>();
        list = rt.Owner.AddBehaviour<RecycledListView>();
        rows = new Rows(ui.Host.Scene, SettingsRows);
        list.DataSource = rows;
    }

    [Fact]
    public void Views_are_made_only_for_the_rows_in_sight()
    {
        list.ReloadData();

        Assert.Equal(1575, list.ContentHeight);
        // Rows 0 to 6 end at 430, row 7 reaches 545: eight rows overlap the 500 units in view.
        Assert.Equal(Enumerable.Range(0, 8), list.ActiveCellViews.Keys.Order());
        Assert.Equal(8, list.CreatedViewCount);
        // Row 2 starts 70 + 115 = 185 below the top edge at 750 and is 5 high; world y grows
        // upwards, so its lower edge is at 560.
        Assert.Equal(new Rect(50, 750 - 70 - 115 - 5, 500, 5), list.ActiveCellViews[2].RectTransform.WorldRect);
    }

    [Fact]
    public void Scrolling_reuses_views_of_the_same_template_and_fills_them_for_their_new_rows()
    {
        list.ReloadData();
        // Ten steps of 120 ask for 1200 units where only 1075 can be scrolled, so this ends at the
        // bottom with every row passed on the way. The round trip below must then need no new
        // view.
        ScrollInSteps(120);
        var made = list.CreatedViewCount;

        ScrollInSteps(-120);
        ScrollInSteps(120);

        // Scrolled to the end (1075): row 15 (975 to 1090) is the first one still in sight.
        Assert.Equal(Enumerable.Range(15, 9), list.ActiveCellViews.Keys.Order());
        // Shown is written only when the data source fills a view, so a reused view that was not
        // filled again would still carry its old index.
        Assert.All(list.ActiveCellViews, pair => Assert.Equal(pair.Key, ((Row)pair.Value).Shown));
        Assert.All(list.ActiveCellViews, pair => Assert.Equal(rows.KindOf(pair.Key), ((Row)pair.Value).Kind));
        Assert.Equal(made, list.CreatedViewCount);
        Assert.True(made < SettingsRows.Length, $"{made} views for {SettingsRows.Length} rows");
        Assert.Equal(1575 - 500, list.ScrollPosition);
    }

    [Fact]
    public void The_wheel_over_the_list_scrolls_it_a_step_a_notch_stops_its_glide_and_leaves_a_drag_alone()
    {
        list.ReloadData();
        var events = EventSystem.For(ui.Host.Scene);
        var step = list.ScrollRect.WheelStep;

        // Down three notches, then half a notch back up as a touchpad turns it.
        Assert.True(events.Scroll(ui.Screen(Vector2.Zero), new Vector2(0, -3)));
        ui.Host.Step();
        Assert.Equal(3 * step, list.ScrollPosition);
        // The row at the view's bottom edge has come into sight, the first row has gone.
        Assert.Contains(Enumerable.Range(0, SettingsRows.Length).Last(i => SettingsRows.Take(i).Sum() < 500 + 3 * step), list.ActiveCellViews.Keys);
        Assert.DoesNotContain(0, list.ActiveCellViews.Keys);
        Assert.All(list.ActiveCellViews, pair => Assert.Equal(pair.Key, ((Row)pair.Value).Shown));
        events.Scroll(ui.Screen(Vector2.Zero), new Vector2(0, 0.5f));
        Assert.Equal(2.5f * step, list.ScrollPosition);

        // Beside the list the wheel finds nothing to scroll; past the end the list stops there.
        Assert.False(events.Scroll(ui.Screen(new Vector2(280, 0)), new Vector2(0, -1)));
        events.Scroll(ui.Screen(Vector2.Zero), new Vector2(0, -100));
        Assert.Equal(1575 - 500, list.ScrollPosition);

        // Gives the content a glide that a single notch has to bring to rest.
        list.ScrollRect.Velocity = new Vector2(0, -800);
        events.Scroll(ui.Screen(Vector2.Zero), new Vector2(0, 1));
        Assert.Equal(Vector2.Zero, list.ScrollRect.Velocity);
        var afterNotch = list.ScrollPosition;

        // While dragged the content follows the pointer only.
        ui.Host.Input.PointerDown(ui.Screen(Vector2.Zero));
        ui.Host.Step();
        // Canvas y grows upwards, so -60 moves the pointer down the screen and pulls the content
        // back towards earlier rows.
        ui.Host.Input.PointerMove(ui.Screen(new Vector2(0, -60)));
        ui.Host.Step();
        Assert.True(list.ScrollRect.IsDragging);
        var dragged = list.ScrollPosition;
        events.Scroll(ui.Screen(Vector2.Zero), new Vector2(0, -1));
        Assert.Equal(dragged, list.ScrollPosition);
        ui.Host.Input.PointerUp(ui.Screen(new Vector2(0, -60)));
        ui.Host.Step();
        // Makes sure the drag did move the content; otherwise an unchanged position would say
        // little about the wheel.
        Assert.NotEqual(afterNotch, dragged);
    }

    /// <summary>
    /// Scrolls by ten times the step with a frame after each part, so the list swaps views along
    /// the way instead of jumping over rows. A positive step leads to later rows.
    /// </summary>
    private void ScrollInSteps(float step)
    {
        for (var i = 0; i < 10; i++)
        {
            list.ScrollRect.ScrollBy(new Vector2(0, step));
            ui.Host.Step();
        }
    }

    [Fact]
    public void Reloading_at_the_end_shows_the_last_rows_and_hides_the_others()
    {
        list.ReloadData();
        var firstRowView = list.ActiveCellViews[0];

        list.ReloadData(1f);

        Assert.Equal(1075, list.ScrollPosition);
        Assert.Contains(23, list.ActiveCellViews.Keys);
        Assert.DoesNotContain(0, list.ActiveCellViews.Keys);
        // The view that showed row 0 may be hidden or may already serve another row; it must not
        // stay active without being listed.
        Assert.True(!firstRowView.Owner.ActiveSelf || list.ActiveCellViews.Values.Contains(firstRowView));
    }

    [Fact]
    public void A_drag_scrolls_the_list_and_the_content_glides_on_and_stops_at_the_end()
    {
        list.ReloadData();
        // Screen y grows downwards: dragging up moves the list on to later rows.
        ui.Drag(new Vector2(300, 600), new Vector2(300, 300), steps: 3);
        var afterDrag = list.ScrollPosition;
        // 300 units dragged, and a frame of gliding in the frame the finger lifted.
        Assert.InRange(afterDrag, 300, 400);

        ui.Host.Advance(3);

        Assert.True(list.ScrollPosition > afterDrag, "the content keeps moving after the finger lifts");
        Assert.True(list.ScrollPosition <= 1075, "and never past the last row");
        Assert.Equal(Vector2.Zero, list.ScrollRect.Velocity);
    }

    [Fact]
    public void A_short_list_sticks_to_the_top()
    {
        // Two rows of 100 fill 200 of the 500 units, so there is no range to scroll: the end
        // position and the 300 asked for both come out as 0.
        list.DataSource = new Rows(ui.Host.Scene, [100, 100]);
        list.ReloadData(1f);
        list.ScrollRect.ScrollBy(new Vector2(0, 300));

        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal(2, list.CreatedViewCount);
    }

    private sealed class Row : ListCellView
    {
        public int Kind { get; set; }

        /// <summary>
        /// -1 is no row index, so a view that was never filled matches no key.
        /// </summary>
        public int Shown { get; set; } = -1;
    }

    private sealed class Rows : IListViewDataSource
    {
        private readonly float[] heights;
        /// <summary>
        /// Keyed by height, so rows of equal height share a template and can share views. Lookups
        /// use the same floats the keys came from, so exact comparison is enough.
        /// </summary>
        private readonly Dictionary<float, Row> templates = [];

        public Rows(Scene scene, float[] heights)
        {
            this.heights = heights;
            foreach (var h in heights.Distinct())
            {
                var template = scene.CreateTemplate($"row {h}");
                template.AddBehaviour<RectTransform>();
                template.AddBehaviour<Platform.UI.Widgets.Image>();
                var row = template.AddBehaviour<Row>();
                row.Kind = (int)h;
                templates[h] = row;
            }
        }

        public int KindOf(int row) => (int)heights[row];

        public int GetNumberOfCells(RecycledListView listView) => heights.Length;

        public float GetCellViewSize(RecycledListView listView, int dataIndex) => heights[dataIndex];

        /// <summary>
        /// Asks the list for a view of the template for this row's height, new or reused, and marks
        /// it with the row it now shows. The cast holds because each template carries a Row.
        /// </summary>
        public ListCellView GetCellView(RecycledListView listView, int dataIndex, int cellIndex)
        {
            var view = (Row)listView.GetCellView(templates[heights[dataIndex]]);
            view.Shown = dataIndex;
            return view;
        }
    }
}
