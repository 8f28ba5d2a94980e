namespace Tavrin.Board;

// After the holders moved (a turn of the screen) or the columns' spacing changed (small cards): a
// flight still under way aims at the old place, and would leave its card there.
public sealed partial class Board
{
    /// <summary>Lands every running flight at once, then puts every holder's cards where the layout now wants them.</summary>
    public void RefreshLayout()
    {
        // The win animation throws the cards off the table whatever the layout.
        if (boardState == BoardState.BoardStateWon) return;
        // Only the flights running now: a landing may start an automatic move, whose flight already aims right.
        foreach (var card in cards.Where(c => c.IsFlying).ToList()) card.LandFlightNow();
        foreach (var holder in foundations) holder.PlaceCardsAtOnce();
        foreach (var holder in tableaus) holder.PlaceCardsAtOnce();
        foreach (var holder in tavrins) holder.PlaceCardsAtOnce();
    }
}
