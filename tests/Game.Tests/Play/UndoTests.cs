using Game.Tests.Board;
using Tavrin.Board.Engine;

namespace Game.Tests.Play;

/// <summary>Undo replays a move backwards, run moves and broken columns included.</summary>
public sealed class UndoTests : BoardScope
{
    [Fact]
    public void Undoing_a_run_move_that_emptied_a_run_restores_the_run_and_the_cards_beneath_it()
    {
        // Column 1's run is 9H 8S on cards that do not continue it; column 2 ends in a black 10.
        var rig = new BoardRig(autoComplete: false, layout: "1: 4D KC / 9H 8S\n2: 10C");
        var before = rig.Text;

        rig.Drag(rig.Card("9H"), rig.Holder("C2"));
        Assert.Equal("1: 4D / KC", BoardText.Column(rig.Board, 1));
        Assert.Equal("2: 10C 9H 8S", BoardText.Column(rig.Board, 2));

        Tavrin.Board.Board.MenuUndo();
        rig.Settle();

        Assert.Equal(before, rig.Text);
        var score = rig.Board.GameEngine.GetCurrentGameScore();
        Assert.Equal(2, score.MoveCount); // the move and its undo
        Assert.Equal(rig.Column(1).SlotPosition(3), rig.Card("8S").Owner.WorldPosition);
        Assert.Empty(rig.Saved.GetGameActions()!.gameActions);
    }

    [Fact]
    public void A_move_whose_run_grows_from_the_cards_below_is_restored_to_the_former_split()
    {
        // Once 4D has gone, 6H 5S beneath it become the run; the undo puts them back below it.
        var rig = new BoardRig(autoComplete: false, layout: "1: 7H 6H 5S / 4D\n2: 5C");
        rig.Drag(rig.Card("4D"), rig.Holder("C2"));
        Assert.Equal("1: 7H / 6H 5S", BoardText.Column(rig.Board, 1));

        rig.Board.Undo();
        rig.Settle();

        Assert.Equal("1: 7H 6H 5S / 4D", BoardText.Column(rig.Board, 1));
        Assert.Equal("2: 5C", BoardText.Column(rig.Board, 2));
    }

    [Fact]
    public void Undo_with_an_empty_history_does_nothing()
    {
        var rig = new BoardRig(autoComplete: false, layout: "1: 5S");
        var before = rig.Text;
        rig.Board.Undo();
        rig.Settle();
        Assert.Equal(before, rig.Text);
        Assert.Equal(0, rig.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Fact]
    public void A_stored_move_naming_a_holder_this_board_lacks_is_dropped_by_undo_instead_of_crashing()
    {
        var history = new GameActionList();
        history.gameActions.Add(new GameAction { CardRawIndex = Cards.RawIndex("5S"), FromCardHolderRawIndex = 55, ToCardHolderRawIndex = 100 });
        var rig = new BoardRig(autoComplete: false, layout: "1: 5S", history: history);
        var before = rig.Text;

        rig.Board.Undo();
        rig.Settle();

        Assert.Equal(before, rig.Text);
        Assert.Empty(rig.Saved.GetGameActions()!.gameActions);
        Assert.Empty(rig.EngineProblems);
    }
}
