using Platform.Scenes;
using Tavrin.Utilities;

namespace Tavrin.Board;

/// <summary>On the board: puts the holders where the layout wants them for the orientation, and again whenever it changes.</summary>
public sealed class HolderPlacement : Behaviour
{
    public Board board = null!;
    private MostrelOrientation? placedFor;

    protected override void OnCreate()
    {
        Place(MostrelCamera.MainMostrelCamera?.GetOrientation() ?? MostrelOrientation.Landscape);
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
    }

    protected override void OnDestroy() =>
        MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);

    /// <summary>Cards lie under their holders in the scene, so they move along.</summary>
    public void Place(MostrelOrientation orientation)
    {
        placedFor = orientation;
        for (var i = 0; i < board.tableaus.Count; i++) board.tableaus[i].Owner.LocalPosition = BoardLayout.ToWorld(BoardLayout.Column(i, orientation));
        for (var i = 0; i < board.tavrins.Count; i++) board.tavrins[i].Owner.LocalPosition = BoardLayout.ToWorld(BoardLayout.ReserveCell(i, orientation));
        for (var i = 0; i < board.foundations.Count; i++) board.foundations[i].Owner.LocalPosition = BoardLayout.ToWorld(BoardLayout.Foundation(i, orientation));
    }

    // Cards in flight aim at the places of the old layout: they land in the new ones.
    private void OnOrientationChanged(MostrelOrientation orientation)
    {
        if (orientation == placedFor) return;
        Place(orientation);
        board.RefreshLayout();
    }
}
