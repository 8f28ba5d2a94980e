using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Drawing;

// Targets painted into (textures, the still layer, moving pictures) and the blend that replaces what lies below.
public sealed partial class RaylibBackend
{
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    // A colour target only: Raylib's own render textures add a depth buffer as large again, which 2D painting never reads.
    internal static unsafe RenderTexture2D PaintTarget(int width, int height, PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        var color = Rlgl.LoadTexture(null, width, height, format, 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) EngineLog.Warning($"The {width}x{height} paint target is incomplete; its picture may stay empty.");
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = format },
        };
    }

    /// <summary>
    /// Starts painting into the target with the window's row order (its first row is the picture's top) rather
    /// than a render texture's: the rasteriser then rounds every edge and every filtered texel as in the window.
    /// </summary>
    internal static void BeginUpright(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, target.Texture.Width, 0, target.Texture.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Turned over, every triangle faces the other way.
        Rlgl.DisableBackfaceCulling();
    }

    internal static void EndUpright()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Until Raylib's <c>EndBlendMode</c>, what is drawn replaces what lies below (source times one, destination times zero).</summary>
    internal static void BeginReplacing()
    {
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
    }
}
