using System.Drawing;
using System.Numerics;

namespace Platform.Drawing;

/// <summary>
/// Where two frames differ, as rectangles of screen pixels: the union of what each changed command covered
/// before and covers now, kept as separate rectangles where changes lie apart (a dragged card and the
/// clock's label), so drawing every command clipped to each turns the first picture into the second. Found
/// only when the frames hold the same number of commands, their clips agree and the areas are small;
/// otherwise the whole frame is drawn.
/// </summary>
public static class ChangedArea
{
    /// <summary>Pixels added on every side: bilinear texture edges and anti-aliased text reach past their boxes.</summary>
    public const int Margin = 3;

    /// <summary>Above this share of the screen a partial draw saves too little to be worth it.</summary>
    public const float MaxScreenShare = 0.5f;

    /// <summary>At most this many separate rectangles; more changes apart are joined to their nearest.</summary>
    public const int MaxAreas = 4;

    /// <summary>
    /// Fills <paramref name="areas"/> with where the frames differ (none when nothing visible changed) and
    /// returns true, or returns false when the frame must be drawn whole. Changes apart are kept apart only
    /// while their rectangles cover at most half of their union: each one drawn costs a pass of its own.
    /// </summary>
    public static bool TryFind(DrawList before, DrawList after, Func<string, float, Vector2> measureText, Size screen, List<Rectangle> areas)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        ArgumentNullException.ThrowIfNull(measureText);
        ArgumentNullException.ThrowIfNull(areas);
        areas.Clear();
        if (before.Count != after.Count || screen.Width <= 0 || screen.Height <= 0) return false;
        var old = before.Commands;
        var now = after.Commands;
        Span<RectangleF> groups = stackalloc RectangleF[MaxAreas + 1];
        var count = 0;
        for (var i = 0; i < now.Length; i++)
        {
            if (old[i] == now[i]) continue;
            // A clip that moves changes what every later command shows.
            if (IsClip(old[i].Kind) || IsClip(now[i].Kind)) return false;
            foreach (var box in (ReadOnlySpan<RectangleF>)[Bounds(old[i], measureText), Bounds(now[i], measureText)])
            {
                if (!float.IsFinite(box.X) || !float.IsFinite(box.Y) || !float.IsFinite(box.Right) || !float.IsFinite(box.Bottom)) return false;
                groups[count++] = box;
                count = Join(groups, count);
            }
        }

        if (count == 0) return false;
        // What lies off the screen needs no drawing.
        long parts = 0;
        for (var g = 0; g < count; g++)
        {
            var pixels = ToPixels(groups[g], screen);
            if (pixels.Width <= 0 || pixels.Height <= 0) continue;
            parts += (long)pixels.Width * pixels.Height;
            areas.Add(pixels);
        }

        var union = areas.Count == 0 ? Rectangle.Empty : areas[0];
        foreach (var pixels in areas) union = Rectangle.Union(union, pixels);
        if (areas.Count > 1 && parts * 2 > (long)union.Width * union.Height)
        {
            areas.Clear();
            areas.Add(union);
            parts = (long)union.Width * union.Height;
        }

        return parts <= MaxScreenShare * screen.Width * screen.Height;
    }

    // Joins the last box to every box it meets (margins included), then the boxes over the limit to their nearest; returns how many remain.
    private static int Join(Span<RectangleF> groups, int count)
    {
        var joined = true;
        while (joined)
        {
            joined = false;
            for (var a = 0; a < count && !joined; a++)
            {
                for (var b = a + 1; b < count && !joined; b++)
                {
                    if (!Widened(groups[a]).IntersectsWith(groups[b])) continue;
                    groups[a] = RectangleF.Union(groups[a], groups[b]);
                    groups[b] = groups[--count];
                    joined = true;
                }
            }
        }

        if (count <= MaxAreas) return count;
        var last = groups[--count];
        var nearest = 0;
        for (var g = 1; g < count; g++)
            if (Grown(groups[g], last) < Grown(groups[nearest], last)) nearest = g;
        groups[nearest] = RectangleF.Union(groups[nearest], last);
        return Join(groups, count);
    }

    private static RectangleF Widened(RectangleF box) => RectangleF.Inflate(box, 2 * Margin, 2 * Margin);

    private static float Grown(RectangleF group, RectangleF box)
    {
        var union = RectangleF.Union(group, box);
        return union.Width * union.Height - group.Width * group.Height;
    }

    private static Rectangle ToPixels(RectangleF box, Size screen)
    {
        var x0 = Math.Clamp((int)MathF.Floor(box.Left) - Margin, 0, screen.Width);
        var y0 = Math.Clamp((int)MathF.Floor(box.Top) - Margin, 0, screen.Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(box.Right) + Margin, 0, screen.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(box.Bottom) + Margin, 0, screen.Height);
        return Rectangle.FromLTRB(x0, y0, x1, y1);
    }

    /// <summary>The screen box a command may touch (before the clip it is drawn in).</summary>
    public static RectangleF Bounds(in DrawCommand c, Func<string, float, Vector2> measureText)
    {
        ArgumentNullException.ThrowIfNull(measureText);
        switch (c.Kind)
        {
            case DrawKind.Circle:
                return new RectangleF(c.Position.X - c.Radius, c.Position.Y - c.Radius, 2 * c.Radius, 2 * c.Radius);
            case DrawKind.RoundedRectangle:
                return Turned(c.Position, Vector2.Zero, c.Size, 0f);
            case DrawKind.Text:
                var size = c.Text is null ? Vector2.Zero : measureText(c.Text, c.Radius);
                // Glyphs reach a little past the measured line (accents, descenders, the font's padding).
                var reach = c.Radius * 0.5f;
                return Turned(c.Position, c.Origin + new Vector2(reach), size + new Vector2(2 * reach), c.Rotation);
            default:
                return Turned(c.Position, c.Origin, c.Size, c.Rotation);
        }
    }

    private static bool IsClip(DrawKind kind) => kind is DrawKind.ClipBegin or DrawKind.ClipEnd;

    // The box placed with its origin point at the pivot and turned clockwise about it, as the backend draws it.
    private static RectangleF Turned(Vector2 pivot, Vector2 origin, Vector2 size, float degrees)
    {
        // Unturned (nearly every command), the sine and cosine are 0 and 1: the corners below come out the same.
        var (sin, cos) = degrees == 0f ? (0f, 1f) : MathF.SinCos(degrees * MathF.PI / 180f);
        var (left, top, right, bottom) = (float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        foreach (var corner in (ReadOnlySpan<Vector2>)[Vector2.Zero, new(size.X, 0), new(0, size.Y), size])
        {
            var d = corner - origin;
            var p = pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            (left, top) = (MathF.Min(left, p.X), MathF.Min(top, p.Y));
            (right, bottom) = (MathF.Max(right, p.X), MathF.Max(bottom, p.Y));
        }

        return RectangleF.FromLTRB(left, top, right, bottom);
    }
}
