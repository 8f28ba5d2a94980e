/*
 * Flips y-up world coordinates to y-down and queues the shapes on the DrawList given to Begin,
 * which must run first because frame starts out null. PushClip and PopClip keep a stack that
 * narrows what shows. Rectangles and textures wholly outside the current clip are skipped here,
 * while text, circles and rotated boxes are passed on without that test.
 */
using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Color = Platform.Drawing.Color;
using Rect = Platform.UI.Rects.Rect;

namespace Platform.UI.Rendering;

/// <summary>Turns UI rectangles (screen pixels, y up) into the frame's draw commands (y down), with nested clipping.</summary>
public sealed class UiPainter
{
    private readonly Stack<Rect> clips = new();
    private DrawList frame = null!;
    private float screenHeight;

    internal void Begin(DrawList target, float height)
    {
        frame = target;
        screenHeight = height;
        clips.Clear();
    }

    public DrawList Frame => frame;

    /// <summary>The visible part of the screen now, y up; null when nothing clips.</summary>
    public Rect? Clip => clips.Count == 0 ? null : clips.Peek();

    /// <summary>
    /// The upper edge becomes the top: on a screen 600 high, Y 100 and Height 50 give YMax 150 and
    /// a top of 450.
    /// </summary>
    public RectangleF ToScreen(Rect world) => new(world.X, screenHeight - world.YMax, world.Width, world.Height);

    public Vector2 ToScreen(Vector2 world) => new(world.X, screenHeight - world.Y);

    public void FillRectangle(Rect world, Color color)
    {
        if (color.A <= 0f || !Visible(world)) return;
        frame.FillRectangle(ToScreen(world), color);
    }

    public void FillRoundedRectangle(Rect world, float radius, Color color)
    {
        if (color.A <= 0f || !Visible(world)) return;
        frame.FillRoundedRectangle(ToScreen(world), radius, color);
    }

    public void DrawTexture(Texture texture, RectangleF source, Rect world, Color color)
    {
        if (color.A <= 0f || world.Width <= 0 || world.Height <= 0 || !Visible(world)) return;
        var box = ToScreen(world);
        frame.DrawTexture(texture, source, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height), Vector2.Zero, 0f, color);
    }

    /// <summary>Text whose top left corner is at the world point.</summary>
    public void DrawText(string text, Vector2 worldTopLeft, float pixelSize, Color color)
    {
        if (color.A <= 0f || text.Length == 0) return;
        frame.DrawText(text, ToScreen(worldTopLeft), pixelSize, color);
    }

    public void FillCircle(Vector2 worldCenter, float radius, Color color)
    {
        if (color.A <= 0f) return;
        frame.FillCircle(ToScreen(worldCenter), radius, color);
    }

    /// <summary>A rotated box about its centre (particles), angle clockwise in degrees on screen.</summary>
    public void FillRotated(Vector2 worldCenter, Vector2 size, float degrees, Color color)
    {
        if (color.A <= 0f) return;
        var c = ToScreen(worldCenter);
        frame.FillRectangle(new RectangleF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y), color, degrees, size / 2);
    }

    public void PushClip(Rect world)
    {
        // Each entry is already cut by those below it, so the top one alone is the visible area.
        // Disjoint clips intersect to zero width or height, never negative.
        var clip = clips.Count == 0 ? world : clips.Peek().Intersect(world);
        clips.Push(clip);
        frame.BeginClip(ToScreen(clip));
    }

    public void PopClip()
    {
        // The enclosing clip is begun again, and EndClip comes only when the stack empties, so
        // BeginClip and EndClip calls do not pair up one to one.
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count == 0) frame.EndClip();
        else frame.BeginClip(ToScreen(clips.Peek()));
    }

    /// <summary>
    /// Merely touching the clip's edge does not count. With no clip even an empty rectangle passes,
    /// so DrawTexture checks the size itself.
    /// </summary>
    private bool Visible(Rect world) => clips.Count == 0 || clips.Peek().Intersect(world) is { Width: > 0, Height: > 0 };
}
