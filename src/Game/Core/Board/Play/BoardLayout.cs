using System.Numerics;
using Tavrin.Board.Cards;
using Tavrin.Utilities;

namespace Tavrin.Board;

/// <summary>
/// Where the holders rest, relative to the board's top centre, in card units (1 = a card's width
/// across, a card's height down). Portrait: reserve cells and foundations in a row above the eight
/// columns. Landscape (a board twice as wide): the columns at the top, the reserve cells in a 2 × 2
/// block on their left and the foundations in one on their right.
/// </summary>
public static class BoardLayout
{
    /// <summary>Centre-to-centre distance of neighbouring columns, in card widths.</summary>
    public const float ColumnPitch = 1.0965f;

    /// <summary>Space between the top row and the columns, in card heights.</summary>
    public const float RowGap = 0.2f;

    /// <summary>Space above the top row, in card heights.</summary>
    public const float TopMargin = 0.1f;

    public static Vector2 Column(int index, MostrelOrientation orientation)
    {
        Check(index, 8);
        var y = orientation == MostrelOrientation.Portrait ? TopRowY() - 1 - RowGap : TopRowY();
        return new Vector2((index - 3.5f) * ColumnPitch, y);
    }

    public static Vector2 ReserveCell(int index, MostrelOrientation orientation)
    {
        Check(index, 4);
        return orientation == MostrelOrientation.Portrait
            ? new Vector2((index - 3.5f) * ColumnPitch, TopRowY())
            : SideBlock(index, -1);
    }

    public static Vector2 Foundation(int index, MostrelOrientation orientation)
    {
        Check(index, 4);
        return orientation == MostrelOrientation.Portrait
            ? new Vector2((index + 0.5f) * ColumnPitch, TopRowY())
            : SideBlock(index, 1);
    }

    /// <summary>A position in card units as a world position on the board's plane.</summary>
    public static Vector3 ToWorld(Vector2 cardUnits) => new(cardUnits.X * Card.CardSize.X, cardUnits.Y * Card.CardSize.Y, 0);

    private static float TopRowY() => -TopMargin - 0.5f;

    // Two cells across, two down, beside the outermost column on the given side (-1 left, 1 right).
    private static Vector2 SideBlock(int index, int side)
    {
        var inner = 3.5f * ColumnPitch + 1.5f;
        var across = index % 2;
        var x = side * (inner + across * ColumnPitch);
        if (side < 0) x = -(inner + (1 - across) * ColumnPitch);
        return new Vector2(x, TopRowY() - index / 2 * (1 + RowGap));
    }

    private static void Check(int index, int count)
    {
        if (index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {count} such holders, numbered 0 to {count - 1}.");
    }
}
