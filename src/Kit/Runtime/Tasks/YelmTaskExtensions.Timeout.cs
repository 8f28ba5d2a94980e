using Quorvel.Core.Util;

namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    /// <summary>
    /// Calls <paramref name="action"/> with the task and whether it timed out, once the task finishes,
    /// <paramref name="timeout"/> passes (through the dispatcher) or <paramref name="forceTimeout"/> is canceled.
    /// A time-out cancels the returned task even when the action succeeds; zero or less means no time-out.
    /// </summary>
    public static Task CallbackWithTimeout(
        this Task task, Action<Task, bool> action, TimeSpan timeout, ThreadDispatcherBase? threadDispatcher, CancellationToken forceTimeout)
    {
        ArgumentNullException.ThrowIfNull(action);
        return CallbackWithTimeoutCore(task, action, timeout, threadDispatcher, forceTimeout);
    }

    /// <summary>As the form on a task, without a forced time-out.</summary>
    public static Task CallbackWithTimeout<T>(this Task<T> task, Action<Task<T>, bool> action, TimeSpan timeout, ThreadDispatcherBase? threadDispatcher)
    {
        ArgumentNullException.ThrowIfNull(action);
        return CallbackWithTimeoutCore(task, (finished, late) => action((Task<T>)finished, late), timeout, threadDispatcher, forceTimeout: null);
    }

    /// <summary>The input task itself as the result, or a canceled task when <paramref name="duration"/> passes first.</summary>
    public static Task<Task> Timeout(this Task task, TimeSpan duration, ThreadDispatcherBase? threadDispatcher) =>
        TimeoutCore(task, duration, threadDispatcher);

    public static Task<Task<T>> Timeout<T>(this Task<T> task, TimeSpan duration, ThreadDispatcherBase? threadDispatcher) =>
        TimeoutCore(task, duration, threadDispatcher);

    /// <summary>
    /// The task's result when it runs to completion within <paramref name="timeout"/>; otherwise none,
    /// after canceling <paramref name="taskCancellationTokenSource"/> when one is given.
    /// </summary>
    // Written with continuations, not await: await does not resume inline on a thread that has a
    // synchronisation context, and kit chains must run on the thread that completes them.
    public static Task<Option<T>> WithTimeout<T>(
        this Task<T> task, TimeSpan timeout, CancellationTokenSource? taskCancellationTokenSource, ThreadDispatcherBase? threadDispatcher)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (timeout < TimeSpan.Zero)
            return Task.FromException<Option<T>>(new ArgumentOutOfRangeException(nameof(timeout), "wrong timeout: " + timeout));
        if (timeout == TimeSpan.Zero)
            return Task.FromResult(ResultOrGiveUp(task, taskCancellationTokenSource));
        var delayCancel = new CancellationTokenSource();
        var delay = TaskUtil.Delay(timeout, delayCancel.Token, threadDispatcher);
        var source = new TaskCompletionSource<Option<T>>();
        Attach(TaskUtil.WhenAny(task, delay), _ =>
        {
            if (!delay.IsCompleted)
                delayCancel.Cancel();
            delayCancel.Dispose();
            source.TrySetResult(ResultOrGiveUp(task, taskCancellationTokenSource));
        });
        return source.Task;
    }

    private static Option<T> ResultOrGiveUp<T>(Task<T> task, CancellationTokenSource? taskCancellationTokenSource)
    {
        if (task.IsCompletedSuccessfully)
            return Option<T>.Create(task.Result);
        taskCancellationTokenSource?.Cancel();
        return Option<T>.None();
    }

    private static Task CallbackWithTimeoutCore(
        Task task, Action<Task, bool> action, TimeSpan timeout, ThreadDispatcherBase? threadDispatcher, CancellationToken? forceTimeout)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (timeout.TotalSeconds <= 0)
            return task.Callback(finished => action(finished, false));
        var delayCancel = new CancellationTokenSource();
        var delay = TaskUtil.Delay(timeout, delayCancel.Token, threadDispatcher);
        var timeOut = delay;
        CancellationTokenRegistration registration = default;
        if (forceTimeout is { } force)
        {
            // A forced time-out counts as the delay elapsing; a token already canceled forces it at once.
            var forced = new TaskCompletionSource<bool>();
            registration = force.Register(() => forced.TrySetResult(true));
            timeOut = TaskUtil.WhenAny(forced.Task, delay);
        }

        var proxy = new TaskCompletionSource<bool>();
        Attach(TaskUtil.WhenAny(task, timeOut), race =>
        {
            var first = ((Task<Task>)race).Result;
            var timedOut = first == timeOut;
            if (!timedOut)
                delayCancel.Cancel();
            try
            {
                action(task, timedOut);
                if (timedOut)
                    proxy.TrySetCanceled();
                else if (first.IsFaulted)
                    proxy.TrySetException(FirstInner(first));
                else
                    Marshal(proxy, task, takeResult: false);
            }
            catch (Exception e)
            {
                proxy.TrySetException(e);
            }
            finally
            {
                registration.Dispose();
                delayCancel.Dispose();
            }
        });
        return proxy.Task;
    }

    private static Task<TTask> TimeoutCore<TTask>(TTask task, TimeSpan duration, ThreadDispatcherBase? threadDispatcher) where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(task);
        var delayCancel = new CancellationTokenSource();
        var delay = TaskUtil.Delay(duration, delayCancel.Token, threadDispatcher);
        var source = new TaskCompletionSource<TTask>();
        TaskUtil.WhenAny(task, delay).ContinueWithGeneric(race =>
        {
            if (race.IsFaulted)
            {
                source.TrySetException(FirstInner(race));
            }
            else if (race.IsCanceled || ((Task<Task>)race).Result == delay)
            {
                source.TrySetCanceled();
            }
            else
            {
                delayCancel.Cancel();
                source.TrySetResult(task);
            }

            delayCancel.Dispose();
            return true;
        }, Synchronously);
        return source.Task;
    }
}
