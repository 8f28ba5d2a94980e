/*
 * Loads a PNG into native memory and hands out single pixels as colours, holding the image until
 * Dispose unloads it.
 */
using Raylib_cs;
using Color = Platform.Drawing.Color;

namespace App.Tests;

/// <summary>A PNG read back for pixel checks.</summary>
internal sealed class Screenshot : IDisposable
{
    private readonly Image image;

    public Screenshot(string path)
    {
        image = Raylib.LoadImage(path);
        // LoadImage reports failure through an empty image, not an exception.
        if (image.Width == 0) throw new InvalidOperationException($"'{path}' is not a readable image.");
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public Color At(float x, float y)
    {
        // Casting truncates, so 12.9 reads column 12.
        var c = Raylib.GetImageColor(image, (int)x, (int)y);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    public void Dispose() => Raylib.UnloadImage(image);
}
