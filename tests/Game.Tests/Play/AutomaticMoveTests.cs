using Tavrin.Settings;

namespace Game.Tests.Play;

/// <summary>Cards a foundation takes go up on their own, one per finished flight, never right after an undo.</summary>
public sealed class AutomaticMoveTests : BoardScope
{
    [Fact]
    public void A_restored_board_sends_fitting_cards_up_one_per_finished_flight()
    {
        var rig = new BoardRig(layout: "1: AS\n2: 2S\n3: 3S\n4: AH");

        rig.Host.Step();
        Assert.Equal("F: AS | - | - | -", rig.Text.Split('\n')[0]); // one card at once, the others wait for its flight
        rig.Settle();

        Assert.Equal("F: AS 2S 3S | AH | - | -", rig.Text.Split('\n')[0]);
        Assert.Equal(4, rig.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Fact]
    public void With_automatic_moves_off_nothing_moves_and_switching_them_on_moves_one_at_once_then_one_per_flight()
    {
        var rig = new BoardRig(autoComplete: false, layout: "1: AS\n2: 2S\n3: 3S");
        rig.Settle();
        Assert.Equal("F: - | - | - | -", rig.Text.Split('\n')[0]);

        rig.Settings.UpdateSetting(Setting.DisableAutoComplete, false);
        Assert.Equal("F: AS | - | - | -", rig.Text.Split('\n')[0]);
        rig.Settle();
        Assert.Equal("F: AS 2S 3S | - | - | -", rig.Text.Split('\n')[0]);
    }

    [Fact]
    public void An_undone_automatic_move_is_not_redone_when_its_flight_ends_but_a_later_flight_brings_it_back()
    {
        var rig = new BoardRig(layout: "1: 9D / AS\n2: 5C\n3: 4H");
        rig.Settle();
        Assert.Equal("F: AS | - | - | -", rig.Text.Split('\n')[0]);

        rig.Board.Undo();
        rig.Settle();
        Assert.Equal("1: 9D / AS", BoardText.Column(rig.Board, 1));
        Assert.False(rig.Board.IsUndoAnimationInProgress);

        rig.Drag(rig.Card("4H"), rig.Holder("C2"));
        Assert.Equal("F: AS | - | - | -", rig.Text.Split('\n')[0]);
    }

    [Fact]
    public void Another_flight_landing_during_an_undo_flight_leaves_the_undo_pending_until_its_own_flight_lands()
    {
        var rig = new BoardRig(autoComplete: false, layout: "R: 2C | 3C | 4C | 5C\n1: 9S\n2: 6C\n3: 7C\n4: 8C\n5: 6D\n6: 3D / 5S\n7: 4D");
        rig.Drag(rig.Card("5S"), rig.Holder("C5"));

        rig.Tap(rig.Card("9S"), settle: false); // fits nowhere: a fly-back flight of 0.2 s starts
        rig.Host.Advance(0.1);
        rig.Board.Undo(); // 5S flies back to column 6
        rig.Host.Advance(0.15);
        Assert.True(rig.Board.IsUndoAnimationInProgress); // the fly-back landed; the undo's own flight has not

        rig.Settle();
        Assert.False(rig.Board.IsUndoAnimationInProgress);
        Assert.Equal("6: 3D / 5S", BoardText.Column(rig.Board, 6));
    }
}
