namespace Quorvel.Drak.Services.Log;

/// <summary>Helpers for producers of the remote log.</summary>
public static class Extensions
{
    /// <summary>
    /// For callers that do not care how a batch went: once the task has run to a successful batch,
    /// every per-entry result counts as checked. Other outcomes, and a null task, are left alone.
    /// </summary>
    public static void IgnoreErrors(this Task<LogBatchResult>? task)
    {
        task?.ContinueWith(
            finished =>
            {
                if (!finished.IsCompletedSuccessfully || finished.Result is not { } batch || !batch.IsSuccessful)
                {
                    return;
                }

                foreach (var entry in batch.EntryResults ?? [])
                {
                    entry?.PreventUncheckedError();
                }
            },
            TaskContinuationOptions.ExecuteSynchronously);
    }
}
