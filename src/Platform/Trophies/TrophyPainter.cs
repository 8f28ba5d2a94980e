/*
 * Paints trophy art from plain rectangles, circles and text, adding shapes to the shared draw list
 * from back to front, so later parts cover earlier ones. Cup looks up a tier's metal and hands it
 * to one of two cup shapes, which place their parts relative to the cell's top-left corner. Extras
 * paints a fixed sheet from the origin and returns where each piece landed. The backend serves
 * only to measure text for centring. Y grows downward throughout.
 */
using System.Drawing;
using System.Globalization;
using System.Numerics;
using Platform.Drawing;
using Color = Platform.Drawing.Color;

namespace Platform.Trophies;

/// <summary>
/// Paints the cups into one atlas draw list, a cup per cell: the even-year set is a two-handled cup with
/// the month's number on a medallion, the odd-year set a goblet with a star between laurels and the
/// number on its plinth. Tiers differ by metal; the shadow is the cup's silhouette in black.
/// </summary>
internal sealed class TrophyPainter(IDrawingBackend backend, DrawList list)
{
    public const int CupWidth = 160;
    public const int CupHeight = 200;
    public const int TopBarWidth = 600;
    public const int TopBarHeight = 120;
    public const int ExtrasWidth = 1024;
    public const int ExtrasHeight = 512;

    /// <summary>
    /// Cup indexes this directly, so a tier without an entry throws KeyNotFoundException. The
    /// shadow's three shades are all black, which merges the overlapping parts into one silhouette.
    /// </summary>
    private static readonly Dictionary<string, (Color Base, Color Light, Color Dark)> Metals = new()
    {
        [TrophyArt.Inactive] = (Color.FromHex("#9EA7AD"), Color.FromHex("#C9D0D4"), Color.FromHex("#6F787E")),
        [TrophyArt.Bronze] = (Color.FromHex("#C27A3A"), Color.FromHex("#E7A96B"), Color.FromHex("#7F4A1E")),
        [TrophyArt.Silver] = (Color.FromHex("#B8C2CC"), Color.FromHex("#EEF3F7"), Color.FromHex("#7D8892")),
        [TrophyArt.Gold] = (Color.FromHex("#EDB22E"), Color.FromHex("#FFE38A"), Color.FromHex("#A8730E")),
        [TrophyArt.Shadow] = (Color.Black, Color.Black, Color.Black),
    };

    private static readonly Color Ink = Color.FromHex("#3B2A12");

    public void Cup(Vector2 at, bool oddSet, string tier, int month)
    {
        var metal = Metals[tier];
        var number = month.ToString(CultureInfo.InvariantCulture);
        // The number has a colour of its own, so it must turn black too or it would show inside
        // the shadow.
        var ink = tier == TrophyArt.Shadow ? Color.Black : Ink;
        if (oddSet) Goblet(at, metal, number, ink);
        else TwoHandled(at, metal, number, ink);
    }

    /// <summary>The named regions of the extras texture: top bars, crowns, and the big cup's backgrounds.</summary>
    public List<(string Name, RectangleF Region)> Extras()
    {
        var places = new List<(string, RectangleF)>();
        // The four bars stack at y = 0, 120, 240 and 360, ending at 480 of the sheet's 512.
        var y = 0f;
        foreach (var (name, tier) in new[] { ("TopBar_Bronze", TrophyArt.Bronze), ("TopBar_Silver", TrophyArt.Silver), ("TopBar_Gold", TrophyArt.Gold) })
        {
            TopBar(new Vector2(0, y), Metals[tier]);
            places.Add((name, new RectangleF(0, y, TopBarWidth, TopBarHeight)));
            y += TopBarHeight;
        }

        TopBar(new Vector2(0, y), (Color.FromHex("#2E9D55"), Color.FromHex("#5CC27F"), Color.FromHex("#1C6B38")));
        places.Add(("TopBar_Progress", new RectangleF(0, y, TopBarWidth, TopBarHeight)));

        // The second column starts 10 past the bars, at x = 610; the crowns are 160 wide and the
        // third column starts at 780, so neighbouring regions never touch.
        Crown(new Vector2(TopBarWidth + 10, 0), Metals[TrophyArt.Gold]);
        places.Add(("Crown", new RectangleF(TopBarWidth + 10, 0, 160, 128)));
        Crown(new Vector2(TopBarWidth + 10, 130), Metals[TrophyArt.Inactive]);
        places.Add(("CrownUnsolved", new RectangleF(TopBarWidth + 10, 130, 160, 128)));

        Glow(new Vector2(TopBarWidth + 180, 0));
        places.Add(("Glow", new RectangleF(TopBarWidth + 180, 0, 240, 240)));
        // Centre (900, 380) is the middle of the 240-square region at (780, 260); radius 118
        // leaves a margin of 2.
        list.FillCircle(new Vector2(TopBarWidth + 300, 380), 118, Color.FromHex("#D8DDE0"));
        list.FillCircle(new Vector2(TopBarWidth + 300, 380), 100, Color.FromHex("#E8ECEE"));
        places.Add(("Disc", new RectangleF(TopBarWidth + 180, 260, 240, 240)));
        return places;
    }

    private void TwoHandled(Vector2 at, (Color Base, Color Light, Color Dark) m, string number, Color ink)
    {
        // Handles come first so the bowl and rim overlap them. With y downward, 90 to 270 degrees
        // traces the left half and -90 to 90 the right.
        Arc(at + new Vector2(36, 64), 24, 90, 270, 7, m.Dark);
        Arc(at + new Vector2(124, 64), 24, -90, 90, 7, m.Dark);
        list.FillRoundedRectangle(Box(at, 36, 26, 88, 96), 44, m.Base);
        list.FillRectangle(Box(at, 30, 22, 100, 16), m.Light);
        list.FillRoundedRectangle(Box(at, 48, 44, 14, 50), 7, m.Light);
        list.FillCircle(at + new Vector2(84, 72), 23, m.Light);
        Centred(number, at + new Vector2(84, 72), 28, ink);
        list.FillRectangle(Box(at, 72, 118, 16, 30), m.Dark);
        list.FillCircle(at + new Vector2(80, 132), 10, m.Base);
        list.FillRoundedRectangle(Box(at, 52, 146, 56, 14), 6, m.Base);
        list.FillRoundedRectangle(Box(at, 36, 160, 88, 28), 6, m.Dark);
        list.FillRoundedRectangle(Box(at, 46, 168, 68, 12), 4, m.Light);
    }

    private void Goblet(Vector2 at, (Color Base, Color Light, Color Dark) m, string number, Color ink)
    {
        // Laurels: two arcs of leaves rising from the stem's foot round the bowl.
        for (var a = 110f; a <= 200f; a += 18)
        {
            // Y is negated twice, so a leaf sits sin(a) * 58 below the centre: 110 degrees gives
            // about (60, 150) by the foot, 200 gives about (26, 76) beside the bowl. The second
            // circle mirrors it across x = 80.
            var r = a * MathF.PI / 180;
            var offset = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * 58;
            list.FillCircle(at + new Vector2(80, 96) + new Vector2(offset.X, -offset.Y), 9, m.Dark);
            list.FillCircle(at + new Vector2(80, 96) + new Vector2(-offset.X, -offset.Y), 9, m.Dark);
        }

        list.FillRoundedRectangle(Box(at, 42, 40, 76, 80), 36, m.Base);
        list.FillRectangle(Box(at, 38, 36, 84, 14), m.Light);
        Star(at + new Vector2(80, 82), 20, m.Light);
        list.FillRectangle(Box(at, 74, 116, 12, 36), m.Dark);
        list.FillRoundedRectangle(Box(at, 44, 148, 72, 18), 9, m.Base);
        list.FillRoundedRectangle(Box(at, 32, 164, 96, 28), 8, m.Dark);
        // The plinth is dark, so the number takes the light metal; ink is only tested here to
        // recognise the shadow.
        Centred(number, at + new Vector2(80, 178), 22, ink == Color.Black ? Color.Black : m.Light);
        list.FillCircle(at + new Vector2(80, 22), 8, m.Light);
    }

    private void TopBar(Vector2 at, (Color Base, Color Light, Color Dark) m)
    {
        list.FillRoundedRectangle(new RectangleF(at.X, at.Y + 20, 90, 80), 14, m.Dark);
        list.FillRoundedRectangle(new RectangleF(at.X + TopBarWidth - 90, at.Y + 20, 90, 80), 14, m.Dark);
        // The body runs from x = 40 to 560 and covers the inner 50 of each 90-wide end piece, so
        // it must be drawn after them.
        list.FillRoundedRectangle(new RectangleF(at.X + 40, at.Y + 4, TopBarWidth - 80, 100), 20, m.Base);
        list.FillRoundedRectangle(new RectangleF(at.X + 60, at.Y + 14, TopBarWidth - 120, 18), 9, m.Light);
    }

    private void Crown(Vector2 at, (Color Base, Color Light, Color Dark) m)
    {
        list.FillRoundedRectangle(new RectangleF(at.X + 20, at.Y + 70, 120, 40), 8, m.Base);
        foreach (var x in new[] { 30f, 80f, 130f })
        {
            // Turned 45 degrees, a 40-wide square spans about 57, so its upper corner becomes a
            // spike above the band, and the outer two still fit the 160-wide region.
            list.FillRectangle(new RectangleF(at.X + x - 20, at.Y + 60, 40, 40), m.Base, 45, new Vector2(20, 20));
            list.FillCircle(at + new Vector2(x, 26), 10, m.Light);
        }

        list.FillRectangle(new RectangleF(at.X + 20, at.Y + 100, 120, 14), m.Dark);
        list.FillCircle(at + new Vector2(80, 86), 8, m.Light);
    }

    // A soft light behind an earned cup: rings from the outside in, each a little brighter.
    private void Glow(Vector2 at)
    {
        // Radii fall from 118 to 34; the largest must go first or it would hide the rest. Dividing
        // by 7, the last index, runs the blend from exactly 0 to 1.
        for (var i = 0; i < 8; i++)
            list.FillCircle(at + new Vector2(120, 120), 118 - i * 12, Color.Lerp(Color.FromHex("#FFF2C4"), Color.FromHex("#FFD45A"), i / 7f));
    }

    private void Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float thickness, Color color)
    {
        // Dots every 12 degrees, both ends included, form the curve: at radius 24 they lie about 5
        // apart, so they overlap. The thickness is the dot's radius, so 7 gives a band 14 wide.
        for (var a = fromDegrees; a <= toDegrees; a += 12)
        {
            var r = a * MathF.PI / 180;
            list.FillCircle(centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius, thickness, color);
        }
    }

    // Two squares a quarter turn apart make an eight-pointed star.
    private void Star(Vector2 centre, float half, Color color)
    {
        list.FillRectangle(new RectangleF(centre.X - half, centre.Y - half, half * 2, half * 2), color, 0, new Vector2(half, half));
        list.FillRectangle(new RectangleF(centre.X - half, centre.Y - half, half * 2, half * 2), color, 45, new Vector2(half, half));
    }

    private void Centred(string text, Vector2 centre, float size, Color color)
    {
        var box = backend.MeasureText(text, size);
        list.DrawText(text, centre - box / 2, size, color);
    }

    private static RectangleF Box(Vector2 at, float x, float y, float w, float h) => new(at.X + x, at.Y + y, w, h);
}
