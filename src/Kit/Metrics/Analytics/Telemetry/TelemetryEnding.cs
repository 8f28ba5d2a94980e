/*
 * Maps the status of a task to one code-flow ending, success or a failure with a reason text, and
 * then closes the recorded event on every one of these paths.
 */
using Quorvel.Core.Util;

namespace Quorvel.Metrics.Analytics;

/// <summary>How a timed task ends its code flow and recorded event: by the task's status, then by its result.</summary>
internal static class TelemetryEnding
{
    public static void Finish<T>(AnalyticsTelemetryBase telemetry, CodeFlowId flow, RecordedEventId recorded, Task<T> task)
        where T : Result
    {
        if (!task.IsCompleted)
        {
            telemetry.EndCodeFlowWithFailure(flow, "TaskNotCompleted");
        }
        else if (task.IsFaulted)
        {
            telemetry.EndCodeFlowWithFailure(flow, "TaskFaulted");
        }
        else if (task.IsCanceled)
        {
            telemetry.EndCodeFlowWithFailure(flow, "TaskCanceled");
        }
        else if (task.Result is { IsSuccessful: true })
        {
            // Reading Result neither blocks nor throws here, because the branches above have taken
            // unfinished, faulted and canceled tasks.
            telemetry.EndCodeFlowWithSuccess(flow, "success");
        }
        else
        {
            // A null result also lands here and ends as "unknown".
            var error = task.Result?.ErrorInfo?.Error?.ToString();
            telemetry.EndCodeFlowWithFailure(flow, string.IsNullOrEmpty(error) ? "unknown" : error);
        }

        telemetry.EndRecordedEvent(recorded);
    }
}
