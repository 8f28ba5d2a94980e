using Platform.Scenes;
using Tavrin.Utilities;

namespace Tavrin.Board;

/// <summary>
/// On the board: puts the holders where the layout wants them for the orientation, and again whenever it
/// changes; each time the camera lines the board up, the columns fit themselves to the room above the floor.
/// </summary>
public sealed class HolderPlacement : Behaviour
{
    internal Board board = null!;
    private MostrelOrientation? placedFor;
    private MostrelCamera? camera;

    protected override void OnCreate()
    {
        Place(MostrelCamera.MainMostrelCamera?.GetOrientation() ?? MostrelOrientation.Landscape);
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        camera = MostrelCamera.MainMostrelCamera;
        if (camera is not null) camera.BoardArranged += OnBoardArranged;
    }

    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        if (camera is not null) camera.BoardArranged -= OnBoardArranged;
    }

    /// <summary>Cards lie under their holders in the scene, so they move along.</summary>
    public void Place(MostrelOrientation orientation)
    {
        placedFor = orientation;
        for (var i = 0; i < board.tableaus.Count; i++) board.tableaus[i].Owner.LocalPosition = BoardLayout.ToWorld(BoardLayout.Column(i, orientation));
        for (var i = 0; i < board.tavrins.Count; i++) board.tavrins[i].Owner.LocalPosition = BoardLayout.ToWorld(BoardLayout.ReserveCell(i, orientation));
        for (var i = 0; i < board.foundations.Count; i++) board.foundations[i].Owner.LocalPosition = BoardLayout.ToWorld(BoardLayout.Foundation(i, orientation));
    }

    // A new window size or the scoreboard shown or hidden changes the room under the columns.
    private void OnBoardArranged()
    {
        foreach (var column in board.tableaus) column.FitToRoom();
    }

    // Cards in flight aim at the places of the old layout: they land in the new ones.
    private void OnOrientationChanged(MostrelOrientation orientation)
    {
        if (orientation == placedFor) return;
        Place(orientation);
        board.RefreshLayout();
    }
}
