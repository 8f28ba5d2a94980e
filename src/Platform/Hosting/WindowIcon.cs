using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Raylib_cs;
using Color = Platform.Drawing.Color;

namespace Platform.Hosting;

/// <summary>
/// The game's icon: the ace of spades' white card on the table's green, its suit mark in the card font
/// (the table's and the cards' own colours). Painted at each size desktops ask for rather than scaled
/// from one, so the small ones stay sharp; on the CPU, so it needs no window to be painted, only to be set.
/// </summary>
public static unsafe class WindowIcon
{
    /// <summary>The sizes the window carries: a title bar's, a task list's, a launcher's and a large one for high-density screens.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const int Samples = 4;
    private const string Spade = "\u2660";

    private static readonly Color Table = Color.FromHex("#1E6B3A");
    private static readonly Color Paper = Color.FromHex("#FFFFFF");
    private static readonly Color Edge = Color.FromHex("#8A8A8A");
    private static readonly Color Ink = Color.FromHex("#1B1B1B");

    private static string FontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    /// <summary>The icon of <paramref name="side"/> pixels square, rows top down, four bytes a pixel (red, green, blue, alpha; not premultiplied).</summary>
    public static byte[] Paint(int side) => Paint(side, File.ReadAllBytes(FontPath));

    /// <summary>
    /// The icon at every one of <see cref="Sizes"/>, painted on the pool (a tenth of a second or more of work); null
    /// for a font that cannot be read.
    /// </summary>
    public static Task<byte[][]?> PaintInBackground() => Task.Run(static () =>
    {
        try
        {
            var font = File.ReadAllBytes(FontPath);
            return Sizes.Select(side => Paint(side, font)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Info($"The window shows no icon of its own: {e.Message}");
            return null;
        }
    });

    private static byte[] Paint(int side, byte[] font)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 8);
        var pixels = new Vector4[side * side];
        // The table: a rounded square filling the icon.
        Fill(pixels, side, new Vector2(0, 0), new Vector2(side, side), side * 0.18f, Table);
        // The card, as the game's: 2:3, corners of 14 in 200, a grey edge a pixel or so wide.
        var height = side * 0.8f;
        var width = height * 2 / 3;
        var at = new Vector2((side - width) / 2, (side - height) / 2);
        var corner = width * 14 / 200;
        var edge = MathF.Max(1, side / 64f);
        Fill(pixels, side, at, at + new Vector2(width, height), corner, Edge);
        Fill(pixels, side, at + new Vector2(edge), at + new Vector2(width, height) - new Vector2(edge), MathF.Max(0, corner - edge), Paper);
        Glyph(pixels, side, font, Spade, (int)MathF.Round(height * 0.62f), at + new Vector2(width / 2, height * 0.55f));
        if (side >= 48) Glyph(pixels, side, font, "A", (int)MathF.Round(height * 0.2f), at + new Vector2(width * 0.2f, height * 0.14f));

        var bytes = new byte[side * side * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            // Kept premultiplied while painting; a desktop wants straight alpha.
            var straight = p.W > 0 ? new Vector3(p.X, p.Y, p.Z) / p.W : Vector3.Zero;
            bytes[4 * i] = Byte(straight.X);
            bytes[4 * i + 1] = Byte(straight.Y);
            bytes[4 * i + 2] = Byte(straight.Z);
            bytes[4 * i + 3] = Byte(p.W);
        }

        return bytes;
    }

    /// <summary>Gives the window current on this thread the icon at every size painted (<see cref="PaintInBackground"/>; X: _NET_WM_ICON).</summary>
    public static void Set(byte[][] painted)
    {
        ArgumentNullException.ThrowIfNull(painted);
        if (painted.Length != Sizes.Count) throw new ArgumentException($"{painted.Length} pictures for {Sizes.Count} sizes.", nameof(painted));
        var images = stackalloc Image[painted.Length];
        var handles = painted.Select(static p => GCHandle.Alloc(p, GCHandleType.Pinned)).ToArray();
        try
        {
            for (var i = 0; i < painted.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // GLFW copies the pixels into the window's property before it returns.
            Raylib.SetWindowIcons(images, painted.Length);
        }
        finally
        {
            foreach (var handle in handles) handle.Free();
        }
    }

    /// <summary>Writes the icon of <paramref name="side"/> pixels as a PNG file (the one shipped beside the program).</summary>
    public static void WritePng(string path, int side)
    {
        ArgumentNullException.ThrowIfNull(path);
        var pixels = Paint(side);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, path)) throw new IOException($"The icon could not be written to '{path}'.");
        }
    }

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);

    // A rounded rectangle over what is there, each pixel by how much of it lies inside (Samples x Samples points).
    private static void Fill(Vector4[] pixels, int side, Vector2 from, Vector2 to, float radius, Color color)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(from.X));
        var y0 = Math.Max(0, (int)MathF.Floor(from.Y));
        var x1 = Math.Min(side, (int)MathF.Ceiling(to.X));
        var y1 = Math.Min(side, (int)MathF.Ceiling(to.Y));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                        if (Inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples), from, to, radius)) inside++;
                }

                Over(pixels, y * side + x, color, inside / (float)(Samples * Samples));
            }
        }
    }

    private static bool Inside(Vector2 p, Vector2 from, Vector2 to, float radius)
    {
        if (p.X < from.X || p.Y < from.Y || p.X > to.X || p.Y > to.Y) return false;
        var nearest = Vector2.Clamp(p, from + new Vector2(radius), to - new Vector2(radius));
        return Vector2.DistanceSquared(p, nearest) <= radius * radius;
    }

    private static void Over(Vector4[] pixels, int index, Color color, float coverage)
    {
        if (coverage <= 0) return;
        var alpha = color.A * coverage;
        pixels[index] = new Vector4(color.R * alpha, color.G * alpha, color.B * alpha, alpha) + pixels[index] * (1 - alpha);
    }

    // One glyph of the card font, rasterised at that size, its box centred on the point, in ink.
    private static void Glyph(Vector4[] pixels, int side, byte[] data, string text, int size, Vector2 centre)
    {
        if (size < 4) return;
        var codepoint = char.ConvertToUtf32(text, 0);
        fixed (byte* file = data)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, &codepoint, 1, FontType.Default);
            if (glyphs is null) return;
            try
            {
                var image = glyphs[0].Image;
                if (image.Data is null || image.Format != PixelFormat.UncompressedGrayscale) return;
                var coverage = (byte*)image.Data;
                var left = (int)MathF.Round(centre.X - image.Width / 2f);
                var top = (int)MathF.Round(centre.Y - image.Height / 2f);
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var (px, py) = (left + x, top + y);
                        if (px < 0 || py < 0 || px >= side || py >= side) continue;
                        Over(pixels, py * side + px, Ink, coverage[y * image.Width + x] / 255f);
                    }
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, 1);
            }
        }
    }
}
