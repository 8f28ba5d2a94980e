using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Rendering;

namespace Platform.UI.Scrolling;

/// <summary>
/// A vertical list that makes views only for the rows in sight and reuses a row's view, per template,
/// once it scrolls away. Rows come from the <see cref="DataSource"/>. It scrolls through a
/// <see cref="ScrollRect"/> on its object, whose content it makes when missing; its rectangle is the view.
/// </summary>
public sealed class RecycledListView : Behaviour, IFrameDemand
{
    private List<float> tops = [];
    private List<float> heights = [];
    private Dictionary<int, ListCellView> active = [];
    private Dictionary<SceneObject, Stack<ListCellView>> pools = [];
    private Dictionary<ListCellView, SceneObject> templateOf = [];
    private List<int> leaving = [];
    private float lastOffset = float.NaN;
    private float lastViewHeight = float.NaN;

    public IListViewDataSource? DataSource { get; set; }

    /// <summary>Gap between rows, in list units.</summary>
    public float Spacing { get; set; }

    public int NumberOfCells => tops.Count;

    /// <summary>Views made so far, in use or pooled.</summary>
    public int CreatedViewCount => templateOf.Count;

    /// <summary>The views showing rows now, by row.</summary>
    public IReadOnlyDictionary<int, ListCellView> ActiveCellViews => active;

    public ScrollRect ScrollRect => GetBehaviour<ScrollRect>() ?? Setup();

    public RectTransform Content => ScrollRect.Content ?? Setup().Content!;

    /// <summary>The total height of the rows and gaps.</summary>
    public float ContentHeight => tops.Count == 0 ? 0 : tops[^1] + heights[^1];

    /// <summary>How far the list is scrolled from its first row, in list units.</summary>
    public float ScrollPosition => Math.Max(0, Content.AnchoredPosition.Y);

    /// <summary>A pooled view of the template, or a new one made from it under the list's content.</summary>
    public ListCellView GetCellView(ListCellView template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var key = template.Owner;
        if (pools.TryGetValue(key, out var pool) && pool.TryPop(out var reused))
        {
            reused.Owner.SetActive(true);
            return reused;
        }

        var made = Scene.Instantiate(key, Content.Owner).GetBehaviour<ListCellView>()
            ?? throw new ArgumentException($"The template '{key.Name}' has no list cell view.", nameof(template));
        templateOf[made] = key;
        return made;
    }

    /// <summary>Reads the rows again and scrolls to a point between the first row (0) and the end of the list (1).</summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        foreach (var view in active.Values) Recycle(view);
        active.Clear();
        ReadRows();
        var content = Content;
        var viewHeight = ScrollRect.ViewRect.Height;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, ContentHeight);
        var spare = Math.Max(0, ContentHeight - viewHeight);
        content.AnchoredPosition = new Vector2(0, spare * Math.Clamp(scrollPositionFactor, 0f, 1f));
        ScrollRect.StopMovement();
        lastOffset = float.NaN;
        Refresh();
    }

    /// <summary>Asks every view in use to redraw its row.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var view in active.Values) view.RefreshCellView();
    }

    protected internal override void OnCreate()
    {
        if (GetBehaviour<ScrollRect>()?.Content is null) Setup();
        // Rows follow the content in the same frame it moves, so a fast glide never shows a gap.
        ScrollRect.OnValueChanged.AddListener(_ => Refresh());
    }

    protected internal override void OnFrame() => Refresh();

    // Rows follow the scroll and the view's size, which change only in frames something else brings.
    double IFrameDemand.SecondsUntilFrame(FrameClock clock) => double.PositiveInfinity;

    // A cloned list starts empty: the views it shows are the template's, not its own.
    protected internal override void OnCloned()
    {
        tops = [];
        heights = [];
        active = [];
        pools = [];
        templateOf = [];
        leaving = [];
        lastOffset = float.NaN;
    }

    private ScrollRect Setup()
    {
        var scroll = GetBehaviour<ScrollRect>() ?? Owner.AddBehaviour<ScrollRect>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        if (GetBehaviour<RectMask>() is null) Owner.AddBehaviour<RectMask>();
        if (scroll.Content is null)
        {
            var content = Scene.CreateObject("Content", Owner).AddBehaviour<RectTransform>();
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            scroll.Content = content;
        }

        return scroll;
    }

    private void ReadRows()
    {
        tops.Clear();
        heights.Clear();
        if (DataSource is not { } source) return;
        var count = Math.Max(0, source.GetNumberOfCells(this));
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            var h = Math.Max(0, source.GetCellViewSize(this, i));
            tops.Add(y);
            heights.Add(h);
            y += h + Spacing;
        }
    }

    // Views for the rows that overlap the view now; the others go back to their pools.
    private void Refresh()
    {
        if (DataSource is not { } source || !IsActiveAndEnabled) return;
        var offset = ScrollPosition;
        var viewHeight = ScrollRect.ViewRect.Height;
        if (offset == lastOffset && viewHeight == lastViewHeight) return;
        lastOffset = offset;
        lastViewHeight = viewHeight;
        var first = FirstRowBelow(offset);
        var last = first;
        while (last < tops.Count && tops[last] < offset + viewHeight) last++;

        leaving.Clear();
        foreach (var row in active.Keys)
            if (row < first || row >= last) leaving.Add(row);
        foreach (var row in leaving)
        {
            Recycle(active[row]);
            active.Remove(row);
        }

        for (var row = first; row < last; row++)
        {
            if (active.ContainsKey(row)) continue;
            var view = source.GetCellView(this, row, row - first);
            view.DataIndex = row;
            view.CellIndex = row - first;
            Place(view.RectTransform, row);
            active[row] = view;
        }
    }

    private int FirstRowBelow(float offset)
    {
        // Rows are sorted by their tops: the first row whose bottom lies below the view's top.
        int low = 0, high = tops.Count;
        while (low < high)
        {
            var mid = (low + high) / 2;
            if (tops[mid] + heights[mid] <= offset) low = mid + 1;
            else high = mid;
        }

        return low;
    }

    private void Place(RectTransform rt, int row)
    {
        if (rt.Owner.Parent != Content.Owner) rt.Owner.SetParent(Content.Owner, keepWorldTransform: false);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, heights[row]);
        rt.AnchoredPosition = new Vector2(0, -tops[row]);
    }

    private void Recycle(ListCellView view)
    {
        view.DataIndex = -1;
        view.CellIndex = -1;
        if (view.IsDestroyed) return;
        view.Owner.SetActive(false);
        if (!templateOf.TryGetValue(view, out var template)) return;
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new Stack<ListCellView>();
        pool.Push(view);
    }
}
