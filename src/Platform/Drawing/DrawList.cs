/*
 * Gathers a frame's draw commands in one array that is refilled from frame to frame. The fill,
 * draw and clip methods turn their arguments into a command and pass it to Add, and readers take
 * the filled part through Commands. FrameComposer swaps two such lists and compares them to skip
 * unchanged frames.
 */
using System.Drawing;
using System.Numerics;

namespace Platform.Drawing;

/// <summary>A reusable list of draw commands, in drawing order (later ones on top). Grows, never shrinks, so a steady frame allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[64];

    public int Count { get; private set; }

    /// <summary>
    /// A view of the live array, not a copy: adding after Clear overwrites what it shows.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);

    /// <summary>
    /// Old entries keep their texture and text references until overwritten.
    /// </summary>
    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = command;
    }

    /// <summary>
    /// Adding the origin keeps an unturned box in place: a box at (10, 20) with origin (5, 5) gets
    /// Position (15, 25).
    /// </summary>
    public void FillRectangle(RectangleF box, Color color, float rotation = 0f, Vector2 origin = default) =>
        Add(new DrawCommand(DrawKind.Rectangle, new Vector2(box.X, box.Y) + origin, new Vector2(box.Width, box.Height), origin, rotation, color));

    public void FillRoundedRectangle(RectangleF box, float radius, Color color) =>
        Add(new DrawCommand(DrawKind.RoundedRectangle, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height), Vector2.Zero, 0f, color, Radius: radius));

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(new DrawCommand(DrawKind.Circle, center, new Vector2(radius * 2), new Vector2(radius), 0f, color, Radius: radius));

    /// <summary>Text with its top left at the position, or turned clockwise about the origin (pixels from that corner).</summary>
    public void DrawText(string text, Vector2 position, float fontSize, Color color, float rotation = 0f, Vector2 origin = default) =>
        Add(new DrawCommand(DrawKind.Text, position + origin, Vector2.Zero, origin, rotation, color, Radius: fontSize, Text: text));

    /// <summary>
    /// Position is where the origin point lands, so unlike FillRectangle nothing is added.
    /// </summary>
    public void DrawTexture(Texture texture, RectangleF source, Vector2 position, Vector2 size, Vector2 origin, float rotation, Color tint) =>
        Add(new DrawCommand(DrawKind.Texture, position, size, origin, rotation, tint, texture, source));

    public void BeginClip(RectangleF box) =>
        Add(new DrawCommand(DrawKind.ClipBegin, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height), Vector2.Zero, 0f, Color.Clear));

    public void EndClip() => Add(new DrawCommand(DrawKind.ClipEnd, Vector2.Zero, Vector2.Zero, Vector2.Zero, 0f, Color.Clear));

    /// <summary>
    /// Equal only with the same commands in the same order.
    /// </summary>
    public bool ContentEquals(DrawList other) => Commands.SequenceEqual(other.Commands);

    public void CopyFrom(DrawList other)
    {
        // Takes the other's capacity, not just its count, leaving the same room to grow.
        if (items.Length < other.Count) items = new DrawCommand[other.items.Length];
        other.Commands.CopyTo(items);
        Count = other.Count;
    }
}
