using System.Numerics;
using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Settings;

namespace Game.Tests.Play;

/// <summary>A change of layout while cards fly (a turn of the screen, small cards) still lands every card in its new place.</summary>
public sealed class RelayoutTests : BoardScope
{
    [Theory]
    [InlineData("turn")]
    [InlineData("small cards")]
    public void Cards_in_flight_during_a_relayout_land_where_the_new_layout_puts_them(string change)
    {
        // 5H fits on 6S; 7D fits only a reserve cell: two flights at once, to a column and to a cell.
        var rig = new BoardRig(autoComplete: false, layout: "1: 6S\n2: 5H\n3: 9C / 7D");
        rig.Tap(rig.Card("5H"), settle: false);
        rig.Tap(rig.Card("7D"), settle: false);
        Assert.True(rig.Card("7D").IsFlying);

        if (change == "turn") rig.Host.Resize(BoardRig.PortraitHeight, BoardRig.PortraitWidth);
        else rig.Settings.UpdateSetting(Setting.SmallCards, true);
        rig.Settle();

        Assert.Equal("1: 6S 5H", BoardText.Column(rig.Board, 1));
        Assert.Equal("R1", rig.NameOf(rig.Card("7D").Holder));
        AssertEveryCardInItsPlace(rig);
    }

    private static void AssertEveryCardInItsPlace(BoardRig rig)
    {
        foreach (var column in rig.Board.tableaus)
        {
            var cards = column.getInactiveCards().Concat(column.Run()).ToList();
            for (var i = 0; i < cards.Count; i++) AssertAt(column.SlotPosition(i), cards[i]);
        }

        foreach (var foundation in rig.Board.foundations)
            foreach (var card in foundation.GetCards()) AssertAt(foundation.Owner.WorldPosition, card);
        foreach (var cell in rig.Board.tavrins)
            if (cell.GetLastCard() is { } card) AssertAt(cell.Owner.WorldPosition, card);
    }

    private static void AssertAt(Vector3 place, Card card) =>
        Assert.True(Vector3.Distance(place, card.Owner.WorldPosition) < 1e-3f, $"{BoardText.Name(card)} rests at {card.Owner.WorldPosition}, its place is {place}");
}
