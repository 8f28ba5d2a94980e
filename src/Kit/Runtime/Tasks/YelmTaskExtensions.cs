namespace Quorvel.Core.Tasks;

/// <summary>
/// Continuation helpers that chain asynchronous work without blocking and without throwing for a
/// failed task: every helper attaches one continuation and returns a task carrying the outcome.
/// Continuations run synchronously on the thread that completes the antecedent, so a chain runs on
/// whichever thread finishes its first task (the engine thread for the kit's requests and delays).
/// </summary>
public static partial class YelmTaskExtensions
{
    /// <summary>The one option every kit continuation is attached with.</summary>
    internal const TaskContinuationOptions Synchronously = TaskContinuationOptions.ExecuteSynchronously;

    /// <summary>
    /// Attaches <paramref name="continuationFunction"/> with the given options on the default
    /// scheduler, so a caller running inside a custom scheduler does not capture it.
    /// </summary>
    public static Task<TResult> ContinueWithGeneric<TResult>(
        this Task task, Func<Task, TResult> continuationFunction, TaskContinuationOptions options) =>
        task.ContinueWith(continuationFunction, CancellationToken.None, options, TaskScheduler.Default);

    /// <summary>Waits up to <paramref name="timeout"/> and drops whatever the task ended with.</summary>
    public static void SafeWait(this Task task, TimeSpan timeout)
    {
        try
        {
            task.Wait(timeout);
        }
        catch (Exception)
        {
            // A faulted or canceled task is not the waiter's concern here.
        }
    }

    internal static void Attach(Task task, Action<Task> continuation) =>
        task.ContinueWith(continuation, CancellationToken.None, Synchronously, TaskScheduler.Default);

    /// <summary>The exception a faulted task is passed on with: its first inner one, not the aggregate.</summary>
    internal static Exception FirstInner(Task faulted) =>
        faulted.Exception?.InnerExceptions.FirstOrDefault() ?? (Exception?)faulted.Exception
        ?? new InvalidOperationException($"Task {faulted.Id} faulted without an exception");

    /// <summary>Completes <paramref name="target"/> with the antecedent's cancel or fault; false when it ran to completion.</summary>
    internal static bool TryForwardErrors<TResult>(Task antecedent, TaskCompletionSource<TResult> target)
    {
        if (antecedent.IsCanceled)
        {
            target.TrySetCanceled();
            return true;
        }

        if (antecedent.IsFaulted)
        {
            target.TrySetException(FirstInner(antecedent));
            return true;
        }

        return false;
    }

    /// <summary>Reads the task's exception once so the task facility does not report it as unobserved.</summary>
    private static void ObserveException<TResult>(TaskCompletionSource<TResult> source) => _ = source.Task.Exception;
}
