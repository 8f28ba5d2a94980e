using System.Numerics;
using Platform.Hosting;
using Tavrin.Board.Cards;
using GameBoard = Tavrin.Board.Board;

namespace Bench.Game;

/// <summary>Taps the first card that has somewhere to go, as a player starts a deal: the game's clock runs from it.</summary>
internal static class FirstMove
{
    public static bool Make(HeadlessHost host, GameBoard board)
    {
        var card = board.Holders().Select(h => h.GetLastCard()).OfType<Card>().FirstOrDefault(c => board.TapTarget(c) is not null);
        if (card is null) return false;
        var at = Platform.Drawing.Camera.Main!.WorldToScreen(card.Owner.WorldPosition + new Vector3(card.boxCollider2D.Offset, 0));
        host.Input.PointerDown(at);
        host.Input.PointerUp(at);
        return true;
    }
}
