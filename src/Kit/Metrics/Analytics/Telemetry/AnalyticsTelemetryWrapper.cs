using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// Times tasks for a caller: each wrapped task gets a code flow and a recorded event named after the
/// method, with this wrapper's user data, ended by how the task ends. The task's own outcome passes on.
/// </summary>
public class AnalyticsTelemetryWrapper
{
    private readonly AnalyticsTelemetryBase? telemetry;
    private readonly string? userData;

    public AnalyticsTelemetryWrapper(AnalyticsTelemetryBase? analyticsTelemetry, string? telemetryUserData)
    {
        if (Preconditions.NotNull(analyticsTelemetry, "analyticsTelemetry"))
        {
            telemetry = analyticsTelemetry;
        }

        userData = telemetryUserData;
    }

    public TelemetryData BeginTelemetry(string? methodId)
    {
        if (telemetry is null)
        {
            return default;
        }

        telemetry.BeginCodeFlow(methodId, userData, out var flow);
        telemetry.BeginRecordedEvent(methodId, userData, out var recorded);
        return new TelemetryData(flow, recorded);
    }

    /// <summary>The task itself while the telemetry is inactive; else a task with the same outcome that ends the timing first.</summary>
    public Task<T> WrapWithTelemetry<T>(string? methodId, Task<T> task)
        where T : Result
    {
        ArgumentNullException.ThrowIfNull(task);
        if (telemetry is not { IsActive: true })
        {
            return task;
        }

        var data = BeginTelemetry(methodId);
        return task.ContinueWith(
            finished =>
            {
                if (telemetry.IsActive)
                {
                    TelemetryEnding.Finish(telemetry, data.CodeFlowId, data.RecordedEventId, finished);
                }

                return finished;
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default).Unwrap();
    }

    /// <summary>A task without a result: its completion counts as a successful result; a fault or cancellation passes on.</summary>
    public Task<Result> WrapWithTelemetry(string? methodId, Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var asResult = task.ContinueWith(
            finished =>
            {
                if (finished.IsCompletedSuccessfully)
                {
                    return Task.FromResult(Result.Success());
                }

                var failed = new TaskCompletionSource<Result>();
                if (finished.IsCanceled)
                {
                    failed.SetCanceled();
                }
                else
                {
                    failed.SetException(finished.Exception!.InnerExceptions);
                }

                return failed.Task;
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default).Unwrap();
        return WrapWithTelemetry(methodId, asResult);
    }

    /// <summary>The code flow and recorded event of one wrapped task.</summary>
    public readonly record struct TelemetryData(CodeFlowId CodeFlowId, RecordedEventId RecordedEventId);
}
