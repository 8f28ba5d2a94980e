using System.Drawing;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rectangle = System.Drawing.Rectangle;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Platform.Drawing;

/// <summary>
/// Textures that move by whole pixels from frame to frame (a dragged card), each sampled once by the driver
/// at its fraction of a pixel and from then on drawn as those pixels, one texel to a pixel. A filtered
/// texture drawn somewhere else rounds a little differently (a unit in a few per cent of its pixels under
/// Mesa's rasteriser), so without this no two places of a drag could share its pixels; with it, every frame
/// of the movement, whole or changed-area, drawn by the driver or composed on the CPU, blends the same ones.
/// A picture is tied to its command's place in the frame and goes as soon as that command is anything but
/// the same texture moved by whole pixels, so a frame that drops it redraws where it was.
/// </summary>
internal sealed unsafe class MovingPictures : IDisposable
{
    /// <summary>At most this many are held: a run of cards dragged together.</summary>
    public const int MaxHeld = 16;

    // Larger than a card at any window size; a larger texture moving is no drag.
    private const int MaxSide = 600;

    // Moved by whole pixels, give or take float noise far below what the rasteriser resolves.
    private const float SameFraction = 1f / 1024;

    private readonly List<Picture> held = [];

    public int Count => held.Count;

    /// <summary>The pixels of one moving command, sampled where it was at <see cref="Sampled"/>.</summary>
    internal sealed class Picture
    {
        public required int Index { get; init; }

        public required DrawCommand Sampled { get; init; }

        public required Texture2D Texture { get; init; }

        /// <summary>Where the picture's top left lay when sampled: a whole pixel.</summary>
        public required Point Place { get; init; }

        /// <summary>Its pixels as the window takes them (CPU composition), null where they could not be read.</summary>
        public uint* Pixels { get; init; }

        public int Width => Texture.Width;

        public int Height => Texture.Height;

        /// <summary>The picture's screen rectangle for the command at its index now.</summary>
        public Rectangle At(in DrawCommand now)
        {
            var moved = now.Position - Sampled.Position;
            return new Rectangle(Place.X + (int)MathF.Round(moved.X), Place.Y + (int)MathF.Round(moved.Y), Width, Height);
        }
    }

    /// <summary>
    /// Before a frame is drawn: drops what its command no longer matches and samples each texture that moved by
    /// whole pixels since the last frame. Samples only with no frame being drawn (it paints into a texture).
    /// </summary>
    public void Follow(DrawList before, DrawList now)
    {
        var frame = now.Commands;
        for (var k = held.Count - 1; k >= 0; k--)
        {
            var p = held[k];
            if (p.Index < frame.Length && Matches(p.Sampled, frame[p.Index])) continue;
            Release(p);
            held.RemoveAt(k);
        }

        var last = before.Commands;
        var common = Math.Min(frame.Length, last.Length);
        for (var i = 0; i < common && held.Count < MaxHeld; i++)
        {
            ref readonly var c = ref frame[i];
            if (c.Kind != DrawKind.Texture || c.Position == last[i].Position || !Matches(last[i], c) || Find(i) is not null) continue;
            if (c.Texture?.Made is not Texture2D texture) continue;
            // Their pixels are read for the CPU only where it may compose frames (asked only once something moves).
            if (Sample(i, c, texture, CpuCompositor.MayCompose) is { } picture) held.Add(picture);
        }
    }

    /// <summary>The picture drawn for the frame's command at <paramref name="index"/>, null when it has none.</summary>
    public Picture? Find(int index)
    {
        // Indexed, so a frame allocates no enumerator.
        for (var k = 0; k < held.Count; k++)
            if (held[k].Index == index) return held[k];
        return null;
    }

    /// <summary>Draws the picture for the command as it is now, in place of the command: unfiltered, one texel to a pixel, blended as the command would be.</summary>
    public static void Draw(Picture picture, in DrawCommand now)
    {
        var at = picture.At(now);
        Raylib.DrawTexturePro(picture.Texture, new RlRectangle(0, 0, at.Width, at.Height), new RlRectangle(at.X, at.Y, at.Width, at.Height), Vector2.Zero, 0f, RlColor.White);
    }

    public void Dispose()
    {
        foreach (var p in held) Release(p);
        held.Clear();
    }

    // The same command moved by whole pixels.
    private static bool Matches(in DrawCommand sampled, in DrawCommand now)
    {
        if (now.Kind != DrawKind.Texture || (now with { Position = sampled.Position }) != sampled) return false;
        var moved = now.Position - sampled.Position;
        return MathF.Abs(moved.X - MathF.Round(moved.X)) < SameFraction && MathF.Abs(moved.Y - MathF.Round(moved.Y)) < SameFraction;
    }

    private static Picture? Sample(int index, in DrawCommand c, Texture2D texture, bool readPixels)
    {
        // The box, a pixel wider each way for the filter's reach, on whole pixels.
        var box = ChangedArea.Bounds(c, static (_, _) => Vector2.Zero);
        var (x0, y0) = ((int)MathF.Floor(box.Left) - 1, (int)MathF.Floor(box.Top) - 1);
        var (x1, y1) = ((int)MathF.Ceiling(box.Right) + 1, (int)MathF.Ceiling(box.Bottom) + 1);
        var (width, height) = (x1 - x0, y1 - y0);
        if (width > MaxSide || height > MaxSide || width <= 0 || height <= 0) return null;

        var target = RaylibBackend.PaintTarget(width, height);
        // In the window's row order, so the picture's first row is its top and it draws upright unflipped.
        RaylibBackend.BeginUpright(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // What the command hands the blender, unblended: where it covers nothing the picture stays clear and blends as nothing.
        RaylibBackend.BeginReplacing();
        RaylibBackend.DrawTextured(c with { Position = c.Position - new Vector2(x0, y0) }, texture);
        Raylib.EndBlendMode();
        RaylibBackend.EndUpright();

        uint* pixels = null;
        if (readPixels)
        {
            pixels = (uint*)NativeMemory.Alloc((nuint)(width * height), sizeof(uint));
            if (!GlReadBack.Read(target, pixels))
            {
                NativeMemory.Free(pixels);
                pixels = null;
            }
        }

        Rlgl.UnloadFramebuffer(target.Id);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return new Picture { Index = index, Sampled = c, Texture = target.Texture, Place = new Point(x0, y0), Pixels = pixels };
    }

    private static void Release(Picture p)
    {
        Raylib.UnloadTexture(p.Texture);
        if (p.Pixels != null) NativeMemory.Free(p.Pixels);
    }
}
