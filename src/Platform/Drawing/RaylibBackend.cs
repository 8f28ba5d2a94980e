using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Diagnostics;
using Raylib_cs;
using DrawingRectangle = System.Drawing.Rectangle;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Platform.Drawing;

/// <summary>
/// Draws through Raylib into the open window. Made by the desktop host once the window exists. Where the
/// driver offers a way (<see cref="BackBuffer"/>), a small change is drawn only inside its area and only
/// that area shown: with a software rasteriser a whole frame costs milliseconds, the clock's label almost nothing.
/// </summary>
public sealed partial class RaylibBackend : IDrawingBackend, IChangedAreaPresenter, IDisposable
{

    private readonly List<Texture2D> textures = [];
    private readonly List<Texture> pending = [];
    private bool disposed;

    public RaylibBackend()
        : this(StartFont(), static () => true)
    {
        WindowOpened();
    }

    /// <summary>
    /// With the shipped font rasterised ahead (<see cref="StartFont"/>), made before the window is open:
    /// textures wait for their first draw and text is measured from the glyphs alone, so the scene can be
    /// built while the window opens. <paramref name="awaitWindow"/> waits for the window (false: it did not
    /// open), which only text without the shipped font needs. <see cref="WindowOpened"/> finishes the backend.
    /// </summary>
    internal RaylibBackend(FontRaster? raster, Func<bool> awaitWindow)
    {
        this.raster = raster;
        this.awaitWindow = awaitWindow;
        measure = MeasureText;
    }

    /// <summary>The window is open and current on this thread: the font's atlas goes up and the driver is asked what it offers.</summary>
    internal void WindowOpened()
    {
        shown = new ShownFrame(WindowSize);
        if (raster is not null && raster.TakeFont(out font))
        {
            fontIdentity = IdentityOf(raster);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ownsFont = true;
        }
        else
        {
            EngineLog.Error($"The shipped font could not be loaded from '{FontPath}'; text falls back to Raylib's own.");
            font = Raylib.GetFontDefault();
        }

        (raster, fontKnown) = (null, true);
        measured.Clear();
        BackBuffer.Inspect();
        WindowPixels.Forget();
    }

    /// <summary>Where painted textures are kept between runs; none: every texture is painted each time.</summary>
    public TextureCache? Cache { get; set; }


    public Texture CreateTexture(string name, int width, int height, DrawList content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A texture needs a positive size.");
        var key = Cache is null ? null : TextureCache.KeyFor(width, height, content, FontIdentity);
        // Loaded or painted when first drawn, from this copy: what no frame shows costs nothing.
        var copy = new DrawList();
        copy.CopyFrom(content);
        return Pending(name, key, width, height, () => copy);
    }

    /// <summary>A kept picture of that version is loaded when first drawn, never painted; otherwise it is painted when first drawn and kept.</summary>
    public Texture CreateTexture(string name, int width, int height, string version, Action<DrawList> paint, bool fitsDrawnSize = false)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A texture needs a positive size.");
        if (!fitsDrawnSize)
        {
            var key = Cache is null ? null : TextureCache.KeyForVersion(width, height, version, FontIdentity);
            return Pending(name, key, width, height, () => Painted(paint));
        }

        var texture = new Texture(name, width, height, (object?)null) { FitsDrawnSize = true };
        DrawList? content = null;
        // Painted once at most (a kept picture needs none); kept for painting again at another size.
        var entry = new Fitted(texture, version, () => content ??= Painted(paint));
        fitted.Add(entry);
        texture.Remake(() => MakeFitted(entry));
        pending.Add(texture);
        return texture;
    }

    /// <summary>The size of the image behind a texture now, null while it is not made (a fitted one's follows the size it is drawn at).</summary>
    public (int Width, int Height)? MadeSize(Texture texture) =>
        texture?.Made is Texture2D made ? (made.Width, made.Height) : null;


    // Made when first drawn (before the frame or painting that draws it begins): a kept picture is loaded, any
    // other painted then, so the first frame paints only what it shows. A kept file found damaged is painted after all.
    private Texture Pending(string name, string? key, int width, int height, Func<DrawList> content)
    {
        var kept = key is not null && File.Exists(Cache!.PathFor(name, key));
        var texture = new Texture(name, width, height, () =>
        {
            if (kept && Load(name, key!, width, height) is { } loaded) return loaded;
            var list = content();
            return Paint(name, DrawsTextures(list) ? null : key, width, height, list);
        });
        pending.Add(texture);
        return texture;
    }

    private static DrawList Painted(Action<DrawList> paint)
    {
        var content = new DrawList();
        paint(content);
        return content;
    }

    // Such a picture depends on the pixels of others, which its version does not cover.
    private static bool DrawsTextures(DrawList content)
    {
        foreach (ref readonly var c in content.Commands)
            if (c.Texture is not null) return true;
        return false;
    }

    /// <summary>
    /// Kept pictures at most this large (icons, buttons) are loaded once the first frame is shown; larger
    /// ones not yet drawn (the other card set, the trophy sheet) wait until first drawn: a few milliseconds
    /// then, and tens of megabytes not held while nobody looks at them.
    /// </summary>
    public const long PreloadLimitBytes = 1024 * 1024;

    /// <summary>Makes the pixels of the small textures still waiting to be drawn (after the first frame, so later screens open without a pause).</summary>
    public void LoadPending()
    {
        foreach (var texture in pending)
            if ((long)texture.Width * texture.Height * 4 <= PreloadLimitBytes) _ = texture.Native;
        pending.Clear();
        Cache?.DiscardPrefetched();
    }

    private Texture2D Paint(string name, string? key, int width, int height, DrawList content, float scale = 1f)
    {
        using var phase = StartupProfile.Phase("paint-" + name);
        MakePending(content);
        var target = PaintTarget(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        Draw(content);
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        // Painted once: the framebuffer goes, the texture stays.
        Rlgl.UnloadFramebuffer(target.Id);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        textures.Add(target.Texture);
        if (key is not null) Keep(name, key, target.Texture);
        return target.Texture;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        still.Dispose();
        moving.Dispose();
        cpu.Dispose();
        foreach (var texture in textures) Raylib.UnloadTexture(texture);
        textures.Clear();
        if (ownsFont) Raylib.UnloadFont(font);
        ownsFont = false;
        raster?.Dispose();
        raster = null;
    }

    // The kept rows are the render texture's own (bottom up), so the loaded texture draws as the painted one did.
    private unsafe Texture2D? Load(string name, string key, int width, int height)
    {
        using var phase = StartupProfile.Phase("load-" + name);
        using var pixels = Cache!.TryLoad(name, key, width, height);
        if (pixels is null) return null;
        var image = new Image { Data = (void*)pixels.Address, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        textures.Add(texture);
        return texture;
    }

    // Read back once, written on the pool: the frame loop never waits for the disk. The read-back copy is
    // written from where Raylib put it and freed there, so no managed copy of the atlas lingers until a collection.
    private unsafe void Keep(string name, string key, Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.UnloadImage(image);
            return;
        }

        var cache = Cache!;
        ThreadPool.UnsafeQueueUserWorkItem(_ => Store(cache, name, key, image), null);
    }

    private static unsafe void Store(TextureCache cache, string name, string key, Image image)
    {
        try
        {
            cache.Store(name, key, image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
