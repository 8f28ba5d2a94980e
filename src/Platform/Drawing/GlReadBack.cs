using Platform.Native;
using Raylib_cs;

namespace Platform.Drawing;

/// <summary>Reads a paint target's pixels into memory as the window takes them (32-bit blue-green-red words), its first row first.</summary>
internal static unsafe class GlReadBack
{
    private const int GlBgra = 0x80E1;
    private const int GlUnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels = Find();

    public static bool CanRead => ReadPixels != null;

    /// <summary>Reads the target's whole picture into <paramref name="into"/> (width times height words); false where GL offers no read.</summary>
    public static bool Read(RenderTexture2D target, uint* into)
    {
        if (ReadPixels == null) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        ReadPixels(0, 0, target.Texture.Width, target.Texture.Height, GlBgra, GlUnsignedByte, into);
        Rlgl.DisableFramebuffer();
        return true;
    }

    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> Find() =>
        GlLibrary.TryExport("glReadPixels", out var read)
            ? (delegate* unmanaged<int, int, int, int, int, int, void*, void>)read
            : null;
}
