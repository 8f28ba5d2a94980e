using System.Drawing;
using System.Numerics;

namespace Platform.Drawing;

/// <summary>
/// Where two frames differ, as one rectangle of screen pixels: the union of what each changed command
/// covered before and covers now, so drawing every command clipped to it turns the first picture into
/// the second. Found only when the frames hold the same number of commands, their clips agree and the
/// area is small; otherwise the whole frame is drawn.
/// </summary>
public static class ChangedArea
{
    /// <summary>Pixels added on every side: bilinear texture edges and anti-aliased text reach past their boxes.</summary>
    public const int Margin = 3;

    /// <summary>Above this share of the screen a partial draw saves too little to be worth it.</summary>
    public const float MaxScreenShare = 0.5f;

    public static bool TryFind(DrawList before, DrawList after, Func<string, float, Vector2> measureText, Size screen, out Rectangle changed)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        ArgumentNullException.ThrowIfNull(measureText);
        changed = Rectangle.Empty;
        if (before.Count != after.Count || screen.Width <= 0 || screen.Height <= 0) return false;
        var old = before.Commands;
        var now = after.Commands;
        var (left, top, right, bottom) = (float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        for (var i = 0; i < now.Length; i++)
        {
            if (old[i] == now[i]) continue;
            // A clip that moves changes what every later command shows.
            if (IsClip(old[i].Kind) || IsClip(now[i].Kind)) return false;
            foreach (var box in (ReadOnlySpan<RectangleF>)[Bounds(old[i], measureText), Bounds(now[i], measureText)])
            {
                if (!float.IsFinite(box.X) || !float.IsFinite(box.Y) || !float.IsFinite(box.Right) || !float.IsFinite(box.Bottom)) return false;
                (left, top) = (MathF.Min(left, box.Left), MathF.Min(top, box.Top));
                (right, bottom) = (MathF.Max(right, box.Right), MathF.Max(bottom, box.Bottom));
            }
        }

        if (left > right) return false;
        var x0 = Math.Clamp((int)MathF.Floor(left) - Margin, 0, screen.Width);
        var y0 = Math.Clamp((int)MathF.Floor(top) - Margin, 0, screen.Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(right) + Margin, 0, screen.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(bottom) + Margin, 0, screen.Height);
        changed = Rectangle.FromLTRB(x0, y0, x1, y1);
        return (float)changed.Width * changed.Height <= MaxScreenShare * screen.Width * screen.Height;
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
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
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
