using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Color = Platform.Drawing.Color;

namespace Platform.Cards;

/// <summary>Paints card faces, the back and the dimming overlay into one atlas draw list, a card per cell.</summary>
internal sealed class CardPainter(IDrawingBackend backend, DrawList list, bool largeMarks)
{
    public const int Width = 200;
    public const int Height = 300;
    private const float Corner = 14;

    // Suit glyphs in the order of the raw-index groups: spades, clubs, hearts, diamonds.
    private static readonly string[] Suits = ["\u2660", "\u2663", "\u2665", "\u2666"];
    private static readonly string[] Ranks = ["", "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    private static readonly Color Red = Color.FromHex("#C62828");
    private static readonly Color Black = Color.FromHex("#1B1B1B");
    private static readonly Color Edge = Color.FromHex("#8A8A8A");
    private static readonly Color Paper = Color.FromHex("#FFFFFF");
    private static readonly Color BackBlue = Color.FromHex("#1F4E9C");
    private static readonly Color BackLattice = Color.FromHex("#3A6CC4");

    /// <summary>A face: group 0..3 (spades, clubs, hearts, diamonds), rank 1 (ace) to 13 (king).</summary>
    public void Face(Vector2 at, int group, int rank)
    {
        Blank(at, Paper);
        var ink = group >= 2 ? Red : Black;
        var suit = Suits[group];
        CornerMarks(at, Ranks[rank], suit, ink);
        if (rank > 10) Court(at, Ranks[rank], suit, ink);
        else if (largeMarks) Glyph(suit, at + new Vector2(Width / 2f, Height * 0.58f), 150, ink, upsideDown: false);
        else Pips(at, rank, suit, ink);
    }

    public void Back(Vector2 at)
    {
        Blank(at, Paper);
        const float Inset = 10;
        list.FillRoundedRectangle(new RectangleF(at.X + Inset, at.Y + Inset, Width - 2 * Inset, Height - 2 * Inset), Corner - 6, BackBlue);
        // A lattice of diamonds, kept clear of the border so nothing spills into a neighbouring cell.
        const float Step = 30, Side = 13;
        var half = Side * MathF.Sqrt(2) / 2;
        for (var y = Inset + 8 + half; y <= Height - Inset - 8 - half; y += Step / 2)
        {
            var row = (int)MathF.Round((y - Inset - 8 - half) / (Step / 2));
            for (var x = Inset + 8 + half + (row % 2 == 0 ? 0 : Step / 2); x <= Width - Inset - 8 - half; x += Step)
            {
                var center = at + new Vector2(x, y);
                list.FillRectangle(new RectangleF(center.X - Side / 2, center.Y - Side / 2, Side, Side), BackLattice, 45, new Vector2(Side / 2));
            }
        }
    }

    /// <summary>A plain white card shape: the renderer's colour tints it into the dimming overlay.</summary>
    public void Overlay(Vector2 at) => list.FillRoundedRectangle(new RectangleF(at.X, at.Y, Width, Height), Corner, Color.White);

    private void Blank(Vector2 at, Color paper)
    {
        list.FillRoundedRectangle(new RectangleF(at.X, at.Y, Width, Height), Corner, Edge);
        list.FillRoundedRectangle(new RectangleF(at.X + 3, at.Y + 3, Width - 6, Height - 6), Corner - 3, paper);
    }

    // Rank and suit side by side in the top strip, which stays visible under the next card of a column;
    // the same turned round in the bottom corner.
    private void CornerMarks(Vector2 at, string rank, string suit, Color ink)
    {
        var size = largeMarks ? 64f : 50f;
        var rankSize = backend.MeasureText(rank, size);
        var top = at + new Vector2(12, 6);
        list.DrawText(rank, top, size, ink);
        list.DrawText(suit, top + new Vector2(rankSize.X + 4, 0), size * 0.9f, ink);
        var bottom = at + new Vector2(Width - 12, Height - 6);
        list.DrawText(rank, bottom, size, ink, rotation: 180);
        list.DrawText(suit, bottom - new Vector2(rankSize.X + 4, 0), size * 0.9f, ink, rotation: 180);
    }

    private void Pips(Vector2 at, int rank, string suit, Color ink)
    {
        var area = new RectangleF(at.X + Width * 0.3f, at.Y + Height * 0.3f, Width * 0.4f, Height * 0.52f);
        var size = rank == 1 ? 120f : 44f;
        foreach (var p in PipLayouts.For(rank))
        {
            var center = new Vector2(area.X + p.X * area.Width, area.Y + p.Y * area.Height);
            Glyph(suit, center, size, ink, upsideDown: p.Y > 0.5f);
        }
    }

    private void Court(Vector2 at, string rank, string suit, Color ink)
    {
        var frame = new RectangleF(at.X + Width * 0.2f, at.Y + Height * 0.27f, Width * 0.6f, Height * 0.56f);
        list.FillRectangle(frame, ink);
        list.FillRectangle(RectangleF.Inflate(frame, -4, -4), Color.Lerp(ink, Paper, 0.88f));
        Glyph(rank, new Vector2(frame.X + frame.Width / 2, frame.Y + frame.Height * 0.4f), 100, ink, upsideDown: false);
        Glyph(suit, new Vector2(frame.X + frame.Width / 2, frame.Y + frame.Height * 0.8f), 46, ink, upsideDown: false);
    }

    /// <summary>Text centred on a point; turned round for the pips of a card's lower half.</summary>
    private void Glyph(string text, Vector2 center, float size, Color ink, bool upsideDown)
    {
        var box = backend.MeasureText(text, size);
        if (upsideDown) list.DrawText(text, center + box / 2, size, ink, rotation: 180);
        else list.DrawText(text, center - box / 2, size, ink);
    }
}
