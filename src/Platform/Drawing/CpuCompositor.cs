using System.Drawing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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

    /// <summary>Frames of <see cref="Frames"/> whose every area went through memory shared with the X server.</summary>
    public long SharedFrames { get; private set; }

    /// <summary>
    /// Shows each area as the layer's pixels with <paramref name="over"/> blended on top in order; false where it
    /// cannot (then nothing needs undoing: the driver draws every area whole). Without <paramref name="shareMemory"/>
    /// every area goes as a plain image. Checks the driver's rounding the first time, so call it with no frame being drawn.
    /// </summary>
    public bool TryShow(uint* layer, (int Width, int Height) layerSize, IReadOnlyList<Rectangle> areas, List<Placed> over, bool shareMemory = true)
    {
        if (layer == null || !MayCompose || !(blendsAsDriver ??= BlendsAsDriver())) return false;
        var bounds = new Rectangle(0, 0, layerSize.Width, layerSize.Height);
        var shared = shareMemory && WindowPixels.BeginShared(layerSize);
        for (var i = 0; i < areas.Count; i++)
        {
            var area = Rectangle.Intersect(areas[i], bounds);
            if (area.Width <= 0 || area.Height <= 0) continue;
            var into = shared ? WindowPixels.Shared(area) : null;
            if (into == null)
            {
                shared = false;
                into = Scratch(area.Width * area.Height);
            }

            for (var y = 0; y < area.Height; y++)
                new ReadOnlySpan<uint>(layer + (area.Y + y) * layerSize.Width + area.X, area.Width).CopyTo(new Span<uint>(into + y * area.Width, area.Width));
            foreach (var (picture, at) in over) BlendOver(into, area, picture.Pixels, at);
            if (!WindowPixels.Put(into, area.Width, area)) return false;
        }

        Frames++;
        if (shared) SharedFrames++;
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

    /// <summary>
    /// <see cref="Blend"/> of each source word over the destination word in place, four at a time where the
    /// processor has vectors: each channel widened to 16 bits, so the same rounding needs no packing. Only the
    /// alpha byte may differ from <see cref="Blend"/>'s (always opaque here); the window takes none.
    /// </summary>
    internal static void BlendRow(Span<uint> into, ReadOnlySpan<uint> from)
    {
        if (from.Length != into.Length) throw new ArgumentException("A row blends as many words as it holds.", nameof(from));
        var count = into.Length;
        ref var to = ref MemoryMarshal.GetReference(into);
        ref readonly var over = ref MemoryMarshal.GetReference(from);
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var most = Vector128.Create((ushort)255);
            var opaque = Vector128.Create(0xFF000000u);
            var everyByte = Vector128.Create(0x01010101u);
            for (; i + 4 <= count; i += 4)
            {
                var source = Vector128.LoadUnsafe(in over, (nuint)i);
                var destination = Vector128.LoadUnsafe(ref to, (nuint)i);
                // Each pixel's alpha, and one minus it, in all four of its bytes.
                var alpha = (source >>> 24) * everyByte;
                var rest = Vector128<uint>.AllBitsSet - alpha;
                var (sourceLow, sourceHigh) = Vector128.Widen(source.AsByte());
                var (destinationLow, destinationHigh) = Vector128.Widen(destination.AsByte());
                var (alphaLow, alphaHigh) = Vector128.Widen(alpha.AsByte());
                var (restLow, restHigh) = Vector128.Widen(rest.AsByte());
                var low = Vector128.Min(Scaled(sourceLow, alphaLow) + Scaled(destinationLow, restLow), most);
                var high = Vector128.Min(Scaled(sourceHigh, alphaHigh) + Scaled(destinationHigh, restHigh), most);
                (Vector128.Narrow(low, high).AsUInt32() | opaque).StoreUnsafe(ref to, (nuint)i);
            }
        }

        for (; i < count; i++) into[i] = Blend(from[i], into[i]);
    }

    // x times y over 255 in each 16-bit lane, rounded as the rasteriser's 8-bit multiply does (at most 65407: no lane overflows).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ushort> Scaled(Vector128<ushort> x, Vector128<ushort> y)
    {
        var t = x * y;
        return (t + (t >>> 8) + Vector128.Create((ushort)0x80)) >>> 8;
    }

    private static void BlendOver(uint* into, Rectangle area, uint* pixels, Rectangle at)
    {
        var meet = Rectangle.Intersect(area, at);
        if (meet.Width <= 0 || meet.Height <= 0) return;
        for (var y = meet.Top; y < meet.Bottom; y++)
            BlendRow(new Span<uint>(into + (y - area.Y) * area.Width + (meet.Left - area.X), meet.Width), new ReadOnlySpan<uint>(pixels + (y - at.Y) * at.Width + (meet.Left - at.X), meet.Width));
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
    // compares what the driver made with what BlendRow makes.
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
            {
                for (uint x = 0; x < side; x++)
                {
                    // Bytes red, green, blue, alpha in memory, as Raylib's images hold them.
                    below[y * side + x] = y | (((x + 3 * y) & 0xFF) << 8) | ((255 - y) << 16) | 0xFF000000;
                    above[y * side + x] = ((7 * x + 13 * y) & 0xFF) | ((((5 * y + x) & 0xFF) ^ 0x5A) << 8) | (((31 * x + y) & 0xFF) << 16) | (x << 24);
                }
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
            // Blended as frames are, row by row, into the words that held what lay below.
            for (var i = 0; i < side * side; i++) (below[i], above[i]) = (Swapped(below[i]), Swapped(above[i]));
            for (var y = 0; y < side; y++) BlendRow(new Span<uint>(below + y * side, side), new ReadOnlySpan<uint>(above + y * side, side));
            for (var i = 0; i < side * side; i++)
                if (((below[i] ^ read[i]) & 0xFFFFFF) != 0) return false;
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
