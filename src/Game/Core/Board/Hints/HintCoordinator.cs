using ShownHints = global::Tavrin.HintShuffle.HintCoordinator;

namespace Tavrin.Board.Hints;

/// <summary>
/// The board's and cards' way to stop a running hint: the scene's hint coordinator removes the copy,
/// the outline and the pulses. A board without one only has the holders' pulses to stop.
/// </summary>
public static class HintCoordinator
{
    public static void CancelHintAnimations()
    {
        if (ShownHints.MainCoordinator is { } hints)
        {
            hints.CancelHintAnimations();
            return;
        }

        if (Board.MainBoard is not { } board) return;
        foreach (var holder in board.Holders()) holder.CancelHintAnimation();
    }
}
