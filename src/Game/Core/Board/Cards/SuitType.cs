namespace Tavrin.Board.Cards;

/// <summary>Suit values; their order is not the raw index group order (spades, clubs, hearts, diamonds).</summary>
public enum SuitType
{
    None = 0,
    Spades = 1,
    Diamonds = 2,
    Hearts = 3,
    Clubs = 4,
}
