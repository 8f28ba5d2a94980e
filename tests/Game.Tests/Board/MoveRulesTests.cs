/*
 * Tables of cases for MoveRules, which decides from plain values whether a column, a foundation or
 * a reserve cell takes a card, and how long a run may be moved. Cards are written as rank and
 * suit, such as 7S, and turned into models by a helper. No board or engine is involved, so each
 * row stands by itself.
 */
using Tavrin.Board.Rules;

namespace Game.Tests.Board;

public class MoveRulesTests
{
    /// <summary>
    /// The rows name the moved card first, but TableauAccepts takes the column's last card first.
    /// Rank doesn't wrap round: a king is refused on an ace.
    /// </summary>
    [Theory]
    [InlineData("7S", "8H", true)]
    [InlineData("7C", "8D", true)]
    [InlineData("7H", "8H", false)]
    [InlineData("7D", "8H", false)]
    [InlineData("6S", "8H", false)]
    [InlineData("8S", "7H", false)]
    [InlineData("QH", "KS", true)]
    [InlineData("KH", "AS", false)]
    public void A_column_takes_the_next_lower_card_of_the_other_colour(string card, string last, bool accepted)
    {
        Assert.Equal(accepted, MoveRules.TableauAccepts(Cards.Model(last), Cards.Model(card)));
    }

    /// <summary>
    /// Null stands for a column with no card to build on, which then takes any rank.
    /// </summary>
    [Theory]
    [InlineData("KS")]
    [InlineData("4D")]
    [InlineData("AH")]
    public void A_column_without_a_run_takes_anything(string card)
    {
        Assert.True(MoveRules.TableauAccepts(null, Cards.Model(card)));
    }

    /// <summary>
    /// A null top is an empty foundation, which takes only an ace. A card with others following it
    /// is refused even where it would fit alone, and an ace doesn't go on a king.
    /// </summary>
    [Theory]
    [InlineData(null, "AH", false, true)]
    [InlineData(null, "AS", false, true)]
    [InlineData(null, "2H", false, false)]
    [InlineData(null, "AH", true, false)]
    [InlineData("2H", "3H", false, true)]
    [InlineData("2H", "3H", true, false)]
    [InlineData("2H", "3D", false, false)]
    [InlineData("2H", "4H", false, false)]
    [InlineData("2H", "AH", false, false)]
    [InlineData("KC", "AC", false, false)]
    public void A_foundation_builds_up_by_suit_from_the_ace_with_single_cards(string? top, string card, bool hasFollowing, bool accepted)
    {
        var topModel = top is null ? null : Cards.Model(top);
        Assert.Equal(accepted, MoveRules.FoundationAccepts(topModel, Cards.Model(card), hasFollowing));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_reserve_cell_takes_one_single_card(bool holdsCard, bool hasFollowing, bool accepted)
    {
        Assert.Equal(accepted, MoveRules.TavrinAccepts(holdsCard, hasFollowing));
    }

    /// <summary>
    /// The limit is (cells + 1) * 2^columns: 2 free cells and 1 empty column give 3 * 2 = 6, and 4
    /// with 3 give 5 * 8 = 40. With nothing free, one card can still move.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 1, 6)]
    [InlineData(0, 1, 2)]
    [InlineData(4, 0, 5)]
    [InlineData(4, 3, 40)]
    public void The_run_limit_doubles_for_every_empty_column(int cells, int columns, int limit)
    {
        Assert.Equal(limit, MoveRules.AllowedMoveableCardAmount(cells, columns));
    }

    /// <summary>
    /// The first number leaves out the card being picked up, so 5 following cards make a run of 6,
    /// which just fits a limit of 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(5, 6, true)]
    [InlineData(6, 6, false)]
    public void A_run_is_movable_when_it_fits_the_limit(int following, int allowed, bool movable)
    {
        Assert.Equal(movable, MoveRules.IsMoveableRun(following, allowed));
    }

    [Fact]
    public void Negative_counts_are_rejected_by_value()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => MoveRules.AllowedMoveableCardAmount(-1, 0));
        Assert.Contains("-1", error.Message);
    }
}
