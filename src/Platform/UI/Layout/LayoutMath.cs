using System.Numerics;
using Platform.UI.Rects;
using Platform.UI.Text;

namespace Platform.UI.Layout;

/// <summary>
/// The layouts as pure functions: given the group's rectangle and what each child asks for, the
/// child rectangles (same space as the group's, y up). No scene needed, so they test on their own.
/// </summary>
public static class LayoutMath
{
    /// <summary>Children in a row or a column, first child at the left or top.</summary>
    public static Rect[] Linear(Rect area, LinearLayoutSettings s, IReadOnlyList<ChildSize> children)
    {
        var result = new Rect[children.Count];
        Linear(area, s, children, result);
        return result;
    }

    /// <summary>As <see cref="Linear(Rect, LinearLayoutSettings, IReadOnlyList{ChildSize})"/>, into the caller's buffer (at least one rectangle per child).</summary>
    public static void Linear(Rect area, LinearLayoutSettings s, IReadOnlyList<ChildSize> children, Span<Rect> result)
    {
        if (children.Count == 0) return;
        var main = s.Vertical ? 1 : 0;
        var cross = 1 - main;
        var inner = new Vector2(area.Width - s.Padding.Horizontal, area.Height - s.Padding.Vertical);
        var controlMain = main == 0 ? s.ControlWidth : s.ControlHeight;
        var controlCross = cross == 0 ? s.ControlWidth : s.ControlHeight;
        var expandMain = main == 0 ? s.ForceExpandWidth : s.ForceExpandHeight;
        var expandCross = cross == 0 ? s.ForceExpandWidth : s.ForceExpandHeight;
        var innerMain = Get(inner, main);
        var innerCross = Get(inner, cross);

        var sizes = children.Count <= 256 ? stackalloc float[children.Count] : new float[children.Count];
        var spacing = s.Spacing * (children.Count - 1);
        if (controlMain)
        {
            float minSum = 0, prefSum = 0, flexSum = 0;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                minSum += Get(c.Min, main);
                prefSum += Math.Max(Get(c.Min, main), Get(c.Preferred, main));
                flexSum += Flex(c, main, expandMain);
            }

            // Too little room: every child shrinks from its preferred towards its minimum alike.
            var room = innerMain - spacing;
            var t = prefSum > minSum ? Math.Clamp((room - minSum) / (prefSum - minSum), 0f, 1f) : 1f;
            var free = Math.Max(0f, room - prefSum);
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                var min = Get(c.Min, main);
                var pref = Math.Max(min, Get(c.Preferred, main));
                sizes[i] = min + (pref - min) * t + (flexSum > 0 ? free * Flex(c, main, expandMain) / flexSum : 0f);
            }
        }
        else
        {
            for (var i = 0; i < children.Count; i++) sizes[i] = Get(children[i].Current, main);
        }

        var used = spacing;
        foreach (var size in sizes) used += size;
        var position = Lead(main, s.Padding, area) + MainShift(s.ChildAlignment, main, innerMain - used);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var crossSize = controlCross
                ? Math.Max(Get(c.Min, cross), expandCross || Get(c.Flexible, cross) > 0 ? innerCross : Math.Min(innerCross, Math.Max(Get(c.Min, cross), Get(c.Preferred, cross))))
                : Get(c.Current, cross);
            var crossStart = CrossStart(s.ChildAlignment, cross, area, s.Padding, innerCross - crossSize);
            result[i] = main == 1
                ? new Rect(crossStart, position - sizes[i], crossSize, sizes[i])
                : new Rect(position, crossStart, sizes[i], crossSize);
            position += main == 1 ? -(sizes[i] + s.Spacing) : sizes[i] + s.Spacing;
        }
    }

    /// <summary>The size a linear layout asks for: paddings plus its children and the gaps along the main axis, the largest child across.</summary>
    public static (Vector2 Min, Vector2 Preferred) LinearSize(LinearLayoutSettings s, IReadOnlyList<ChildSize> children)
    {
        var main = s.Vertical ? 1 : 0;
        Vector2 min = default, pref = default;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var cMin = c.Min;
            var cPref = Vector2.Max(c.Min, c.Preferred);
            if (main == 0)
            {
                min = new Vector2(min.X + cMin.X, Math.Max(min.Y, cMin.Y));
                pref = new Vector2(pref.X + cPref.X, Math.Max(pref.Y, cPref.Y));
            }
            else
            {
                min = new Vector2(Math.Max(min.X, cMin.X), min.Y + cMin.Y);
                pref = new Vector2(Math.Max(pref.X, cPref.X), pref.Y + cPref.Y);
            }
        }

        var gaps = Math.Max(0, children.Count - 1) * s.Spacing;
        var extra = new Vector2(s.Padding.Horizontal, s.Padding.Vertical) + (main == 0 ? new Vector2(gaps, 0) : new Vector2(0, gaps));
        return (min + extra, pref + extra);
    }

    /// <summary>Cells of one size in rows from the upper left; <paramref name="columns"/> of 0 fits as many as the width allows.</summary>
    public static Rect[] Grid(Rect area, RectOffset padding, Vector2 cellSize, Vector2 spacing, int columns, TextAnchor alignment, int count)
    {
        var result = new Rect[count];
        Grid(area, padding, cellSize, spacing, columns, alignment, result);
        return result;
    }

    /// <summary>As the other overload, one cell per element of the caller's buffer.</summary>
    public static void Grid(Rect area, RectOffset padding, Vector2 cellSize, Vector2 spacing, int columns, TextAnchor alignment, Span<Rect> result)
    {
        var count = result.Length;
        if (count == 0) return;
        var innerWidth = area.Width - padding.Horizontal;
        var cols = columns > 0 ? columns : Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
        cols = Math.Min(cols, count);
        var rows = (count + cols - 1) / cols;
        var block = new Vector2(cols * cellSize.X + (cols - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var left = area.X + padding.Left + MainShift(alignment, 0, innerWidth - block.X);
        var top = area.YMax - padding.Top + MainShift(alignment, 1, area.Height - padding.Vertical - block.Y);
        for (var i = 0; i < count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            result[i] = new Rect(left + col * (cellSize.X + spacing.X), top - row * (cellSize.Y + spacing.Y) - cellSize.Y, cellSize.X, cellSize.Y);
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static float Flex(ChildSize c, int axis, bool expand) => expand ? Math.Max(1f, Get(c.Flexible, axis)) : Math.Max(0f, Get(c.Flexible, axis));

    // Where the first child starts along the main axis: the left edge, or the top edge going down.
    private static float Lead(int main, RectOffset p, Rect area) => main == 0 ? area.X + p.Left : area.YMax - p.Top;

    // Free space along an axis handed out by the alignment: 0, half or all of it; down the page for y.
    private static float MainShift(TextAnchor a, int axis, float free)
    {
        if (free <= 0) return 0;
        var part = axis == 0 ? Column(a) : Row(a);
        var shift = part * 0.5f * free;
        return axis == 0 ? shift : -shift;
    }

    private static float CrossStart(TextAnchor a, int cross, Rect area, RectOffset p, float free)
    {
        if (cross == 0) return area.X + p.Left + Column(a) * 0.5f * Math.Max(0, free);
        // y up: the top alignment puts the child at the top of the free space.
        return area.Y + p.Bottom + (2 - Row(a)) * 0.5f * Math.Max(0, free);
    }

    private static int Column(TextAnchor a) => (int)a % 3;

    private static int Row(TextAnchor a) => (int)a / 3;
}
