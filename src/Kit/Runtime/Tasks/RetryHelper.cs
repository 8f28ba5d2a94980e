using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Tasks;

/// <summary>
/// Re-runs an operation that yields a <see cref="Result"/> with exponential back-off until it
/// succeeds, is canceled, is stopped or has used up its retries; the outcome is the last attempt's.
/// </summary>
public class RetryHelper<T> where T : Result
{
    private readonly Func<Task<T>> task;
    private readonly int maxRetries;
    private readonly TimeSpan initialDelay;
    private readonly double retryIntervalMultiplier;
    private readonly TimeSpan maxRetryDelay;
    private readonly LoggerBase log;
    private readonly ThreadDispatcherBase? threadDispatcher;
    private readonly Func<TimeSpan, CancellationToken, ThreadDispatcherBase?, Task> taskDelayer;
    // Never disposed: ForceRetryNow may cancel it from any thread at any moment, also as the wait ends,
    // and a source without a timer holds nothing that needs releasing.
    private volatile CancellationTokenSource? retryDelayCancellationSource;

    /// <param name="maxRetries">Retries after the first attempt; int.MaxValue for no limit.</param>
    /// <param name="taskDelayer">The wait between attempts; by default a delay completing through <paramref name="threadDispatcher"/>.</param>
    public RetryHelper(
        Func<Task<T>> task,
        int maxRetries,
        TimeSpan initialDelay,
        double retryIntervalMultiplier,
        TimeSpan maxRetryDelay,
        LoggerBase? log = null,
        ThreadDispatcherBase? threadDispatcher = null,
        Func<TimeSpan, CancellationToken, ThreadDispatcherBase?, Task>? taskDelayer = null)
    {
        this.task = task ?? throw new ArgumentNullException(nameof(task));
        // NaN compares false with everything, and every wait after the first would become 0.
        if (!(retryIntervalMultiplier >= 1))
            throw new ArgumentOutOfRangeException(nameof(retryIntervalMultiplier), retryIntervalMultiplier, "The multiplier must be at least 1");
        if (maxRetryDelay < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(maxRetryDelay), maxRetryDelay, "The longest wait must not be negative");
        if (maxRetries < 0)
            throw new ArgumentOutOfRangeException(nameof(maxRetries), maxRetries, "For infinite retries, set maxRetries to int.MaxValue");
        if (initialDelay < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(initialDelay), initialDelay, "The first wait must not be negative");
        this.maxRetries = maxRetries;
        this.initialDelay = initialDelay;
        this.retryIntervalMultiplier = retryIntervalMultiplier;
        this.maxRetryDelay = maxRetryDelay;
        this.log = log ?? Log<RetryHelper<T>>.Instance;
        this.threadDispatcher = threadDispatcher;
        this.taskDelayer = taskDelayer ?? TaskUtil.Delay;
    }

    public bool IsStopped { get; private set; }

    public Task<T> RunTask()
    {
        var outcome = new TaskCompletionSource<T>();
        Attempt(0, initialDelay, outcome);
        return outcome.Task;
    }

    /// <summary>Cuts the wait in progress short, so the next attempt starts at once. Safe from any thread.</summary>
    public void ForceRetryNow() => retryDelayCancellationSource?.Cancel();

    /// <summary>Makes the running attempt the last one.</summary>
    public void Stop() => IsStopped = true;

    private void Attempt(int attempt, TimeSpan wait, TaskCompletionSource<T> outcome)
    {
        Task<T> running;
        try
        {
            running = task() ?? Task.FromException<T>(new InvalidOperationException("The retried operation returned no task"));
        }
        catch (Exception e)
        {
            // A throwing operation counts as a failed attempt rather than ending the helper unfinished.
            running = Task.FromException<T>(e);
        }

        running.Callback(finished =>
        {
            if (IsFinal(finished, attempt))
            {
                outcome.TrySetFromTask(finished);
                return;
            }

            var cancel = new CancellationTokenSource();
            retryDelayCancellationSource = cancel;
            StartWait(wait, cancel).Callback(_ =>
            {
                retryDelayCancellationSource = null;
                Attempt(attempt + 1, NextWait(wait), outcome);
            });
        });
    }

    private bool IsFinal(Task<T> finished, int attempt) =>
        IsStopped
        || attempt >= maxRetries
        || finished.IsCanceled
        || (finished.IsCompletedSuccessfully && finished.Result is { IsSuccessful: true });

    private Task StartWait(TimeSpan wait, CancellationTokenSource cancel)
    {
        try
        {
            return taskDelayer(wait, cancel.Token, threadDispatcher) ?? Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    private TimeSpan NextWait(TimeSpan wait)
    {
        var ticks = wait.Ticks * retryIntervalMultiplier;
        return ticks >= maxRetryDelay.Ticks ? maxRetryDelay : TimeSpan.FromTicks((long)ticks);
    }
}
