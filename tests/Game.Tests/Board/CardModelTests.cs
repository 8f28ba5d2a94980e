/*
 * Checks how CardModel.Initialize turns a one-based raw index into rank, suit and colour, at suit
 * edges and just past the deck.
 */
using Tavrin.Board.Cards;

namespace Game.Tests.Board;

public class CardModelTests
{
    /// <summary>
    /// Each suit spans thirteen indices, so 40 = 3 * 13 + 1 is the ace of the fourth suit; 53
    /// starts a fifth group, which keeps a rank but has no suit or colour.
    /// </summary>
    [Theory]
    [InlineData(1, RankType.Ace, SuitType.Spades, ColorType.Black)]
    [InlineData(13, RankType.King, SuitType.Spades, ColorType.Black)]
    [InlineData(14, RankType.Ace, SuitType.Clubs, ColorType.Black)]
    [InlineData(26, RankType.King, SuitType.Clubs, ColorType.Black)]
    [InlineData(27, RankType.Ace, SuitType.Hearts, ColorType.Red)]
    [InlineData(40, RankType.Ace, SuitType.Diamonds, ColorType.Red)]
    [InlineData(52, RankType.King, SuitType.Diamonds, ColorType.Red)]
    [InlineData(53, RankType.Ace, SuitType.None, ColorType.None)]
    public void Raw_indices_give_rank_suit_and_colour(int rawIndex, RankType rank, SuitType suit, ColorType color)
    {
        var model = new CardModel();
        model.Initialize(rawIndex);
        Assert.Equal((rawIndex, rank, suit, color), (model.RawIndex, model.Rank, model.Suit, model.Color));
    }
}
