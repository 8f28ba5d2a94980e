namespace Quorvel.Authentication;

/// <summary>States of a prompt's completion task.</summary>
public static class TaskExtensions
{
    /// <summary>Completed, cancelled or failed.</summary>
    public static bool IsFinished(this Task task) => task.IsCompleted;

    public static bool IsFaultedOrCanceled(this Task task) => task.IsFaulted || task.IsCanceled;
}
