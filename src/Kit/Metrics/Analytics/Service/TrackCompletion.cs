using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Metrics.Analytics;

/// <summary>The analytics reports' completion check: a report the tracking service did not accept is logged, never retried.</summary>
internal static class TrackCompletion
{
    private static LoggerBase Logger => Log<AnalyticsService>.Instance;

    /// <summary>True when the task ran to completion with a successful result.</summary>
    public static bool Succeeded<T>(Task<T> task)
        where T : Result => task.IsCompletedSuccessfully && task.Result is { IsSuccessful: true };

    public static void Watch<T>(Task<T>? task, string call, string what)
        where T : Result
    {
        task?.ContinueWith(
            (Task<T> finished) =>
            {
                if (!Succeeded(finished))
                {
                    Logger.Warn("{0}({1}) was not accepted: {2}", call, what, finished.IsCompletedSuccessfully ? (object?)finished.Result : finished.Status);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="onSuccess"/> once the task has ended successfully; other outcomes are logged.</summary>
    public static void OnSuccess<T>(Task<T>? task, string call, string what, Action onSuccess)
        where T : Result
    {
        task?.ContinueWith(
            (Task<T> finished) =>
            {
                if (Succeeded(finished))
                {
                    onSuccess();
                }
                else
                {
                    Logger.Warn("{0}({1}) was not accepted: {2}", call, what, finished.IsCompletedSuccessfully ? (object?)finished.Result : finished.Status);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
