using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Drawing;

// The font: the shipped one rasterised ahead and uploaded once the window is open, and the measures of the texts it drew.
public sealed partial class RaylibBackend
{
    /// <summary>Size the shipped font is rasterised at; text is scaled from it.</summary>
    private const int FontBaseSize = 64;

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

    /// <summary>What the kept pictures depend on besides their draw lists: the font they measure and draw text with.</summary>
    public string FontIdentity
    {
        get
        {
            KnowFont();
            return fontIdentity;
        }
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
