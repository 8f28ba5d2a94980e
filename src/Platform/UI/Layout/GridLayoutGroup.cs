/*
 * Asks for the room a block of equal cells needs and has LayoutMath.Grid place the children in it.
 * The size getters gather the children afresh through ChildSizes but use only their count, since
 * CellSize overrules what a child asks for. With no fixed column count the preferred height
 * depends on the rectangle's current width, so the width must be settled before the height is
 * read.
 */
using System.Numerics;
using Platform.UI.Rects;

namespace Platform.UI.Layout;

/// <summary>Children as equal cells in rows from the upper left; <see cref="ColumnCount"/> 0 fits the width.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int columnCount;

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public int ColumnCount
    {
        get => columnCount;
        set => columnCount = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A grid cannot have a negative number of columns.");
    }

    public override float MinWidth => PreferredWidth;

    public override float MinHeight => PreferredHeight;

    public override float PreferredWidth
    {
        get
        {
            var count = ChildSizes().Count;
            // Without a fixed count the grid asks for a single row holding every child.
            var cols = columnCount > 0 ? Math.Min(columnCount, count) : count;
            return Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            var count = ChildSizes().Count;
            var area = RectTransform.Rect;
            // One extra spacing makes up for the last column having no gap: 320 of room, cells of
            // 100 and gaps of 10 give 330 / 110 = 3. The 0.001 keeps float rounding from dropping
            // a column that just fits. LayoutMath.Grid counts the same way, and the two must
            // agree.
            var cols = columnCount > 0 ? columnCount : Math.Max(1, (int)MathF.Floor((area.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            // Rounds up, so 7 children in 3 columns take 3 rows.
            var rows = count == 0 ? 0 : (count + cols - 1) / cols;
            return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        }
    }

    protected override bool ControlsWidth => true;

    protected override bool ControlsHeight => true;

    protected override void Arrange(Rect area, IReadOnlyList<ChildSize> childSizes, Span<Rect> into) =>
        LayoutMath.Grid(area, Padding, CellSize, Spacing, columnCount, ChildAlignment, into);
}
