/*
 * Checks foundations, columns and cells through a BoardRig, which builds a board from a text
 * layout or a random deal. Layout tests read card state or call the collision check directly,
 * while the deal test drives the scene clock in small steps. Broadcasts go through the shared
 * messenger, so a BusLog has to exist before the event it should hear.
 */
using System.Numerics;
using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Play;

/// <summary>What the holders show, where they take drops, and the timing of the deal's flights.</summary>
public sealed class HolderTests : BoardScope
{
    [Fact]
    public void A_foundation_shows_only_its_top_two_cards_and_shows_the_third_again_when_the_top_leaves()
    {
        // GetCards runs from the bottom card up, so the two true values at the end are 4S and 5S.
        var rig = new BoardRig(autoComplete: false, layout: "F: AS 2S 3S 4S 5S | - | - | -");
        var pile = rig.Board.foundations[0];
        Assert.Equal([false, false, false, true, true], pile.GetCards().Select(c => c.Owner.ActiveSelf));
        Assert.False(pile.emptyPicture!.ActiveSelf);

        rig.Tap(rig.Card("5S"));

        Assert.Equal("R1", rig.NameOf(rig.Card("5S").Holder));
        // 3S becomes visible under 4S but takes no input; the new top card alone gets full
        // capacity of the two.
        Assert.Equal([false, false, true, true], pile.GetCards().Select(c => c.Owner.ActiveSelf));
        Assert.Equal(InputCapacity.Full, rig.Card("4S").InputCapacity);
        Assert.Equal(InputCapacity.None, rig.Card("3S").InputCapacity);
    }

    // Offsets from the holder's place in card widths and heights; areas are strict.
    [Theory]
    [InlineData("F1", 0.49, 0.49, true)]
    [InlineData("F1", 0.51, 0, false)]
    [InlineData("R2", 0, -0.51, false)]
    [InlineData("C1", 0.49, 0.49, true)]
    [InlineData("C1", 0, 0.51, false)]
    [InlineData("C1", 0, -1.6, true)] // one card deep fan plus one card: down to 1 + 2 × 0.352 heights
    [InlineData("C1", 0, -1.71, false)]
    public void A_drop_area_holds_points_strictly_within_its_bounds(string holder, float dx, float dy, bool inside)
    {
        var rig = new BoardRig(autoComplete: false, layout: "1: 9S 8H");
        var target = (CardHolderBase)rig.Holder(holder);
        var probe = rig.Card("KD");
        var at = target.Owner.WorldPosition;
        // The probe is placed directly instead of dragged, so the area is tested apart from the
        // rules on which card fits. Negative dy lies below the holder, the way a column's fan
        // grows.
        probe.Owner.WorldPosition = at + new Vector3(dx * Card.CardSize.X, dy * Card.CardSize.Y, 0);

        Assert.Equal(inside, target.DoesRectCollideWithCard(probe));
    }

    [Theory]
    [InlineData(720, 1280, false, 0.352f)]
    [InlineData(1280, 720, false, 0.312f)]
    [InlineData(1000, 1000, false, 0.352f)] // a square screen counts as portrait here
    [InlineData(1280, 720, true, 0.234f)]
    public void The_column_overlap_follows_the_screen_shape_and_the_card_size(int width, int height, bool small, float ratio)
    {
        var rig = new BoardRig(autoComplete: false, width: width, height: height);
        rig.Settings.UpdateSetting(Setting.SmallCards, small);
        rig.Host.Step();

        // Small cards shrink the landscape ratio to three quarters: 0.312 × 0.75 = 0.234.
        Assert.All(rig.Board.tableaus, t => Assert.Equal(ratio, t.PrevCardVisibleRatio));
        GameFlowTests.AssertEveryCardInItsSlot(rig);
    }

    [Fact]
    public void In_an_animated_deal_the_last_card_starts_at_1_2_seconds_lands_at_1_4_and_then_the_deal_is_announced()
    {
        var rig = new BoardRig(autoComplete: false, seeds: new Random(3));
        var done = new BusLog(MostrelMessengerEvents.CardDistributeAnimationDidFinish);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.StartNewGame);
        var start = rig.Host.Scene.Clock.Time;
        var column = rig.Board.tableaus[3];
        // 52 cards over 8 columns make six full rows and four cards more, so the seventh card of
        // the fourth column is dealt last.
        var last = column.getInactiveCards()[6];
        var waiting = last.Owner.WorldPosition;

        rig.Host.Advance(1.18);
        Assert.Equal(waiting, last.Owner.WorldPosition);
        // The checks fall at 1.18, 1.28 and 1.43 seconds: before the flight, during it and after
        // landing.
        rig.Host.Advance(0.1);
        Assert.NotEqual(waiting, last.Owner.WorldPosition);
        Assert.Empty(done.Heard);
        rig.Host.Advance(0.15);

        Assert.Equal(column.SlotPosition(6), last.Owner.WorldPosition);
        Assert.Equal(1.4, done.TimeOf(MostrelMessengerEvents.CardDistributeAnimationDidFinish) - start, 1);
    }
}
