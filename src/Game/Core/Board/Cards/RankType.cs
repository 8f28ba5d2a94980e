/*
 * Card ranks, numbered so CardModel can cast index modulo 13, remainder 0 becoming King.
 */
namespace Tavrin.Board.Cards;

public enum RankType
{
    None = 0,
    Ace = 1,
    Two = 2,
    Three = 3,
    Four = 4,
    Five = 5,
    Six = 6,
    Seven = 7,
    Eight = 8,
    Nine = 9,
    Ten = 10,
    Jack = 11,
    Queen = 12,
    King = 13,
}
