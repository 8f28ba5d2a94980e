using System.Numerics;
using Platform.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Platform.Drawing;

/// <summary>Draws through Raylib into the open window. Made by the desktop host once the window exists.</summary>
public sealed class RaylibBackend : IDrawingBackend, IDisposable
{
    /// <summary>Size the shipped font is rasterised at; text is scaled from it.</summary>
    private const int FontBaseSize = 64;

    private readonly List<RenderTexture2D> renderTextures = [];
    private readonly List<Texture2D> loadedTextures = [];
    private readonly List<Texture> pending = [];
    private readonly DrawList last = new();
    private Color lastBackground;
    private Font font;
    private bool ownsFont;
    private bool disposed;

    public RaylibBackend()
        : this(StartFont())
    {
    }

    /// <summary>With the shipped font rasterised ahead (<see cref="StartFont"/>, begun before the window opened).</summary>
    internal RaylibBackend(FontRaster? raster)
    {
        if (raster is not null && raster.TakeFont(out font))
        {
            FontIdentity = $"{Path.GetFileName(raster.Path)}:{new FileInfo(raster.Path).Length}:{raster.Size}:{raster.CodepointCount}";
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ownsFont = true;
        }
        else
        {
            EngineLog.Error($"The shipped font could not be loaded from '{FontPath}'; text falls back to Raylib's own.");
            font = Raylib.GetFontDefault();
        }
    }

    private static string FontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    /// <summary>Where painted textures are kept between runs; none: every texture is painted each time.</summary>
    public TextureCache? Cache { get; set; }

    /// <summary>What the kept pictures depend on besides their draw lists: the font they measure and draw text with.</summary>
    public string FontIdentity { get; private set; } = "raylib-default";

    public Texture CreateTexture(string name, int width, int height, DrawList content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A texture needs a positive size.");
        var key = Cache is null ? null : TextureCache.KeyFor(width, height, content, FontIdentity);
        if (key is not null && File.Exists(Cache!.PathFor(name, key)))
        {
            // Loaded when first drawn; a file found damaged then is painted after all, from this copy.
            var copy = new DrawList();
            copy.CopyFrom(content);
            return Pending(name, key, width, height, () => copy);
        }

        return new Texture(name, width, height, Paint(name, key, width, height, content));
    }

    /// <summary>A kept picture of that version is loaded when first drawn, never painted; otherwise it is painted now and kept.</summary>
    public Texture CreateTexture(string name, int width, int height, string version, Action<DrawList> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A texture needs a positive size.");
        if (Cache is null) return CreateTexture(name, width, height, Painted(paint));
        var key = TextureCache.KeyForVersion(width, height, version, FontIdentity);
        if (File.Exists(Cache.PathFor(name, key))) return Pending(name, key, width, height, () => Painted(paint));
        var content = Painted(paint);
        return new Texture(name, width, height, Paint(name, DrawsTextures(content) ? null : key, width, height, content));
    }

    private Texture Pending(string name, string key, int width, int height, Func<DrawList> content)
    {
        // A file found damaged when first drawn is painted after all.
        var texture = new Texture(name, width, height, () => Load(name, key, width, height) ?? Paint(name, key, width, height, content()));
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

    /// <summary>Makes the pixels of every texture still waiting to be drawn (after the first frame, so later screens open without a pause).</summary>
    public void LoadPending()
    {
        foreach (var texture in pending) _ = texture.Native;
        pending.Clear();
        Cache?.DiscardPrefetched();
    }

    private Texture2D Paint(string name, string? key, int width, int height, DrawList content)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Draw(content);
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        renderTextures.Add(target);
        if (key is not null) Keep(name, key, target.Texture);
        return target.Texture;
    }

    public Vector2 MeasureText(string text, float fontSize) => Raylib.MeasureTextEx(font, text ?? string.Empty, fontSize, 0f);

    public void Present(DrawList frame, Color background)
    {
        if (!ReferenceEquals(frame, last)) last.CopyFrom(frame);
        lastBackground = background;
        Show(null);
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
        foreach (var target in renderTextures) Raylib.UnloadRenderTexture(target);
        renderTextures.Clear();
        foreach (var texture in loadedTextures) Raylib.UnloadTexture(texture);
        loadedTextures.Clear();
        if (ownsFont) Raylib.UnloadFont(font);
        ownsFont = false;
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
        loadedTextures.Add(texture);
        return texture;
    }

    // Read back once, written on the pool: the frame loop never waits for the disk.
    private unsafe void Keep(string name, string key, Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8) return;
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            var cache = Cache!;
            var (w, h) = (image.Width, image.Height);
            ThreadPool.UnsafeQueueUserWorkItem(_ => cache.Store(name, key, w, h, pixels), null);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void Show(string? capturePath)
    {
        var drawPhase = StartupProfile.Phase("draw");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(lastBackground));
        Draw(last);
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

        Raylib.EndDrawing();
    }

    private void Draw(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            var color = ToRaylib(c.Color);
            switch (c.Kind)
            {
                case DrawKind.Texture when c.Texture?.Native is Texture2D texture:
                    // Render textures hold their rows bottom up: read the region upside down.
                    var s = c.Source;
                    var source = new RlRectangle(s.X, texture.Height - s.Y - s.Height, s.Width, -s.Height);
                    Raylib.DrawTexturePro(texture, source, new RlRectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, color);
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
                    Raylib.BeginScissorMode((int)c.Position.X, (int)c.Position.Y, (int)MathF.Ceiling(c.Size.X), (int)MathF.Ceiling(c.Size.Y));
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
}
