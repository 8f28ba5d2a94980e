namespace Quorvel.Core.Util;

internal static class GuardedAction
{
    /// <summary>
    /// Runs posted work and keeps its failure (a missing action included) here: the poster did not call
    /// the work, and the next action in line must still run.
    /// </summary>
    public static void Run(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception)
        {
            // Dropped on purpose: queued work has no caller to report to.
        }
    }
}
