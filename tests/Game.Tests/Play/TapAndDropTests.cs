using Tavrin.Board;

namespace Game.Tests.Play;

/// <summary>Where a tapped or dropped card goes, and the run limit that decides what may be lifted.</summary>
public sealed class TapAndDropTests : BoardScope
{
    // Columns not written are empty; the rest of the deck lies in column 8 under the king of diamonds.
    [Theory]
    [InlineData("1: 5S\n2: 6H", "5S", "C2")] // onto a red 6 rather than into a free cell
    [InlineData("F: AS | - | - | -\n1: AH", "AH", "F2")] // an ace to the first empty foundation
    [InlineData("1: 5S", "5S", "R1")] // a free cell before an empty column
    [InlineData("R: 9S | - | - | -\n1: 5C\n2: 6C\n3: 7C\n4: 8C\n5: 2D\n6: 3D\n7: 4D", "9S", "R2")] // its own cell is skipped
    [InlineData("R: 9S | 2D | 3D | 4D\n1: 5C\n2: 6C", "9S", "C3")] // no other cell: the first empty column
    [InlineData("F: AH 2H | - | - | -\n1: 3H\n2: 4C", "3H", "F1")] // a foundation before a column that takes it
    public void A_tap_sends_the_card_to_the_first_holder_in_tap_order(string layout, string card, string expected)
    {
        var rig = new BoardRig(autoComplete: false, layout: layout);

        rig.Tap(rig.Card(card));

        Assert.Equal(expected, rig.NameOf(rig.Card(card).Holder));
        Assert.Equal(1, rig.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Fact]
    public void A_tapped_card_that_fits_nowhere_flies_back_and_nothing_is_recorded()
    {
        const string layout = "R: 2C | 3C | 4C | 5C\n1: 9S\n2: 6C\n3: 7C\n4: 8C\n5: 2D\n6: 3D\n7: 4D";
        var rig = new BoardRig(autoComplete: false, layout: layout);
        var before = rig.Text;
        var card = rig.Card("9S");
        var place = card.Owner.WorldPosition;

        rig.Tap(card);

        Assert.Equal(before, rig.Text);
        Assert.Equal(place, card.Owner.WorldPosition);
        Assert.Equal(new(0, 0, 0), rig.Board.GameEngine.GetCurrentGameScore());
        Assert.Empty(rig.Saved.GetGameActions()!.gameActions);
    }

    [Fact]
    public void A_drop_goes_to_the_holder_under_the_card_and_a_drop_on_a_refusing_holder_flies_back()
    {
        var rig = new BoardRig(autoComplete: false, layout: "1: 5S\n2: 6H\n3: 6D");
        var card = rig.Card("5S");

        rig.Drag(card, rig.Holder("C3"));
        Assert.Equal("C3", rig.NameOf(card.Holder));

        rig.Drag(card, rig.Holder("C8")); // the king of diamonds refuses a five
        Assert.Equal("C3", rig.NameOf(card.Holder));
        Assert.Equal(rig.Column(3).SlotPosition(1), card.Owner.WorldPosition);
        Assert.Equal(1, rig.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Theory]
    [InlineData("R: 2C | 3C | 4C | 5C\n1: 6C\n2: 7C\n3: 8C\n4: 9C\n5: 2D\n6: 3D\n7: 4D", 1)] // no free cell, no empty column
    [InlineData("R: 2C | 3C | - | -\n1: 6C\n2: 7C\n3: 8C\n4: 9C\n5: 2D\n6: 3D", 6)] // 2 free cells, 1 empty column
    [InlineData("R: 2C | 3C | 4C | 5C\n1: 6C\n2: 7C\n3: 8C\n4: 9C\n5: 2D", 4)] // 0 free cells, 2 empty columns
    [InlineData("", 640)] // every cell free, seven columns empty
    public void The_run_limit_is_one_more_than_the_free_cells_doubled_for_each_empty_column(string layout, int expected)
    {
        var rig = new BoardRig(autoComplete: false, layout: layout);
        Assert.Equal(expected, rig.Board.AllowedMoveableCardAmount());
    }

    [Fact]
    public void A_run_longer_than_the_limit_is_not_lifted_and_one_within_it_moves_whole()
    {
        // No free cell and one empty column: runs of two may be lifted, also into that empty column.
        const string layout = "R: 2C | 3C | 4C | 5C\n1: 9S 8H 7C\n2: 8D 7S\n3: 10D\n4: 9C\n5: 2D\n6: 3D";
        var rig = new BoardRig(autoComplete: false, layout: layout);
        Assert.Equal("1: 9S 8H 7C", BoardText.Column(rig.Board, 1));
        var nine = rig.Card("9S");
        var sortingBefore = nine.View.FaceSortingOrder;

        rig.Drag(nine, rig.Holder("C3"));
        Assert.Equal("1: 9S 8H 7C", BoardText.Column(rig.Board, 1));
        Assert.Equal(sortingBefore, nine.View.FaceSortingOrder);

        rig.Drag(rig.Card("8D"), rig.Holder("C7"));
        Assert.Equal("7: 8D 7S", BoardText.Column(rig.Board, 7));
        Assert.Equal("2: -", BoardText.Column(rig.Board, 2));
    }
}
