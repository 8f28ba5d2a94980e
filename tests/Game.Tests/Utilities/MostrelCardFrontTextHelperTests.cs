/*
 * Pins the texts MostrelCardFrontTextHelper builds for card fronts: the centre of a small card,
 * the rank symbol and the suit symbol. Expected values hold size markup and suit glyphs, so they
 * must match to the character, spaces and line breaks included.
 */
using Game.Tests.Board;
using Tavrin.Board.Cards;
using Tavrin.Utilities;

namespace Game.Tests.Utilities;

public sealed class MostrelCardFrontTextHelperTests
{
    /// <summary>
    /// An ace shows one glyph and a court card its letter, both at size 225. Number cards repeat
    /// the glyph at size 70: 3S gives three lines, 4C two rows of two.
    /// </summary>
    [Theory]
    [InlineData("QH", "<size=225>Q")]
    [InlineData("3S", "<size=70>$\n$\n$")]
    [InlineData("AD", "<size=225>#")]
    [InlineData("4C", "<size=70>\"    \"\n\n\"    \"")]
    [InlineData("KC", "<size=225>K")]
    public void The_small_card_centre_is_the_rank_letter_or_the_pip_layout_of_its_suit(string card, string expected) =>
        Assert.Equal(expected, MostrelCardFrontTextHelper.SuitCenterForSmallCard(Cards.Model(card)));

    /// <summary>
    /// None is no real rank but still yields a letter, not an empty text.
    /// </summary>
    [Theory]
    [InlineData(RankType.Ace, "A")]
    [InlineData(RankType.Ten, "10")]
    [InlineData(RankType.Jack, "J")]
    [InlineData(RankType.None, "N")]
    public void Ranks_two_to_ten_are_numbers_and_the_others_letters(RankType rank, string expected) =>
        Assert.Equal(expected, MostrelCardFrontTextHelper.RankToSymbol(rank));

    [Fact]
    public void A_card_without_a_value_has_no_centre_text_and_no_suit_glyph()
    {
        Assert.Equal(string.Empty, MostrelCardFrontTextHelper.SuitCenterForSmallCard(new CardModel()));
        Assert.Equal(string.Empty, MostrelCardFrontTextHelper.SuitToSymbol(SuitType.None));
    }
}
