using Tavrin.Board.Rules;

namespace Game.Tests.Board;

public class MoveRulesTests
{
    [Theory]
    [InlineData("7S", "8H", true)]
    [InlineData("7C", "8D", true)]
    [InlineData("7H", "8H", false)]
    [InlineData("7D", "8H", false)]
    [InlineData("6S", "8H", false)]
    [InlineData("8S", "7H", false)]
    [InlineData("QH", "KS", true)]
    [InlineData("KH", "AS", false)]
    public void AColumnTakesTheNextLowerCardOfTheOtherColour(string card, string last, bool accepted)
    {
        Assert.Equal(accepted, MoveRules.TableauAccepts(Cards.Model(last), Cards.Model(card)));
    }

    [Theory]
    [InlineData("KS")]
    [InlineData("4D")]
    [InlineData("AH")]
    public void AColumnWithoutARunTakesAnything(string card)
    {
        Assert.True(MoveRules.TableauAccepts(null, Cards.Model(card)));
    }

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
    public void AFoundationBuildsUpBySuitFromTheAceWithSingleCards(string? top, string card, bool hasFollowing, bool accepted)
    {
        var topModel = top is null ? null : Cards.Model(top);
        Assert.Equal(accepted, MoveRules.FoundationAccepts(topModel, Cards.Model(card), hasFollowing));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void AReserveCellTakesOneSingleCard(bool holdsCard, bool hasFollowing, bool accepted)
    {
        Assert.Equal(accepted, MoveRules.TavrinAccepts(holdsCard, hasFollowing));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 1, 6)]
    [InlineData(0, 1, 2)]
    [InlineData(4, 0, 5)]
    [InlineData(4, 3, 40)]
    public void TheRunLimitDoublesForEveryEmptyColumn(int cells, int columns, int limit)
    {
        Assert.Equal(limit, MoveRules.AllowedMoveableCardAmount(cells, columns));
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(5, 6, true)]
    [InlineData(6, 6, false)]
    public void ARunIsMovableWhenItFitsTheLimit(int following, int allowed, bool movable)
    {
        Assert.Equal(movable, MoveRules.IsMoveableRun(following, allowed));
    }

    [Fact]
    public void NegativeCountsAreRejectedByValue()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => MoveRules.AllowedMoveableCardAmount(-1, 0));
        Assert.Contains("-1", error.Message);
    }
}
