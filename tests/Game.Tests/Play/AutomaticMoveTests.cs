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

    [Theory]
    [InlineData(true, false)]
    // The one-time switch-on of a new installation turns automatic moves on once, whatever is stored.
    [InlineData(false, true)]
    public void A_restored_board_one_card_from_a_win_is_won_at_launch_only_with_automatic_moves_on(bool switchOnDone, bool won)
    {
        var store = new Platform.Storage.MemoryPreferenceStore();
        store.SetString(Tavrin.Utilities.MostrelPreferencesKeys.Settings, "10000");
        if (switchOnDone) store.SetInt(Tavrin.Utilities.MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        var rig = new BoardRig(store: store, layout: Layouts.OneTapFromWinning);
        rig.Settle();

        Assert.Equal(won, rig.Board.BoardState == Tavrin.Board.BoardState.BoardStateWon);
        Assert.Equal(won ? 1 : 0, rig.Board.GameEngine.GetCurrentGameScore().MoveCount);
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
    public void A_flight_landing_during_an_undo_flight_does_not_send_the_undone_card_back_up()
    {
        // Reserve cells full and no column empty: 9S fits nowhere. AS goes up by itself at the restore.
        var rig = new BoardRig(layout: "R: 2C | 3C | 4C | 5C\n1: 9D / AS\n2: 9S\n3: 6C\n4: 7C\n5: 8C\n6: 6D\n7: 4D");
        rig.Settle();
        Assert.Equal("F: AS | - | - | -", rig.Text.Split('\n')[0]);

        rig.Tap(rig.Card("9S"), settle: false); // a fly-back of 0.2 s starts
        rig.Host.Advance(0.1);
        rig.Board.Undo(); // AS flies back to column 1
        rig.Host.Advance(0.15); // the fly-back lands first
        Assert.Equal("1: 9D / AS", BoardText.Column(rig.Board, 1));
        rig.Settle();
        Assert.Equal("1: 9D / AS", BoardText.Column(rig.Board, 1));
        Assert.Equal("F: - | - | - | -", rig.Text.Split('\n')[0]);

        // The flight of a later move may bring it back.
        rig.Tap(rig.Card("6D"));
        Assert.Equal("F: AS | - | - | -", rig.Text.Split('\n')[0]);
        Assert.Equal("4: 7C 6D", BoardText.Column(rig.Board, 4));
    }
}
