/*
 * Paints the toolbar's pictures in code and returns them as sprites keyed by name. Paint calls
 * Make for each entry; Make hands a fresh DrawList to one painter method, then has the backend
 * turn the list into a square texture. The painters use texture units with y growing downwards,
 * and later shapes cover earlier ones, so a hole must be drawn after the shape it cuts.
 */
using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI;

/// <summary>The toolbar's pictures, painted once at start-up: white shapes to tint, holes in near black.</summary>
internal static class ToolbarIcons
{
    public const int Size = 64;
    public const string Settings = "settings";
    public const string Statistics = "statistics";
    public const string Daily = "daily";
    public const string VolumeOn = "volume-on";
    public const string VolumeOff = "volume-off";
    public const string Hint = "hint";

    private static readonly Color White = Color.White;
    /// <summary>
    /// Opaque, so a hole is dark paint and does not reveal the button behind it.
    /// </summary>
    private static readonly Color Hole = Color.FromHex("#0B2B18");

    /// <summary>
    /// Each call makes six new textures and a new dictionary; nothing is cached here.
    /// </summary>
    public static Dictionary<string, Sprite> Paint(IDrawingBackend backend) => new()
    {
        [Settings] = Make(backend, Settings, Gear),
        [Statistics] = Make(backend, Statistics, Bars),
        [Daily] = Make(backend, Daily, Calendar),
        [VolumeOn] = Make(backend, VolumeOn, SpeakerOn),
        [VolumeOff] = Make(backend, VolumeOff, SpeakerOff),
        [Hint] = Make(backend, Hint, Bulb),
    };

    private static Sprite Make(IDrawingBackend backend, string name, Action<DrawList> paint)
    {
        var list = new DrawList();
        paint(list);
        // The same constant names the sprite and, after the prefix, the texture, so the constants
        // must differ from one another.
        return Sprite.Whole(name, backend.CreateTexture("toolbar-" + name, Size, Size, list), pixelsPerUnit: 100);
    }

    private static void Gear(DrawList d)
    {
        var c = new Vector2(32, 32);
        // Eight teeth, 45 degrees apart: i = 2 is a quarter turn, which centres its circle at (32,
        // 54). The centres lie on the rim of the body drawn next, so only the outer part of each
        // tooth shows. Teeth reach 29 from the middle, 3 short of the texture's edge.
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4;
            d.FillCircle(c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 22, 7, White);
        }

        d.FillCircle(c, 22, White);
        d.FillCircle(c, 9, Hole);
    }

    private static void Bars(DrawList d)
    {
        // The three bars share a base line at y = 58: 34 + 24, 20 + 38 and 8 + 50. A new height
        // needs a matching y.
        d.FillRoundedRectangle(new RectangleF(8, 34, 13, 24), 3, White);
        d.FillRoundedRectangle(new RectangleF(26, 20, 13, 38), 3, White);
        d.FillRoundedRectangle(new RectangleF(44, 8, 13, 50), 3, White);
    }

    private static void Calendar(DrawList d)
    {
        d.FillRoundedRectangle(new RectangleF(6, 10, 52, 48), 7, White);
        d.FillRectangle(new RectangleF(11, 24, 42, 29), Hole);
        // The two binding rings start 6 above the page and end at y = 18, clear of the dark area
        // that begins at 24.
        d.FillRoundedRectangle(new RectangleF(16, 4, 7, 14), 3, White);
        d.FillRoundedRectangle(new RectangleF(41, 4, 7, 14), 3, White);
        for (var row = 0; row < 2; row++)
        {
            // The last square, column 2 of row 1, covers (41, 40) to (49, 48), inside the dark
            // area that ends at (53, 53).
            for (var col = 0; col < 3; col++)
                d.FillRectangle(new RectangleF(15 + col * 13, 28 + row * 12, 8, 8), White);
        }
    }

    private static void Speaker(DrawList d)
    {
        // The cone's strips stay centred on y = 32, as each starts 2 higher and is 4 taller than
        // the one before; the last, i = 8, starts at x = 34 and spans y 8 to 56. A width of 2.5
        // against a step of 2 overlaps them, so no seams show.
        d.FillRectangle(new RectangleF(6, 24, 12, 16), White);
        // The cone as a stair of thin strips, each a little taller.
        for (var i = 0; i < 9; i++) d.FillRectangle(new RectangleF(18 + i * 2, 24 - i * 2, 2.5f, 16 + i * 4), White);
    }

    // The speaker with two sound waves.
    private static void SpeakerOn(DrawList d)
    {
        Speaker(d);
        d.FillRoundedRectangle(new RectangleF(42, 24, 5, 16), 2, White);
        d.FillRoundedRectangle(new RectangleF(52, 16, 5, 32), 2, White);
    }

    // The speaker with a cross where the waves would be.
    private static void SpeakerOff(DrawList d)
    {
        Speaker(d);
        const float Length = 22, Thickness = 5;
        var centre = new Vector2(49, 32);
        var bar = new RectangleF(centre.X - Length / 2, centre.Y - Thickness / 2, Length, Thickness);
        // Measured from the bar's own corner, this is its middle, so both strokes turn about (49,
        // 32) and cross there.
        var pivot = new Vector2(Length / 2, Thickness / 2);
        d.FillRectangle(bar, White, 45, pivot);
        d.FillRectangle(bar, White, -45, pivot);
    }

    private static void Bulb(DrawList d)
    {
        d.FillCircle(new Vector2(32, 26), 19, White);
        // The neck overlaps the glass, which reaches down to y = 45, and carries it on to 48; the
        // two base plates follow with gaps of 2.
        d.FillRectangle(new RectangleF(23, 36, 18, 12), White);
        d.FillRoundedRectangle(new RectangleF(22, 50, 20, 5), 2, White);
        d.FillRoundedRectangle(new RectangleF(25, 57, 14, 5), 2, White);
    }
}
