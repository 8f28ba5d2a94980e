using System.Runtime.InteropServices;
using Raylib_cs;
using DrawingRectangle = System.Drawing.Rectangle;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Platform.Drawing;

/// <summary>
/// What stays still under a moving part of the picture (the table and the piles under a dragged card),
/// drawn once into a texture of the window's size while frame after frame changes only above it. Each such
/// frame then copies the texture's pixels of its changed area and draws only the commands above, where it
/// would otherwise draw every command that meets the area: under a software rasteriser that is most of a
/// drag frame's cost. The copy is exact (no blending, no filtering), so the picture is the one a whole frame
/// draws. When it is made, reused and dropped is <see cref="StillRule"/>'s to say; a still table holds no texture.
/// </summary>
internal sealed unsafe class StillLayer : IDisposable
{
    private RenderTexture2D target;
    // The layer's picture in memory, for frames composed on the CPU; read when first asked for.
    private uint* pixels;
    private int pixelWords;
    private (int Width, int Height) size;
    private int count;

    /// <summary>Commands held, from the frame's start; 0 while none are.</summary>
    public int Count => count;

    /// <summary>Starts drawing the still part: what is drawn until <see cref="End"/> goes into the layer.</summary>
    public void Begin((int Width, int Height) windowSize, Color frameBackground)
    {
        if (target.Id == 0 || size != windowSize)
        {
            Release();
            // Without alpha, as the window's own buffer: blending then rounds exactly as it does there.
            target = RaylibBackend.PaintTarget(windowSize.Width, windowSize.Height, PixelFormat.UncompressedR8G8B8);
        }

        size = windowSize;
        // Drawn with the window's rows and not a render texture's: the rasteriser then rounds every edge and
        // every filtered texel as it does in the window, so the copy equals what the window would have drawn.
        RaylibBackend.BeginUpright(target);
        Raylib.ClearBackground(new RlColor(frameBackground.RByte, frameBackground.GByte, frameBackground.BByte, frameBackground.AByte));
    }

    /// <summary>Ends drawing the still part: it holds the frame's first <paramref name="commands"/>.</summary>
    public void End(int commands)
    {
        RaylibBackend.EndUpright();
        count = commands;
    }

    /// <summary>The layer's size: the window's when it was drawn.</summary>
    public (int Width, int Height) Size => size;

    /// <summary>The layer's pixels as the window takes them (<see cref="GlReadBack"/>), read once after it was drawn; null while none is held or where they cannot be read.</summary>
    public uint* Pixels
    {
        get
        {
            if (pixels != null || count == 0) return pixels;
            pixelWords = size.Width * size.Height;
            pixels = WindowSizedPixels.Alloc(pixelWords);
            if (GlReadBack.Read(target, pixels)) return pixels;
            WindowSizedPixels.Free(pixels, pixelWords);
            return pixels = null;
        }
    }

    /// <summary>Copies the layer's pixels of the area into the frame being drawn, replacing what was there.</summary>
    public void CopyInto(DrawingRectangle area)
    {
        var texture = target.Texture;
        // Its rows are the window's, top first.
        var source = new RlRectangle(area.X, area.Y, area.Width, area.Height);
        RaylibBackend.BeginReplacing();
        Raylib.DrawTexturePro(texture, source, new RlRectangle(area.X, area.Y, area.Width, area.Height), System.Numerics.Vector2.Zero, 0f, RlColor.White);
        Raylib.EndBlendMode();
    }

    /// <summary>The frame below changed (a whole frame was drawn): nothing held is of use now.</summary>
    public void Drop()
    {
        count = 0;
        Release();
    }

    public void Dispose() => Drop();

    private void Release()
    {
        WindowSizedPixels.Free(pixels, pixelWords);
        pixels = null;
        if (target.Id == 0) return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
        target = default;
    }
}
