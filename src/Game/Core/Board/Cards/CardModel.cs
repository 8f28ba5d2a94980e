namespace Tavrin.Board.Cards;

/// <summary>The value of a card, derived from its raw index 1..52 (groups of 13: spades, clubs, hearts, diamonds).</summary>
public sealed class CardModel
{
    private static readonly SuitType[] GroupSuits = [SuitType.Spades, SuitType.Clubs, SuitType.Hearts, SuitType.Diamonds];

    public RankType Rank { get; set; }
    public SuitType Suit { get; set; }
    public ColorType Color { get; set; }
    public int RawIndex { get; set; }

    public void Initialize(int rawIndex)
    {
        RawIndex = rawIndex;
        Rank = IndexToRank(rawIndex);
        Suit = IndexToSuit(rawIndex);
        Color = SuitToColor(Suit);
    }

    public static RankType IndexToRank(int index)
    {
        var rank = index % 13;
        return (RankType)(rank == 0 ? 13 : rank);
    }

    public static SuitType IndexToSuit(int index)
    {
        // Integer division truncates toward zero, so index 0 still falls in group 0, as the game always had it.
        var group = (index - 1) / 13;
        return group is >= 0 and < 4 ? GroupSuits[group] : SuitType.None;
    }

    public static ColorType SuitToColor(SuitType suit) => suit switch
    {
        SuitType.Spades or SuitType.Clubs => ColorType.Black,
        SuitType.Diamonds or SuitType.Hearts => ColorType.Red,
        _ => ColorType.None,
    };
}
