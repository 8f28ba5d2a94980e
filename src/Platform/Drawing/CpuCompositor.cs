using System.Drawing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rectangle = System.Drawing.Rectangle;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Platform.Drawing;

/// <summary>
/// Composes the changed areas of a drag on the CPU and puts them into the window (<see cref="WindowPixels"/>):
/// the still layer's pixels, then the moving pictures blended over them with the driver's own rounding. Under
/// Mesa's software rasteriser any frame the driver draws, however small, wakes its raster threads and sets
/// up every quad, several times what the few thousand pixels of a dragged card cost here. The rounding is
/// checked against the driver once, before the first such frame; where it differs nothing is composed here.
/// </summary>
internal sealed unsafe class CpuCompositor : IDisposable
{
    // The check's picture: every alpha against every value below it.
    private const int CheckSide = 256;

    private bool? blendsAsDriver;
    private uint* scratch;
    private int scratchWords;

    /// <summary>A moving picture and where it lies in this frame.</summary>
    internal readonly record struct Placed(MovingPictures.Picture Picture, Rectangle At);

    /// <summary>True when frames could be composed here at all (before the driver's rounding is checked).</summary>
    public static bool MayCompose => WindowPixels.CanPut && GlReadBack.CanRead;

    /// <summary>Frames composed here; each stands for one the driver did not draw.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Shows each area as the layer's pixels with <paramref name="over"/> blended on top in order; false where it
    /// cannot (then nothing needs undoing: the driver draws every area whole). Checks the driver's rounding the
    /// first time, so call it with no frame being drawn.
    /// </summary>
    public bool TryShow(uint* layer, (int Width, int Height) layerSize, IReadOnlyList<Rectangle> areas, List<Placed> over)
    {
        if (layer == null || !MayCompose || !(blendsAsDriver ??= BlendsAsDriver())) return false;
        var bounds = new Rectangle(0, 0, layerSize.Width, layerSize.Height);
        for (var i = 0; i < areas.Count; i++)
        {
            var area = Rectangle.Intersect(areas[i], bounds);
            if (area.Width <= 0 || area.Height <= 0) continue;
            var into = Scratch(area.Width * area.Height);
            for (var y = 0; y < area.Height; y++)
                new ReadOnlySpan<uint>(layer + (area.Y + y) * layerSize.Width + area.X, area.Width).CopyTo(new Span<uint>(into + y * area.Width, area.Width));
            foreach (var (picture, at) in over) BlendOver(into, area, picture.Pixels, at);
            if (!WindowPixels.Put(into, area.Width, area)) return false;
        }

        Frames++;
        return true;
    }

    public void Dispose()
    {
        if (scratch != null) NativeMemory.Free(scratch);
        scratch = null;
        scratchWords = 0;
    }

    /// <summary>
    /// Source over destination as Mesa's rasteriser blends 8-bit colour for (source alpha, one minus source alpha):
    /// each product rounded to 8 bits on its own, the two added and saturated. Words are blue, green, red, alpha;
    /// red and blue are worked on together, each in 16 bits of one word.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Blend(uint source, uint destination)
    {
        var a = source >> 24;
        if (a == 0) return destination;
        if (a == 255) return source;
        var rest = 255 - a;
        var redBlue = Saturated(Scaled(source & 0xFF00FF, a) + Scaled(destination & 0xFF00FF, rest));
        var green = Saturated(Scaled((source >> 8) & 0xFF, a) + Scaled((destination >> 8) & 0xFF, rest));
        return 0xFF000000u | redBlue | (green << 8);
    }

    // x times y over 255 in each 16-bit half, rounded as the rasteriser's 8-bit multiply does; no half carries into the other.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Scaled(uint x, uint y)
    {
        var t = x * y;
        return ((t + ((t >> 8) & 0xFF00FF) + 0x800080) >> 8) & 0xFF00FF;
    }

    // Each half over 255 becomes 255.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Saturated(uint halves)
    {
        var over = halves & 0x1000100;
        return (halves | (over - (over >> 8))) & 0xFF00FF;
    }

    private static void BlendOver(uint* into, Rectangle area, uint* pixels, Rectangle at)
    {
        var meet = Rectangle.Intersect(area, at);
        if (meet.Width <= 0 || meet.Height <= 0) return;
        for (var y = meet.Top; y < meet.Bottom; y++)
        {
            var row = into + (y - area.Y) * area.Width - area.X;
            var from = pixels + (y - at.Y) * at.Width - at.X;
            for (var x = meet.Left; x < meet.Right; x++) row[x] = Blend(from[x], row[x]);
        }
    }

    private uint* Scratch(int words)
    {
        if (words <= scratchWords) return scratch;
        if (scratch != null) NativeMemory.Free(scratch);
        scratch = (uint*)NativeMemory.Alloc((nuint)words, sizeof(uint));
        scratchWords = words;
        return scratch;
    }

    // Draws every alpha over every destination value (with varied sources) in a target like the still layer and
    // compares what the driver made with what Blend makes.
    private static bool BlendsAsDriver()
    {
        const int side = CheckSide;
        var below = (uint*)NativeMemory.Alloc(side * side, sizeof(uint));
        var above = (uint*)NativeMemory.Alloc(side * side, sizeof(uint));
        var read = (uint*)NativeMemory.Alloc(side * side, sizeof(uint));
        var target = RaylibBackend.PaintTarget(side, side, PixelFormat.UncompressedR8G8B8);
        Texture2D belowTexture = default, aboveTexture = default;
        try
        {
            for (uint y = 0; y < side; y++)
                for (uint x = 0; x < side; x++)
                {
                    // Bytes red, green, blue, alpha in memory, as Raylib's images hold them.
                    below[y * side + x] = y | (((x + 3 * y) & 0xFF) << 8) | ((255 - y) << 16) | 0xFF000000;
                    above[y * side + x] = ((7 * x + 13 * y) & 0xFF) | ((((5 * y + x) & 0xFF) ^ 0x5A) << 8) | (((31 * x + y) & 0xFF) << 16) | (x << 24);
                }

            belowTexture = Upload(below);
            aboveTexture = Upload(above);
            RaylibBackend.BeginUpright(target);
            Raylib.ClearBackground(RlColor.Black);
            var whole = new RlRectangle(0, 0, side, side);
            RaylibBackend.BeginReplacing();
            Raylib.DrawTexturePro(belowTexture, whole, whole, System.Numerics.Vector2.Zero, 0f, RlColor.White);
            Raylib.EndBlendMode();
            Raylib.DrawTexturePro(aboveTexture, whole, whole, System.Numerics.Vector2.Zero, 0f, RlColor.White);
            RaylibBackend.EndUpright();
            if (!GlReadBack.Read(target, read)) return false;
            for (var i = 0; i < side * side; i++)
                if (((Blend(Swapped(above[i]), Swapped(below[i])) ^ read[i]) & 0xFFFFFF) != 0) return false;
            return true;
        }
        finally
        {
            if (belowTexture.Id != 0) Raylib.UnloadTexture(belowTexture);
            if (aboveTexture.Id != 0) Raylib.UnloadTexture(aboveTexture);
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Texture.Id);
            NativeMemory.Free(below);
            NativeMemory.Free(above);
            NativeMemory.Free(read);
        }
    }

    private static Texture2D Upload(uint* pixels)
    {
        var image = new Image { Data = pixels, Width = CheckSide, Height = CheckSide, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return texture;
    }

    // Red-green-blue-alpha bytes as blue-green-red-alpha ones.
    private static uint Swapped(uint rgba) => (rgba & 0xFF00FF00) | ((rgba & 0xFF) << 16) | ((rgba >> 16) & 0xFF);
}
