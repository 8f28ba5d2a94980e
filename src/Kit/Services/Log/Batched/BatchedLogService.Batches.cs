using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Log;

// Running batches, the modifier cache, drops and replay.
public partial class BatchedLogService
{
    private static global::Quorvel.Core.YelmLogger.LoggerBase Logger => global::Quorvel.Core.YelmLogger.Log<BatchedLogService>.Instance;

    // The batcher hands over up to MaxBatchSize entries; they are owed until the back end has them. While
    // the back-off waits out a failure, a new batch waits with the failed ones and goes back untried.
    private void RunLogJobs(IEnumerable<LogEntry> jobs, Action<BatchRetryType> callback)
    {
        // Before sign-in the entries stay in their own batches, which the back end will take later, instead
        // of moving to the HTTP service's pre-login queue and its storage: one home for each entry.
        if (service is LogService { WaitsForSignIn: true })
        {
            waitingForSignIn.Add(callback);
            signInCheckAt = clock() + entryBatcher!.IntervalTimeSpan;
            return;
        }

        if (!failures!.TryPass(_ => callback(BatchRetryType.UncountedRetry)))
        {
            return;
        }

        var list = jobs.ToList();
        ledger.CloseOpenBatch();
        var modifiers = ModifiersFor(list);
        foreach (var job in list)
        {
            ledger.NoteSent(job, modifiers);
        }

        var sent = Send(() => service!.Log(list, modifiers));
        sent.ContinueWith(finished => LogBatchCallback(list, finished, callback), TaskContinuationOptions.ExecuteSynchronously);
        ClearCachedModifiers();
    }

    // A batch not delivered as a whole (refused, cancelled, faulted) waits out the back-off, its lines
    // where they are, then goes back: a counted retry only once the wait has reached its cap, so the
    // package's 3 retries come after about five minutes of doubling waits and three of five minutes each.
    // Entries the back end rejected one by one are retried on their own, each with its own count; delivered
    // entries are forgotten. Then this run's stored batches that now hold lines of entries no longer owed
    // are rewritten without them.
    private void LogBatchCallback(List<LogEntry> jobs, Task<LogBatchResult> finished, Action<BatchRetryType> callback)
    {
        // After disposal the storages are closed: whatever was not ended is replayed by the next run.
        if (disposed)
        {
            callback(BatchRetryType.None);
            return;
        }

        var result = finished.IsCompletedSuccessfully ? finished.Result : null;
        if (result is null || !result.IsSuccessful)
        {
            failures!.Failed(atCap => RetryFailedBatch(jobs, callback, atCap));
            return;
        }

        // The back end answered: batches waiting out a failure go now.
        failures!.Answered();

        var entryResults = result.EntryResults ?? [];
        var maxRetries = entryBatcher!.MaxRetries;
        for (var i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];

            // An entry the reply does not answer for is not known to be delivered.
            var accepted = i < entryResults.Count && entryResults[i] is { } entryResult && entryResult.IsSuccessful;
            if (accepted)
            {
                ledger.Forget(job);
            }
            else if (ledger.TryCountRejection(job, maxRetries))
            {
                entryBatcher.Add(job);
            }
            else if (ledger.IsOwed(job))
            {
                ledger.Forget(job);
                RaiseDropped(job, LogEntryDroppedCause.MaxRetriesReached, null);
            }
        }

        CompactStoredBatches();
        callback(BatchRetryType.None);
    }

    private void RetryFailedBatch(List<LogEntry> jobs, Action<BatchRetryType> callback, bool atCap)
    {
        if (disposed)
        {
            callback(BatchRetryType.None);
            return;
        }

        // Entries given up by the batcher here are reported and forgotten by the drop handler; the others
        // keep the lines they have.
        callback(atCap ? BatchRetryType.CountedRetry : BatchRetryType.UncountedRetry);
        CompactStoredBatches();
    }

    private void TickFailures()
    {
        if (disposed)
        {
            return;
        }

        failures?.Tick();
        if (waitingForSignIn.Count > 0 && (clock() >= signInCheckAt || service is not LogService { WaitsForSignIn: true }))
        {
            var waiting = waitingForSignIn.ToArray();
            waitingForSignIn.Clear();
            foreach (var callback in waiting)
            {
                callback(BatchRetryType.UncountedRetry);
            }
        }

        // Replayed entries that cannot be sent are let go once their whole file has been handed out.
        if (unsendableReplays.Count > 0)
        {
            var entries = unsendableReplays.ToArray();
            unsendableReplays.Clear();
            foreach (var entry in entries)
            {
                ledger.Forget(entry);
            }
        }
    }

    private TimeSpan UntilTickNeeded()
    {
        var need = failures?.UntilDue() ?? TimeSpan.MaxValue;
        if (unsendableReplays.Count > 0)
        {
            return TimeSpan.Zero;
        }

        if (waitingForSignIn.Count > 0)
        {
            var left = service is not LogService { WaitsForSignIn: true } ? TimeSpan.Zero : signInCheckAt - clock();
            left = left > TimeSpan.Zero ? left : TimeSpan.Zero;
            need = left < need ? left : need;
        }

        return need;
    }

    // Half the storage's write queue at most, so rewriting never crowds out new entries.
    private void CompactStoredBatches() => ledger.Compact(Math.Max(1, entryBatcher!.MaxQueuedJobs / 2));

    private void RunPerformanceJobs(IEnumerable<IPerformanceMetric> jobs, Action<bool> callback)
    {
        var list = jobs.ToList();
        Send(() => service!.LogPerformance(list)).ContinueWith(
            finished => callback(!finished.IsCompletedSuccessfully || finished.Result is not { IsSuccessful: true }),
            TaskContinuationOptions.ExecuteSynchronously);
    }

    // An inner service that throws or hands back no task has not sent anything: a faulted send.
    private static Task<LogBatchResult> Send(Func<Task<LogBatchResult>?> call)
    {
        try
        {
            return call() ?? Task.FromException<LogBatchResult>(new InvalidOperationException("The inner log service returned no task."));
        }
        catch (Exception e)
        {
            return Task.FromException<LogBatchResult>(e);
        }
    }

    // The cache as it stands; a retried entry brings back the modifiers of its first send.
    private IDictionary<string, object?> ModifiersFor(List<LogEntry> jobs)
    {
        IDictionary<string, object?>? merged = null;
        foreach (var job in jobs)
        {
            if (ledger.SentModifiers(job) is not { Count: > 0 } earlier || ReferenceEquals(earlier, cachedModifiers))
            {
                continue;
            }

            merged ??= new Dictionary<string, object?>(cachedModifiers);
            foreach (var (key, value) in earlier)
            {
                merged[key] = value;
            }
        }

        return merged ?? cachedModifiers;
    }

    private void LoadModifiersFromPreferences()
    {
        cachedModifiers = new Dictionary<string, object?>();
        var text = preferences?.GetString(BatchModifiersPreferencesKey);
        try
        {
            if (!string.IsNullOrEmpty(text) && Json.Deserialize(text) is Dictionary<string, object?> { Count: > 0 } stored)
            {
                cachedModifiers = stored;
            }
        }
        catch (FormatException)
        {
            // A stored text with a broken escape holds no modifiers.
        }
    }

    private void MergeBatchModifiersWithCache(IDictionary<string, object?>? batchModifiers)
    {
        if (batchModifiers is not null)
        {
            foreach (var (key, value) in batchModifiers)
            {
                cachedModifiers[key] = value;
            }
        }

        SaveModifiersInPreferences();
    }

    private void SaveModifiersInPreferences()
    {
        if (preferences is null)
        {
            return;
        }

        preferences.SetString(BatchModifiersPreferencesKey, Json.Serialize(cachedModifiers));
        preferences.Save();
    }

    // A new dictionary: the one just handed over stays as it was sent, for a retry of its entries.
    private void ClearCachedModifiers()
    {
        cachedModifiers = new Dictionary<string, object?>();
        SaveModifiersInPreferences();
    }

    internal void HandleOnJobDropped(object? sender, JobDroppedEventArgs<LogEntry> e)
    {
        ledger.Forget(e.Job);
        var (cause, reason) = e.Cause switch
        {
            JobDroppedCause.QueueSizeExceeded => (LogEntryDroppedCause.QueueSizeExceeded, null),
            JobDroppedCause.MaxRetriesReached => (LogEntryDroppedCause.MaxRetriesReached, null),
            JobDroppedCause.Canceled when e.CancelReason == nameof(LogEntryDroppedCause.CallsSentMaxFloodControl) =>
                (LogEntryDroppedCause.CallsSentMaxFloodControl, null),
            JobDroppedCause.Canceled when e.CancelReason == nameof(LogEntryDroppedCause.BatchesSentMaxFloodControl) =>
                (LogEntryDroppedCause.BatchesSentMaxFloodControl, null),
            JobDroppedCause.Canceled => (LogEntryDroppedCause.Canceled, e.CancelReason),
            _ => (LogEntryDroppedCause.Canceled, (string?)"unknown"),
        };
        RaiseDropped(e.Job, cause, reason);
    }

    private void RaiseDropped(LogEntry entry, LogEntryDroppedCause cause, string? reason)
    {
        if (OnCallDropped is { } handlers)
        {
            EventsUtil.SafeInvoke(handlers, Logger, this, new LogEntryDroppedEventArgs(entry, cause, reason));
        }
    }

    private void HandleInsufficientJobStorage(object? sender, InsufficientJobStorageEventArgs<LogEntry> e)
    {
        if (!disposed)
        {
            EventsUtil.SafeInvoke(OnInsufficientFileStorage, Logger, sender, e);
        }
    }

    // An entry an earlier run left in either storage is owed again where it lies: its line is not written
    // anew, so a kill never leaves more copies than it found. A storage that cannot keep its replayed
    // batches has let the line go: the entry is logged again as a new one.
    private void HandleLogMessagesLoaded(object? sender, JobEventArgs<LogEntry> e)
    {
        if (disposed || e.Job is not { } entry)
        {
            return;
        }

        if (e.ReplayedBatch is not { } batch || sender is not IBatchedJobStorage<LogEntry> home)
        {
            Log(entry.Level, entry.Entry);
            return;
        }

        ledger.Adopt(entry, home, batch);
        if (LogService.Refusal(entry) is null && entry.Entry is { Count: > 0 })
        {
            entryBatcher!.Add(entry);
        }
        else
        {
            unsendableReplays.Add(entry);
            global::Platform.Scenes.FrameWake.Request();
        }
    }
}
