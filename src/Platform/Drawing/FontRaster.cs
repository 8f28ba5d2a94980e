using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Drawing;

/// <summary>
/// The shipped font's glyphs rasterised on the pool, as Raylib's own font loading does it, so the engine
/// thread can open the window meanwhile; only the atlas's upload to the GPU waits for the window
/// (<see cref="TakeFont"/>). The font then draws as the one Raylib would have loaded, glyph for glyph.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    // Raylib's padding around each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int GlyphPadding = 4;

    private readonly Task<Rasterised?> work;
    private bool taken;

    private FontRaster(string path, int size, int[] codepoints)
    {
        Path = path;
        Size = size;
        CodepointCount = codepoints.Length;
        work = Task.Run(() => Rasterise(path, size, codepoints));
    }

    public string Path { get; }

    public int Size { get; }

    public int CodepointCount { get; }

    /// <summary>Starts rasterising the font file at the size; none when the file is missing.</summary>
    public static FontRaster? Start(string path, int size, int[] codepoints) =>
        File.Exists(path) ? new FontRaster(path, size, codepoints) : null;

    /// <summary>
    /// The font for measuring text before its atlas is uploaded (waits for the rasterising); false when the
    /// file could not be read. Raylib measures from the glyphs alone, yet refuses a font without an atlas
    /// once a window is up, so this copy names an atlas it never has: it must only be measured, never drawn.
    /// </summary>
    public bool TryGlyphs(out Font font)
    {
        font = default;
        if (work.GetAwaiter().GetResult() is not { } glyphs) return false;
        font = With(glyphs, new Texture2D { Id = uint.MaxValue });
        return true;
    }

    /// <summary>The font with its atlas on the GPU (the window must be open); false when the file could not be read.</summary>
    public bool TakeFont(out Font font)
    {
        font = default;
        if (taken) throw new InvalidOperationException("The font was taken already.");
        taken = true;
        if (work.GetAwaiter().GetResult() is not { } glyphs) return false;
        font = With(glyphs, CoverageTexture.Upload(glyphs.Atlas));
        Raylib.UnloadImage(glyphs.Atlas);
        return true;
    }

    private Font With(Rasterised glyphs, Texture2D atlas) => new()
    {
        BaseSize = Size,
        GlyphCount = CodepointCount,
        GlyphPadding = GlyphPadding,
        Texture = atlas,
        Recs = glyphs.Recs,
        Glyphs = glyphs.Glyphs,
    };

    /// <summary>Frees what was rasterised when the font was never taken (the window did not open).</summary>
    public void Dispose()
    {
        if (taken) return;
        taken = true;
        work.ContinueWith(
            static done =>
            {
                if (done.Result is not { } glyphs) return;
                Raylib.UnloadImage(glyphs.Atlas);
                Raylib.UnloadFontData(glyphs.Glyphs, glyphs.Count);
                Raylib.MemFree(glyphs.Recs);
            },
            TaskScheduler.Default);
    }

    // What LoadFontEx does short of the upload: the glyphs and their atlas. Raylib's atlas is white with the
    // glyphs' coverage as alpha; only the coverage is kept. Each glyph's own image is dropped: only drawing text
    // into images reads them, which this game never does.
    private static Rasterised? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The shipped font at '{path}' could not be read ({e.Message}); text falls back to Raylib's own.");
            return null;
        }

        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (atlas.Data == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                Raylib.MemFree(recs);
                return null;
            }

            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }

            var coverage = CoverageTexture.FromWhiteAlpha(atlas);
            Raylib.UnloadImage(atlas);
            return new Rasterised(glyphs, recs, coverage, codepoints.Length);
        }
    }

    private sealed class Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;

        public int Count { get; } = count;
    }
}
