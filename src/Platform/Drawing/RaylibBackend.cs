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
public sealed class RaylibBackend : IDrawingBackend, IChangedAreaPresenter, IDisposable
{
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Size the shipped font is rasterised at; text is scaled from it.</summary>
    private const int FontBaseSize = 64;

    private readonly List<Texture2D> textures = [];
    private readonly List<Texture> pending = [];
    private readonly List<Fitted> fitted = [];
    // A fitted texture was made again for the size it is shown at: the next frame is drawn whole with it.
    private bool refitted;
    private readonly DrawList last = new();
    private Color lastBackground;
    private ShownFrame shown = new((0, 0));
    // The changed areas of the frame being shown (null: it is drawn whole), and the one being drawn now.
    private IReadOnlyList<DrawingRectangle>? areas;
    private DrawingRectangle? area;
    private readonly StillLayer still = new();
    private readonly MovingPictures moving = new();
    private readonly CpuCompositor cpu = new();
    private readonly List<CpuCompositor.Placed> placed = [];
    private int drawFrom;
    private bool copyArea;
    private FontRaster? raster;
    private readonly Func<bool> awaitWindow;
    // Made once: a method group passed on makes a delegate at every call, and every command of a changed-area frame is measured.
    private readonly Func<string, float, Vector2> measure;
    private const int MeasuredLimit = 1024;
    private readonly Dictionary<(string Text, float Size), Vector2> measured = new(MeasuredKey.Instance);
    private Font font;
    private bool fontKnown;
    private string fontIdentity = "raylib-default";
    private bool ownsFont;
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

    // Before the window opened: the shipped font's glyphs, or Raylib's own font once the window is there.
    private void KnowFont()
    {
        if (fontKnown) return;
        if (raster is not null && raster.TryGlyphs(out font))
        {
            fontIdentity = IdentityOf(raster);
            fontKnown = true;
        }
        else if (awaitWindow())
        {
            font = Raylib.GetFontDefault();
            fontKnown = true;
        }
    }

    private static string IdentityOf(FontRaster raster) =>
        $"{Path.GetFileName(raster.Path)}:{new FileInfo(raster.Path).Length}:{raster.Size}:{raster.CodepointCount}";

    private static string FontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    /// <summary>Where painted textures are kept between runs; none: every texture is painted each time.</summary>
    public TextureCache? Cache { get; set; }

    /// <summary>What the kept pictures depend on besides their draw lists: the font they measure and draw text with.</summary>
    public string FontIdentity
    {
        get
        {
            KnowFont();
            return fontIdentity;
        }
    }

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

    /// <summary>Steps of a fitted texture's resolution: a card of 200 pixels is painted 4 pixels wider at a time.</summary>
    private const float FitStep = 0.02f;

    /// <summary>Smaller by this much before a fitted texture is painted again smaller, so a window resized back and forth does not repaint at every step.</summary>
    private const float FitShrinkMargin = 0.1f;

    // A fitted texture at its resolution: its kept picture of that size, or painted at that scale.
    private Texture2D MakeFitted(Fitted entry)
    {
        var texture = entry.Texture;
        var (width, height) = ((int)MathF.Ceiling(texture.Width * texture.Resolution), (int)MathF.Ceiling(texture.Height * texture.Resolution));
        var key = Cache is null ? null : TextureCache.KeyForVersion(width, height, entry.Version, FontIdentity);
        if (key is not null && File.Exists(Cache!.PathFor(texture.Name, key)) && Load(texture.Name, key, width, height) is { } loaded) return loaded;
        var content = entry.Content();
        return Paint(texture.Name, DrawsTextures(content) ? null : key, width, height, content, texture.Resolution);
    }

    // The resolution that shows a texture drawn at this scale without enlarging it: whole steps, at most its own size.
    private static float FitResolution(float drawnScale) => Math.Clamp(MathF.Ceiling(drawnScale / FitStep - 1e-3f) * FitStep, FitStep, 1f);

    // After a whole frame: a fitted texture drawn larger than its pixels, or much smaller, is made again for the next one.
    private bool Refit()
    {
        var any = false;
        foreach (var entry in fitted)
        {
            var texture = entry.Texture;
            var drawn = texture.DrawnScale;
            texture.DrawnScale = 0;
            if (drawn <= 0 || texture.Made is not Texture2D made) continue;
            var want = FitResolution(drawn);
            if (want <= texture.Resolution && want > texture.Resolution - FitShrinkMargin) continue;
            texture.Resolution = want;
            texture.Remake(() =>
            {
                Unload(made);
                return MakeFitted(entry);
            });
            any = true;
        }

        return any;
    }

    private void Unload(Texture2D texture)
    {
        Raylib.UnloadTexture(texture);
        textures.Remove(texture);
    }

    private sealed record Fitted(Texture Texture, string Version, Func<DrawList> Content);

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

    public Vector2 MeasureText(string text, float fontSize)
    {
        KnowFont();
        if (!fontKnown) return Vector2.Zero;
        text ??= string.Empty;
        // Every changed-area frame measures each label it passes to know whether it meets the area, and Raylib
        // finds each glyph by a search through all of the font's: the same strings are remembered by reference.
        if (measured.TryGetValue((text, fontSize), out var known)) return known;
        // Texts that come and go (a clock's seconds) would otherwise pile up.
        if (measured.Count >= MeasuredLimit) measured.Clear();
        return measured[(text, fontSize)] = Raylib.MeasureTextEx(font, text, fontSize, 0f);
    }

    /// <summary>
    /// Nothing moves for longer than a movement's gap (the loop waits): the still layer goes now, where its next
    /// frame would only drop it, so a table left after a drag or a deal holds no window-sized picture, nor the
    /// memory it shares with the X server.
    /// </summary>
    public void Rest()
    {
        still.Drop();
        WindowPixels.Release();
    }

    public void Present(DrawList frame, Color background)
    {
        still.Drop();
        if (!ReferenceEquals(frame, last))
        {
            moving.Follow(last, frame);
            last.CopyFrom(frame);
        }

        lastBackground = background;
        Show(null);
    }

    /// <summary>Changed-area frames that copied their still lower part from the still layer rather than drawing it.</summary>
    public long StillLayerFrames { get; private set; }

    /// <summary>True while the still layer holds the lower part of a movement's frames.</summary>
    public bool HoldsStillLayer => still.Count > 0;

    /// <summary>Of those, the frames composed on the CPU and put into the window, the driver drawing nothing.</summary>
    public long CpuFrames => cpu.Frames;

    /// <summary>Frames of <see cref="CpuFrames"/> shown through memory shared with the X server.</summary>
    public long SharedFrames => cpu.SharedFrames;

    /// <summary>True while segments of memory shared with the X server are held (between a drag's frames).</summary>
    public static bool HoldsSharedMemory => WindowPixels.HoldsShared;

    /// <summary>True when the window is known to show the last whole frame at its present size, so a frame may be drawn only where it changed; until then every frame must be drawn whole.</summary>
    public bool ShowsLastWholeFrame => shown.Holds(WindowSize) && !refitted;

    /// <summary>The window's size changed: whole frames until its drawable has caught up.</summary>
    public void WindowResized() => shown.Resized();

    /// <summary>The window lost what it showed (exposed, restored from minimised): a whole frame again.</summary>
    public void WindowContentsLost() => shown.Lost();

    public bool PresentChanged(DrawList frame, Color background, IReadOnlyList<DrawingRectangle> changed)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(changed);
        if (!ShowsLastWholeFrame || background != lastBackground) return false;
        // Each area is drawn whole (background, then every command clipped to it), so copying the areas alone needs
        // nothing of the back buffer; a swap shows the rest of the buffer too, which must then be the last frame.
        copyArea = BackBuffer.CanCopyArea;
        if (!copyArea && !BackBuffer.HoldsLastFrame()) return false;
        if (!ReferenceEquals(frame, last))
        {
            moving.Follow(last, frame);
            UseStillLayer(frame, background);
            last.CopyFrom(frame);
        }

        areas = changed;
        try
        {
            if (copyArea && drawFrom > 0 && ComposeOnCpu())
            {
                StillLayerFrames++;
                // The pixels go out with the poll's flush, as a drawn frame's would.
                Raylib.PollInputEvents();
                return true;
            }

            Show(null);
        }
        finally
        {
            areas = null;
            drawFrom = 0;
        }

        return true;
    }

    // Where everything above the still layer that meets the areas is a moving picture, the areas are composed on
    // the CPU: only copied to the window, the driver does not draw.
    private unsafe bool ComposeOnCpu()
    {
        if (!CpuCompositor.MayCompose) return false;
        placed.Clear();
        var commands = last.Commands;
        for (var i = drawFrom; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var meets = false;
            for (var k = 0; k < areas!.Count && !meets; k++) meets = Meets(c, areas[k]);
            if (!meets) continue;
            if (c.Kind != DrawKind.Texture || moving.Find(i) is not { Pixels: not null } picture) return false;
            placed.Add(new CpuCompositor.Placed(picture, picture.At(c)));
        }

        return cpu.TryShow(still.Pixels, still.Size, areas!, placed);
    }

    // Frames that change only above a still lower part (a drag) draw that part once into the still layer,
    // then only the commands above it; compared with the last frame before it is replaced.
    private void UseStillLayer(DrawList frame, Color background)
    {
        var first = 0;
        var now = frame.Commands;
        var before = last.Commands;
        var common = Math.Min(now.Length, before.Length);
        while (first < common && now[first] == before[first]) first++;
        var size = WindowSize;
        drawFrom = still.Usable(first, background, size);
        if (drawFrom > 0 || !still.Wants(frame, first)) return;
        MakePending(frame);
        still.Begin(size, background);
        Draw(frame, 0, first);
        still.End(first);
        drawFrom = first;
    }

    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // The back buffer is read before it is swapped, so the last frame is drawn again for the capture.
        Show(path);
        if (!File.Exists(path)) throw new IOException($"Raylib could not write the screenshot '{path}'.");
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

    private void Show(string? capturePath)
    {
        var drawPhase = StartupProfile.Phase("draw");
        MakePending(last);
        // The size drawn for: the end of the frame polls the window's events, which may bring another.
        var size = WindowSize;
        Raylib.BeginDrawing();
        if (areas is null)
        {
            Raylib.ClearBackground(ToRaylib(lastBackground));
            Draw(last, 0, last.Count);
        }
        else
        {
            // Each area in a pass of its own, clipped to it: what meets two is drawn in both, each time over its background.
            // Indexed, so a frame allocates no enumerator.
            for (var i = 0; i < areas.Count; i++)
            {
                var changed = areas[i];
                area = changed;
                Clip(changed);
                if (drawFrom > 0) still.CopyInto(changed);
                else Raylib.ClearBackground(ToRaylib(lastBackground));
                Draw(last, drawFrom, last.Count);
                Raylib.EndScissorMode();
            }

            area = null;
            if (drawFrom > 0) StillLayerFrames++;
        }

        // Profiled, the batch is sent before the swap so the two are timed apart.
        if (StartupProfile.IsOn) Rlgl.DrawRenderBatchActive();
        drawPhase.Dispose();
        using var swapPhase = StartupProfile.Phase("swap");
        if (capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, capturePath);
            Raylib.UnloadImage(image);
        }

        if (areas is not null && copyArea)
        {
            // In place of Raylib's end of frame: the batch drawn, the areas shown, no swap; the window's events polled as it would.
            Rlgl.DrawRenderBatchActive();
            for (var i = 0; i < areas.Count; i++) BackBuffer.CopyToWindow(areas[i], Raylib.GetScreenHeight());
            Raylib.PollInputEvents();
            return;
        }

        Raylib.EndDrawing();
        // A frame drawn where it changed and swapped (the back buffer held the last one) leaves the window whole as it was.
        if (areas is null) shown.WholeSwapped(size);
        if (areas is null && capturePath is null) refitted = Refit();
    }

    // Painting a texture switches the target and its projection: done before a frame or another painting begins.
    // A fitted texture made now is made at the size this list draws it.
    private static void MakePending(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
            if (c.Texture is { IsPending: true, FitsDrawnSize: true } fits) fits.DrawnScale = MathF.Max(fits.DrawnScale, DrawnScale(c));
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Texture is not { IsPending: true } texture) continue;
            if (texture is { FitsDrawnSize: true, DrawnScale: > 0 }) texture.Resolution = FitResolution(texture.DrawnScale);
            _ = texture.Native;
        }
    }

    private static float DrawnScale(in DrawCommand c) =>
        MathF.Max(c.Source.Width == 0 ? 0 : MathF.Abs(c.Size.X / c.Source.Width), c.Source.Height == 0 ? 0 : MathF.Abs(c.Size.Y / c.Source.Height));

    private static (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void Draw(DrawList list) => Draw(list, 0, list.Count, framePictures: false);

    // A frame's commands (not a painting's) are drawn as their moving pictures where they have one.
    private void Draw(DrawList list, int start, int end, bool framePictures = true)
    {
        var commands = list.Commands;
        var pictures = framePictures && moving.Count > 0;
        for (var i = start; i < end; i++)
        {
            ref readonly var c = ref commands[i];
            // Drawing only a changed area, what cannot reach it is not sent at all: under a software rasteriser
            // even a quad the scissor throws away costs its set-up.
            if (area is { } only && !Meets(c, only)) continue;
            var color = ToRaylib(c.Color);
            switch (c.Kind)
            {
                case DrawKind.Texture when pictures && moving.Find(i) is { } picture:
                    MovingPictures.Draw(picture, c);
                    break;
                case DrawKind.Texture when c.Texture?.Native is Texture2D texture:
                    if (c.Texture.FitsDrawnSize && area is null) c.Texture.DrawnScale = MathF.Max(c.Texture.DrawnScale, DrawnScale(c));
                    DrawTextured(c, texture);
                    break;
                case DrawKind.Rectangle:
                    Raylib.DrawRectanglePro(new RlRectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, color);
                    break;
                case DrawKind.RoundedRectangle:
                    var shorter = MathF.Min(c.Size.X, c.Size.Y);
                    var roundness = shorter <= 0 ? 0 : Math.Clamp(2f * c.Radius / shorter, 0f, 1f);
                    Raylib.DrawRectangleRounded(new RlRectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), roundness, 12, color);
                    break;
                case DrawKind.Circle:
                    Raylib.DrawCircleV(c.Position, c.Radius, color);
                    break;
                case DrawKind.ClipBegin:
                    var clip = new DrawingRectangle((int)c.Position.X, (int)c.Position.Y, (int)MathF.Ceiling(c.Size.X), (int)MathF.Ceiling(c.Size.Y));
                    Clip(area is { } inside ? DrawingRectangle.Intersect(clip, inside) : clip);
                    break;
                case DrawKind.ClipEnd when area is { } changed:
                    Clip(changed);
                    break;
                case DrawKind.ClipEnd:
                    Raylib.EndScissorMode();
                    break;
                case DrawKind.Text when c.Text is not null:
                    Raylib.DrawTextPro(font, c.Text, c.Position, c.Origin, c.Rotation, c.Radius, 0f, color);
                    break;
            }
        }
    }

    /// <summary>Draws a texture command with the texture made for it.</summary>
    internal static void DrawTextured(in DrawCommand c, Texture2D texture)
    {
        // Render textures hold their rows bottom up: read the region upside down. A fitted texture's
        // own pixels are its image's at its resolution.
        var r = c.Texture!.Resolution;
        var s = new System.Drawing.RectangleF(c.Source.X * r, c.Source.Y * r, c.Source.Width * r, c.Source.Height * r);
        var source = new RlRectangle(s.X, texture.Height - s.Y - s.Height, s.Width, -s.Height);
        Raylib.DrawTexturePro(texture, source, new RlRectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, ToRaylib(c.Color));
    }

    // Clips always count; anything else by its box, widened as the changed area is for soft edges.
    private bool Meets(in DrawCommand c, DrawingRectangle inside)
    {
        if (c.Kind is DrawKind.ClipBegin or DrawKind.ClipEnd) return true;
        var box = ChangedArea.Bounds(c, measure);
        box.Inflate(ChangedArea.Margin, ChangedArea.Margin);
        return box.IntersectsWith(inside);
    }

    private static void Clip(DrawingRectangle box) => Raylib.BeginScissorMode(box.X, box.Y, Math.Max(0, box.Width), Math.Max(0, box.Height));

    private static RlColor ToRaylib(Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    // Latin text of the translations plus the card suits.
    /// <summary>Starts rasterising the shipped font on the pool: no window is needed until its upload.</summary>
    internal static FontRaster? StartFont() => FontRaster.Start(FontPath, FontBaseSize, FontCodepoints());

    private static int[] FontCodepoints()
    {
        var points = new List<int>();
        for (var c = 32; c < 127; c++) points.Add(c);
        for (var c = 160; c < 0x250; c++) points.Add(c);
        for (var c = 0x2010; c < 0x2030; c++) points.Add(c);
        for (var c = 0x2660; c < 0x2668; c++) points.Add(c);
        return points.ToArray();
    }

    // By reference: comparing the characters of every label every frame is what the memory saves.
    private sealed class MeasuredKey : IEqualityComparer<(string Text, float Size)>
    {
        public static readonly MeasuredKey Instance = new();

        public bool Equals((string Text, float Size) x, (string Text, float Size) y) => ReferenceEquals(x.Text, y.Text) && x.Size == y.Size;

        public int GetHashCode((string Text, float Size) key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Text), key.Size);
    }
}
