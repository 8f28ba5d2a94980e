namespace Tavrin.Board.Hints;

/// <summary>
/// The hint service's entry the board and cards call. Until hints are in place, cancelling stops the
/// holders' hint pulses, which is all a running hint leaves on the board.
/// </summary>
public static class HintCoordinator
{
    public static void CancelHintAnimations()
    {
        if (Board.MainBoard is not { } board) return;
        foreach (var holder in board.Holders()) holder.CancelHintAnimation();
    }
}
