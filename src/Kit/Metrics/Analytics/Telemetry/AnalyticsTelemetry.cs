using Platform.Time;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Log;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// The telemetry: durations in logarithmic buckets and code-flow outcome counts, grouped by the game phase
/// and user data current when they began, reported as tracking counts (or through the log facade) at
/// intervals that double after each report. Durations and report intervals run on the shared state's monotonic
/// clock (background time left out of durations), so a wall clock set back or forward moves neither. Everything
/// runs on the engine thread.
/// </summary>
public partial class AnalyticsTelemetry : DefaultAnalyticsTelemetryBase
{
    private readonly SharedState? sharedState;
    private readonly AnalyticsHooks? hooks;
    private readonly bool listensToFacade;
    private Func<TimeSpan>? elapsedTime;
    private TimeSpan lastHeartBeat;
    private bool disposed;

    public AnalyticsTelemetry(SharedState? sharedState, AnalyticsHooks? hooks)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(sharedState, "sharedState");
        checks.NotNull(hooks, "hooks");
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.sharedState = sharedState;
        this.hooks = hooks;
        if (Settings is { LogServiceAnalyticsRequired: true, LogServiceFacade: { } facade })
        {
            facade.BeginLog += OnBeginLog;
            facade.BeginLogBatch += OnBeginLogBatch;
            listensToFacade = true;
        }
    }

    /// <summary>Monotonic time, the shared state's unless replaced (tests).</summary>
    public Func<TimeSpan> ElapsedTime
    {
        get => elapsedTime ??= sharedState is null ? StartStopwatch() : SharedElapsed;
        set => elapsedTime = value;
    }

    /// <summary>The user data given to the timings of log-service calls.</summary>
    public string? LogServiceUserData { get; set; }

    public override bool IsActive => !disposed && sharedState is { HasStarted: true };

    internal float CurrentSentRecordedEventLimiter { get; private set; } = 1f;

    internal float CurrentSentCodeFlowLimiter { get; private set; } = 1f;

    private AnalyticsSettings? Settings => sharedState?.Settings;

    public override void BeginProcessing()
    {
        if (sharedState is null)
        {
            return;
        }

        lastRecordedEventReport = ElapsedTime();
        lastCodeFlowReport = lastRecordedEventReport;
        CurrentSentRecordedEventLimiter = 1f;
        CurrentSentCodeFlowLimiter = 1f;
    }

    /// <summary>At most once a second of elapsed time: drops recorded events open too long and counts flows never ended as missing.</summary>
    public override void OnHeartBeat()
    {
        if (disposed || sharedState is null || Settings is not { } settings)
        {
            return;
        }

        try
        {
            var now = ElapsedTime();
            if (now - lastHeartBeat < settings.TelemetryHeartBeatPeriod)
            {
                return;
            }

            lastHeartBeat = now;
            DiscardStaleRecordedEvents(now, settings.DiscardRecordedEventTimeSpan);
            CountMissingCodeFlows(now, settings.MissingCodeFlowTimeSpan);
        }
        catch (Exception)
        {
            // The heartbeat's caller is the frame; a fault here costs only this tick's clean-up.
        }
    }

    /// <summary>Nothing open, nothing to clean up; otherwise the next period.</summary>
    public override TimeSpan UntilHeartBeatNeeded()
    {
        if (disposed || sharedState is null || Settings is not { } settings || (begunRecordedEvents.Count == 0 && begunCodeFlows.Count == 0))
        {
            return TimeSpan.MaxValue;
        }

        var left = lastHeartBeat + settings.TelemetryHeartBeatPeriod - ElapsedTime();
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public override void OnAppPaused()
    {
        if (disposed || begunRecordedEvents.Count == 0)
        {
            return;
        }

        var now = ElapsedTime();
        foreach (var begun in begunRecordedEvents.Values)
        {
            begun.LastPauseTime = now;
        }
    }

    public override void OnAppResumed()
    {
        if (disposed || begunRecordedEvents.Count == 0)
        {
            return;
        }

        var now = ElapsedTime();
        foreach (var begun in begunRecordedEvents.Values)
        {
            if (begun.LastPauseTime is { } paused)
            {
                begun.BackgroundedDuration += now - paused;
                begun.LastPauseTime = null;
            }
        }
    }

    /// <summary>A code flow and a recorded event, both named <paramref name="methodId"/>, with <see cref="LogServiceUserData"/>.</summary>
    public (CodeFlowId CodeFlowId, RecordedEventId RecordedEventId) BeginTelemetry(string? methodId)
    {
        BeginCodeFlow(methodId, LogServiceUserData, out var flow);
        BeginRecordedEvent(methodId, LogServiceUserData, out var recorded);
        return (flow, recorded);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (disposing && Settings?.LogServiceFacade is { } facade)
        {
            facade.ClearTelemetryEvents();
            if (listensToFacade)
            {
                facade.BeginLog -= OnBeginLog;
                facade.BeginLogBatch -= OnBeginLogBatch;
            }
        }

        base.Dispose(disposing);
    }

    private TimeSpan SharedElapsed() => sharedState!.Elapsed;

    // Never reported yet (before processing begins) counts as due.
    private static bool Due(TimeSpan? lastReport, TimeSpan now, TimeSpan interval) => lastReport is not { } last || now - last >= interval;

    private static Func<TimeSpan> StartStopwatch()
    {
        var clock = WallClock.Provider;
        var start = clock.GetTimestamp();
        return () => clock.GetElapsedTime(start);
    }

    // Every recording operation: not disposed and started, both checks evaluated.
    private void CheckUsable(ref MultiPreconditions checks, string operation)
    {
        if (disposed)
        {
            checks.False(true, "AnalyticsTelemetry was already disposed when calling " + operation + "()");
        }

        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
    }

    private void OnBeginLog(object? sender, LogEventArgs<Result> args) => TimeLogCall(args.MethodName, args.LogTask);

    private void OnBeginLogBatch(object? sender, LogEventArgs<LogBatchResult> args) => TimeLogCall(args.MethodName, args.LogTask);

    private void TimeLogCall<T>(string methodName, Task<T>? task)
        where T : Result
    {
        if (task is null)
        {
            return;
        }

        var (flow, recorded) = BeginTelemetry(methodName);
        task.ContinueWith(finished => TelemetryEnding.Finish(this, flow, recorded, finished), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
