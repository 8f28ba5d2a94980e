/*
 * Separates a game in play from one with full foundations.
 */
namespace Tavrin.Board;

public enum BoardState
{
    BoardStatePlaying = 0,
    BoardStateWon = 1,
}
