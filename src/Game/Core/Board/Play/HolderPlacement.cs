using Platform.Scenes;
using Tavrin.Utilities;

namespace Tavrin.Board;

/// <summary>On the board: puts the holders where the layout wants them for the orientation, and again whenever it changes.</summary>
public sealed class HolderPlacement : Behaviour
{
    public Board board = null!;

    protected override void OnCreate()
    {
        Place(MostrelCamera.MainMostrelCamera?.GetOrientation() ?? MostrelOrientation.Landscape);
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, Place);
    }

    protected override void OnDestroy() =>
        MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, Place);

    /// <summary>Cards lie under their holders in the scene, so they move along; cards in flight are landed in their new places.</summary>
    public void Place(MostrelOrientation orientation)
    {
        for (var i = 0; i < board.tableaus.Count; i++) board.tableaus[i].Owner.LocalPosition = BoardLayout.ToWorld(BoardLayout.Column(i, orientation));
        for (var i = 0; i < board.tavrins.Count; i++) board.tavrins[i].Owner.LocalPosition = BoardLayout.ToWorld(BoardLayout.ReserveCell(i, orientation));
        for (var i = 0; i < board.foundations.Count; i++) board.foundations[i].Owner.LocalPosition = BoardLayout.ToWorld(BoardLayout.Foundation(i, orientation));
        board.RefreshLayout();
    }
}
