using System.Runtime.InteropServices;
using Platform.Native;
using Raylib_cs;

namespace Platform.Drawing;

/// <summary>
/// A picture that is white with only its alpha varying (the font's atlas), held as one byte a pixel: the
/// texture hands the sampler white and the byte as alpha, so it draws as the two-byte white-and-alpha
/// picture did, at half the memory (the software rasteriser keeps every texture in the process).
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = Find();

    /// <summary>The alpha of a white-and-alpha picture (<see cref="PixelFormat.UncompressedGrayAlpha"/>), a byte a pixel; the picture stays the caller's.</summary>
    public static Image FromWhiteAlpha(Image whiteAlpha)
    {
        if (whiteAlpha.Format != PixelFormat.UncompressedGrayAlpha) throw new ArgumentException($"A white-and-alpha picture is gray-alpha, not {whiteAlpha.Format}.", nameof(whiteAlpha));
        var count = whiteAlpha.Width * whiteAlpha.Height;
        var alpha = (byte*)Raylib.MemAlloc((uint)count);
        var from = (byte*)whiteAlpha.Data;
        for (var i = 0; i < count; i++) alpha[i] = from[2 * i + 1];
        return new Image { Data = alpha, Width = whiteAlpha.Width, Height = whiteAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Uploads the alpha (from <see cref="FromWhiteAlpha"/>) as a white texture with that alpha; the window must be open.</summary>
    public static Texture2D Upload(Image alpha)
    {
        if (TexParameteriv == null) return UploadWhiteAlpha(alpha);
        var texture = Raylib.LoadTextureFromImage(alpha);
        // Raylib shows a one-byte texture as gray and opaque; this one is white, its byte the alpha.
        var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        Rlgl.EnableTexture(texture.Id);
        TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
        return texture;
    }

    // Without GL's own entry the two-byte picture goes up, as Raylib would have had it.
    private static Texture2D UploadWhiteAlpha(Image alpha)
    {
        var count = alpha.Width * alpha.Height;
        var pixels = (byte*)NativeMemory.Alloc((nuint)count, 2);
        try
        {
            var from = (byte*)alpha.Data;
            for (var i = 0; i < count; i++)
            {
                pixels[2 * i] = 255;
                pixels[2 * i + 1] = from[i];
            }

            return Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = alpha.Width, Height = alpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    private static delegate* unmanaged<int, int, int*, void> Find() =>
        GlLibrary.TryExport("glTexParameteriv", out var set)
            ? (delegate* unmanaged<int, int, int*, void>)set
            : null;
}
