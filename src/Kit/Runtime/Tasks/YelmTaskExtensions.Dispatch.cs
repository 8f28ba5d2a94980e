using Quorvel.Core.Util;

namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    /// <summary>
    /// The same outcome, delivered through <paramref name="threadDispatcher"/>: whoever awaits it goes on on the
    /// dispatcher's thread (at once when the task ends there, else at the dispatcher's next turn), whatever
    /// thread ended <paramref name="task"/>. Engine-thread code awaits a task the pool completes through this.
    /// A disposed dispatcher delivers on the thread that ended the task.
    /// </summary>
    public static Task OnDispatcher(this Task task, ThreadDispatcherBase threadDispatcher)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(threadDispatcher);
        if (task.IsCompleted)
            return task;
        // Not RunContinuationsAsynchronously: the awaiter must resume inline, on the thread that delivers.
        var delivered = new TaskCompletionSource<bool>();
        Attach(task, finished =>
        {
            if (threadDispatcher.IsDisposed)
                Marshal(delivered, finished, takeResult: false);
            else
                threadDispatcher.Invoke(() => Marshal(delivered, finished, takeResult: false));
        });
        return delivered.Task;
    }
}
