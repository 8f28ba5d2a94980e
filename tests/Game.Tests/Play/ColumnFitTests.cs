/*
 * Plays on boards whose long columns reach the toolbar and checks the overlap ratio each column
 * settles on. A test brings about a change, by a move, an undo, a resize or a setting, lets the
 * board settle and reads PrevCardVisibleRatio. AssertEndsAboveTheToolbar then checks the result on
 * the screen, and AssertFollowsTheOverlapInUse checks that slots, touch strips and the drop area
 * agree with that ratio. Tableau.FittedRatio, the arithmetic behind the fit, is also tested on its
 * own with plain numbers.
 */
using System.Numerics;
using Platform.Drawing;
using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Settings;
using Tavrin.UI;

namespace Game.Tests.Play;

/// <summary>
/// A column that would run past the toolbar tightens its overlap just enough to end above it, and loosens
/// again as cards leave or the room grows; slots, touch areas and drop areas follow the overlap in use.
/// </summary>
public sealed class ColumnFitTests : BoardScope
{
    // Eleven alternating cards: at 1280x720 they end above the toolbar at the landscape ratio, a twelfth does not.
    private const string ElevenRun = "1: KC QH JC 10H 9C 8H 7C 6H 5C 4H 3C\n2: 2D\n3: 9S";

    // Thirteen cards in column 1 (a stored long game); the other suits rest on the foundations.
    private const string ThirteenCards = "1: KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S / 2S AS\n"
        + "F: AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH KH | AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD KD"
        + " | AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC | -\n2: KC";

    [Fact]
    public void A_restored_thirteen_card_column_ends_above_the_toolbar_and_a_short_one_keeps_the_design_ratio()
    {
        var rig = new BoardRig(autoComplete: false, layout: ThirteenCards, width: 1280, height: 720);
        rig.Settle();

        var column = rig.Column(1);
        Assert.Equal(13, column.CardsAmount());
        AssertEndsAboveTheToolbar(rig, column);
        // The upper bound lies 0.01 under the design ratio, so the column must really have
        // tightened, and the lower one keeps it from passing the floor.
        Assert.InRange(column.PrevCardVisibleRatio, Tableau.MinBigCardVisibleRatio, Tableau.LandscapePrevBigCardVisibleRatio - 0.01f);
        // Column 2 holds a single king, which shows that the ratio belongs to one column and is
        // not shared by the board.
        Assert.Equal(Tableau.LandscapePrevBigCardVisibleRatio, rig.Column(2).PrevCardVisibleRatio);
        AssertFollowsTheOverlapInUse(rig, column);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(400, 300)]
    public void A_fresh_deal_in_a_small_window_ends_every_column_above_the_toolbar(int width, int height)
    {
        var rig = new BoardRig(autoComplete: false, width: width, height: height, seeds: new FixedSeed(3));
        rig.Settle(3);

        // Columns of seven and of six cards are both covered, as a deal contains the two lengths.
        foreach (var column in rig.Board.tableaus)
        {
            AssertEndsAboveTheToolbar(rig, column);
            AssertFollowsTheOverlapInUse(rig, column);
        }
    }

    [Fact]
    public void A_received_card_tightens_the_column_its_removal_loosens_it_and_the_undo_tightens_it_again()
    {
        var rig = new BoardRig(autoComplete: false, layout: ElevenRun, width: 1280, height: 720);
        var column = rig.Column(1);
        Assert.Equal(Tableau.LandscapePrevBigCardVisibleRatio, column.PrevCardVisibleRatio);

        rig.Tap(rig.Card("2D"));
        Assert.Equal("1: KC QH JC 10H 9C 8H 7C 6H 5C 4H 3C 2D", BoardText.Column(rig.Board, 1));
        // Kept for the comparison after the undo, which has to arrive at this same ratio.
        var tightened = column.PrevCardVisibleRatio;
        Assert.True(tightened < Tableau.LandscapePrevBigCardVisibleRatio, $"a twelfth card should tighten the column, its overlap is {tightened}");
        AssertEndsAboveTheToolbar(rig, column);
        AssertFollowsTheOverlapInUse(rig, column);

        // 2D has nowhere to go but a reserve cell.
        rig.Tap(rig.Card("2D"));
        Assert.Equal("R1", rig.NameOf(rig.Card("2D").Holder));
        // With eleven cards left the column fits again, so it returns to exactly the design ratio
        // and not to something in between.
        Assert.Equal(Tableau.LandscapePrevBigCardVisibleRatio, column.PrevCardVisibleRatio);
        AssertFollowsTheOverlapInUse(rig, column);

        // The undo brings the card back by a flight, so slots and ratio are read only after
        // settling.
        rig.Board.Undo();
        rig.Settle();
        Assert.Equal("C1", rig.NameOf(rig.Card("2D").Holder));
        Assert.Equal(tightened, column.PrevCardVisibleRatio, 4);
        AssertEndsAboveTheToolbar(rig, column);
        AssertFollowsTheOverlapInUse(rig, column);
    }

    [Fact]
    public void The_hint_aims_a_card_at_the_slot_the_tightened_column_gives_it_above_the_toolbar()
    {
        var rig = new BoardRig(autoComplete: false, layout: ElevenRun, width: 1280, height: 660);
        var column = rig.Column(1);
        // Asked while 2D still lies in column 2, so the answer must already allow for the
        // tightening that the twelfth card will cause. At the old ratio the aim would miss the
        // final slot.
        var aimed = column.GetNextCardPositionForCard(rig.Card("2D"));

        rig.Tap(rig.Card("2D"));

        Assert.True(Vector3.Distance(aimed, rig.Card("2D").Owner.WorldPosition) < 1e-4f, $"the hint aimed at {aimed}, the card rests at {rig.Card("2D").Owner.WorldPosition}");
        AssertEndsAboveTheToolbar(rig, column);
    }

    [Fact]
    public void A_card_in_flight_when_the_room_shrinks_lands_in_the_slot_of_the_tightened_column()
    {
        var rig = new BoardRig(autoComplete: false, layout: ElevenRun, width: 1280, height: 720);
        rig.Tap(rig.Card("2D"), settle: false);
        // Guards the test itself: had the card landed already, the resize below would no longer
        // meet a flight.
        Assert.True(rig.Card("2D").IsFlying);

        // The flight set out for a slot worked out at 720 px of height; at 660 px the column is
        // tighter and that slot has moved.
        rig.Host.Resize(1280, 660);
        rig.Settle();

        Assert.Equal("C1", rig.NameOf(rig.Card("2D").Holder));
        AssertEndsAboveTheToolbar(rig, rig.Column(1));
        AssertFollowsTheOverlapInUse(rig, rig.Column(1));
    }

    [Theory]
    [InlineData("shorter window", 1280, 660)]
    [InlineData("narrower window", 1000, 720)]
    [InlineData("scoreboard hidden", 1280, 720)]
    [InlineData("turned", 720, 1280)]
    public void The_fit_is_worked_out_again_when_the_room_changes(string change, int width, int height)
    {
        var rig = new BoardRig(autoComplete: false, layout: ThirteenCards, width: 1280, height: 720);
        rig.Settle();
        var column = rig.Column(1);
        var before = column.PrevCardVisibleRatio;

        // This case leaves the window alone, so its width and height only repeat the starting
        // size.
        if (change == "scoreboard hidden") rig.Settings.UpdateSetting(Setting.HideScoreboard, true);
        else rig.Host.Resize(width, height);
        rig.Settle();

        var after = column.PrevCardVisibleRatio;
        // In portrait thirteen cards fit without tightening, so the exact design ratio is
        // expected; the other cases check only the direction of the change.
        if (change == "turned") Assert.Equal(Tableau.PortraitPrevBigCardVisibleRatio, after);
        else if (change == "shorter window") Assert.True(after < before, $"less room should tighten the column: {before} then {after}");
        else Assert.True(after > before, $"more room should loosen the column: {before} then {after}");
        AssertEndsAboveTheToolbar(rig, column);
        AssertFollowsTheOverlapInUse(rig, column);
    }

    [Theory]
    [InlineData(0.312f, 0.2f, 13, 100f, 0.312f)] // room to spare: the design's ratio
    [InlineData(0.312f, 0.2f, 13, 4.0f, 0.25f)] // (4 - 1) / 12
    [InlineData(0.312f, 0.2f, 13, 2.0f, 0.2f)] // never below the floor
    [InlineData(0.234f, 0.234f, 13, 2.0f, 0.234f)] // small cards: the floor is the ratio
    [InlineData(0.312f, 0.2f, 1, 0.5f, 0.312f)] // one card has no overlap to tighten
    public void The_fitted_ratio_ends_the_column_within_the_room_between_the_floor_and_the_design_ratio(float ratio, float minimum, int cards, float room, float expected)
    {
        // Room is counted in card heights: the last card takes one whole, and the others share
        // what is left. Thirteen cards in a room of 2 give (2 - 1) / 12, about 0.083, which is
        // raised to the 0.2 floor; a room of 100 gives 8.25, which is cut to 0.312. A single card
        // leaves no others to divide by.
        Assert.Equal(expected, Tableau.FittedRatio(ratio, minimum, cards, room), 4);
    }

    private static void AssertEndsAboveTheToolbar(BoardRig rig, Tableau column)
    {
        var camera = Camera.Main!;
        var last = column.GetLastCard()!;
        var bottom = camera.WorldToScreen(last.Owner.WorldPosition - new Vector3(0, Card.GetHalfHeight(), 0)).Y;
        // The toolbar's rectangle is measured from the bottom of the screen and the card's pixels
        // from the top, so the top edge is turned over: a YMax of 100 in a 720 px window becomes
        // 620. Touching the toolbar still passes.
        var toolbarTop = rig.Host.Scene.Screen.Height - MainCanvas.ScreenCanvas!._toolbar!.RectTransform.WorldRect.YMax;
        Assert.True(bottom <= toolbarTop, $"the last card {BoardText.Name(last)} ends at {bottom} px, the toolbar starts at {toolbarTop} px");
    }

    // Every card of the column at its slot, each covered card touchable on the strip that shows, and the drop area ending one card below the fan.
    private static void AssertFollowsTheOverlapInUse(BoardRig rig, Tableau column)
    {
        // Covered cards come before the run, so the list index is the slot number counted from the
        // column's top.
        var cards = column.getInactiveCards().Concat(column.Run()).ToList();
        for (var i = 0; i < cards.Count; i++)
        {
            Assert.True(Vector3.Distance(column.SlotPosition(i), cards[i].Owner.WorldPosition) < 1e-4f,
                $"{BoardText.Name(cards[i])} rests at {cards[i].Owner.WorldPosition}, not at its slot {column.SlotPosition(i)}");
        }

        var ratio = column.PrevCardVisibleRatio;
        var h = Card.CardSize.Y;
        // Only cards touchable on a strip are measured; the last card, open over its whole face,
        // is passed over.
        foreach (var card in column.Run().Where(c => c.InputCapacity == InputCapacity.TopCustom))
            Assert.Equal(ratio * h, card.boxCollider2D.Size.Y, 4);
        // KD serves only as a card-sized rectangle to hold over the column. It may lie in a column
        // that the caller checks next, so its position is put back at the end.
        var probe = rig.Card("KD");
        var kept = probe.Owner.WorldPosition;
        var p = column.Owner.WorldPosition;
        // The area reaches one card height below the slot the next card would take. With 13 cards
        // at a ratio of 0.2 that is 2.6 heights of fan plus 1, so a probe centred 3.6 heights
        // below the column's position just touches the edge.
        var end = p.Y - h - column.CardsAmount() * ratio * h;
        // Testing 0.01 units on either side of the edge pins it down; one probe alone would accept
        // an area that is too long or too short.
        probe.Owner.WorldPosition = p with { Y = end + 0.01f };
        Assert.True(column.DoesRectCollideWithCard(probe), "a drop just above the area's end should land on the column");
        probe.Owner.WorldPosition = p with { Y = end - 0.01f };
        Assert.False(column.DoesRectCollideWithCard(probe), "a drop just past the area's end should miss the column");
        probe.Owner.WorldPosition = kept;
    }
}
