/*
 * Card colours; CardModel gives None when the suit is None.
 */
namespace Tavrin.Board.Cards;

public enum ColorType
{
    None = 0,
    Black = 1,
    Red = 2,
}
