using System.Collections.Concurrent;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The tracking service callers hold. Every call or typed event becomes one unit that is stamped, checked
/// against the flood windows, queued on the batcher of its priority and stored as a queue line; batches are
/// sent on heartbeat ticks through the wire client when online with a user session, and retried or dropped
/// by the rules. Every accepted call answers success at once; later losses are told only through the drop
/// events. Engine thread only, apart from the stamping, which holds the lock of its priority.
/// </summary>
public partial class BatchedTrackService : BatchedTrackServiceBase
{
    public const int LOG_EVENTS_UNIQUE_BATCH_SIZE = 100;
    public const int LOG_EVENTS_HIGH_PRIORITY_UNIQUE_BATCH_SIZE = 50;

    /// <summary>How long a lane waits after its first failed send in a row; each further failure doubles it.</summary>
    public static readonly TimeSpan FirstFailureBackOff = TimeSpan.FromSeconds(5);

    /// <summary>The longest wait after a failed send.</summary>
    public static readonly TimeSpan MaxFailureBackOff = TimeSpan.FromMinutes(5);

    public const string ServiceExceptionText = "Exception has been thrown in BatchedTrackService.";
    public const string ServiceDisposedText = "BatchedTrackService disposed";

    private static readonly Task<Result> serviceDisposedTask = Task.FromResult(
        Result.Error(new ErrorInfo<TrackCallDroppedCause>(TrackCallDroppedCause.ServiceDisposed, "BatchedTrackService is disposed")));

    private static readonly Task<Result> preconditionFailedTask = Task.FromResult(
        Result.Error(new ErrorInfo<TrackCallDroppedCause>(TrackCallDroppedCause.PreconditionFailed, "Precondition failed")));

    private static readonly Task<Result<TrackEventError>> eventSuccessTask = Task.FromResult(Checked(Result<TrackEventError>.Success()));

    private static readonly Func<TrackCallBase, bool> NeverHighPriority = _ => false;

    private readonly TrackServiceBase? trackService;
    private readonly ServiceClientBase? serviceClient;
    private readonly TrackHooks? trackHooks;
    private readonly NetStatusBase? netStatus;
    private readonly Func<TrackCallBase, bool> checkHighPriority = NeverHighPriority;
    private readonly BatchedTrackSettings? batchedTrackSettings;
    private readonly ConcurrentQueue<FloodWindowItem> batchFloodWindow = new();
    private readonly ConcurrentQueue<FloodWindowItem> callSentFloodWindow = new();
    private readonly ConcurrentQueue<FloodWindowItem> callQueuedFloodWindow = new();
    private readonly Task<Result> successTask = Task.FromResult(Checked(Result.Success()));
    private readonly TrackAppLoadIdProviderBase? appLoadIdProvider;
    private readonly TrackAppTransparencyProviderBase? appTransparencyProvider;
    private readonly Func<DateTime> clock;
    private readonly Lane? normal;
    private readonly Lane? high;
    private int batchFloodWindowCount;
    private int callSentFloodWindowCount;
    private int callQueuedFloodWindowCount;
    private bool disposed;

    public BatchedTrackService(
        TrackServiceBase? trackService, ServiceClientBase? serviceClient, NetStatusBase? netStatus, IHeartBeat? heartBeat,
        BatchedTrackSettings? batchedTrackSettings, IBatchedTrackStorage? normalPriorityStorage, IBatchedTrackStorage? highPriorityStorage,
        Func<TrackCallBase, bool>? checkHighPriority, TrackAppLoadIdProviderBase? appLoadIdProvider, TrackHooks? trackHooks,
        TrackAppTransparencyProviderBase? appTransparencyProvider)
        : this(
            trackService, serviceClient, netStatus, heartBeat, batchedTrackSettings, normalPriorityStorage, highPriorityStorage,
            checkHighPriority, appLoadIdProvider, trackHooks, appTransparencyProvider, TimeUtil.CurrentDateTime)
    {
    }

    /// <param name="clock">The UTC time of the batchers and the flood windows; tests pass their own.</param>
    internal BatchedTrackService(
        TrackServiceBase? trackService, ServiceClientBase? serviceClient, NetStatusBase? netStatus, IHeartBeat? heartBeat,
        BatchedTrackSettings? batchedTrackSettings, IBatchedTrackStorage? normalPriorityStorage, IBatchedTrackStorage? highPriorityStorage,
        Func<TrackCallBase, bool>? checkHighPriority, TrackAppLoadIdProviderBase? appLoadIdProvider, TrackHooks? trackHooks,
        TrackAppTransparencyProviderBase? appTransparencyProvider, Func<DateTime> clock)
    {
        this.clock = clock;
        var checks = default(MultiPreconditions);
        checks.NotNull(trackService, "trackService");
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(netStatus, "netStatus");
        checks.NotNull(heartBeat, "heartBeat");
        checks.NotNull(batchedTrackSettings, "batchedTrackSettings");
        checks.NotNull(appLoadIdProvider, "appLoadIdProvider");
        checks.NotNull(appTransparencyProvider, "appTransparencyProvider");
        checks.NotNull(trackHooks, "trackHooks");
        if (!checks.IsSuccessful)
        {
            // Unusable: no batchers, windows or subscriptions; every operation answers as a disposed service.
            disposed = true;
            return;
        }

        this.netStatus = netStatus;
        this.trackService = trackService;
        this.serviceClient = serviceClient;

        // Each batcher attaches to the heartbeat as it is made, so every tick serves normal before high.
        normal = new Lane(this, heartBeat!, batchedTrackSettings!.NormalPrioritySettings, normalPriorityStorage, false);
        high = new Lane(this, heartBeat!, batchedTrackSettings.HighPrioritySettings, highPriorityStorage, true);
        this.batchedTrackSettings = batchedTrackSettings;
        if (checkHighPriority is not null)
        {
            this.checkHighPriority = checkHighPriority;
        }

        normal.Attach();
        high.Attach();
        this.appLoadIdProvider = appLoadIdProvider;
        this.appTransparencyProvider = appTransparencyProvider;
        this.trackHooks = trackHooks;
        normal.StartReplay();
        high.StartReplay();
    }

    public override event EventHandler<CancelableTrackBatchEventArgs>? OnBeforeSend;

    public override event EventHandler<TrackCallDroppedEventArgs>? OnCallDropped;

    public override event EventHandler<TrackBatchEventArgs>? OnAfterSent;

    public override event EventHandler<TrackCallEventArgs>? OnTrackCallLoaded;

    public override event EventHandler<OnBatchFlushEventArgs>? OnBatchFlush;

    public override event EventHandler<TrackEventDroppedEventArgs>? OnTrackEventDropped;

    public override event EventHandler<TrackEventEventArgs>? OnTrackEventLoaded;

    /// <summary>Makes each new batch uuid (36 lower-case characters); tests fix it.</summary>
    internal Func<string> NewBatchUuid { get; set; } = () => Guid.NewGuid().ToString("D");

    private static LoggerBase Logger => Log<BatchedTrackService>.Instance;

    /// <summary>The wait after the <paramref name="failures"/>-th failed send in a row: 5 s, 10 s, 20 s ... at most 5 minutes.</summary>
    internal static TimeSpan FailureBackOff(int failures) => FailureHold.Wait(failures, FirstFailureBackOff, MaxFailureBackOff);

    public override Task<Result<TrackEventError>> LogEvent(TrackEventBase? trackEvent)
    {
        if (disposed)
        {
            return Task.FromResult(Result<TrackEventError>.Error(
                TrackEventError.UnknownTrackEventError, ServiceDisposedText, new ErrorInfo<TrackEventDroppedCause>(TrackEventDroppedCause.ServiceDisposed)));
        }

        try
        {
            AddTrackEvent(trackEvent, true);
            return eventSuccessTask;
        }
        catch (Exception e)
        {
            return Task.FromResult(Result<TrackEventError>.Error(TrackEventError.UnknownTrackEventError, ServiceExceptionText, null, e));
        }
    }

    public override Task<Result<LogEventsResult, LogEventsError>> LogEvents(IEnumerable<TrackEventBase>? trackEvents)
    {
        if (disposed)
        {
            return Task.FromResult(Result<LogEventsResult, LogEventsError>.Error(
                new LogEventsError(false), ServiceDisposedText, new ErrorInfo<TrackEventDroppedCause>(TrackEventDroppedCause.ServiceDisposed)));
        }

        if (trackEvents is null)
        {
            return Task.FromResult(Result<LogEventsResult, LogEventsError>.Error(
                new LogEventsError(false), "Precondition failed", new ErrorInfo<TrackEventDroppedCause>(TrackEventDroppedCause.PreconditionFailed)));
        }

        try
        {
            var results = new List<Result<TrackEventError>>();
            foreach (var trackEvent in trackEvents)
            {
                AddTrackEvent(trackEvent, true);
                results.Add(Checked(Result<TrackEventError>.Success()));
            }

            return Task.FromResult(Result<LogEventsResult, LogEventsError>.Success(LogEventsResult.Success(results)));
        }
        catch (Exception e)
        {
            return Task.FromResult(Result<LogEventsResult, LogEventsError>.Error(new LogEventsError(false), ServiceExceptionText, null, e));
        }
    }

    /// <summary>Sends what waits now, high priority first, ignoring pauses and the interval.</summary>
    public override void SendImmediately()
    {
        if (!Preconditions.False(disposed, "disposed"))
        {
            return;
        }

        high!.Batcher.SendBatchImmediately();
        normal!.Batcher.SendBatchImmediately();
    }

    public override void PauseBatchers()
    {
        normal?.Batcher.Pause();
        high?.Batcher.Pause();
    }

    public override void ResumeBatchers()
    {
        normal?.Batcher.Resume();
        high?.Batcher.Resume();
    }

    /// <summary>Both batchers stop for good (their queues are neither sent nor reported); the queue files stay for the next start.</summary>
    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!disposing)
        {
            return;
        }

        normal?.Detach();
        high?.Detach();
        normal?.Batcher.Dispose();
        high?.Batcher.Dispose();
        normal?.Storage?.Dispose();
        high?.Storage?.Dispose();
    }

    private static T Checked<T>(T result)
        where T : Result
    {
        result.PreventUncheckedError();
        return result;
    }

    private Lane LaneOf(TrackEventBase unit) => IsHighPriorityEvent(unit) ? high! : normal!;

    private bool IsHighPriorityEvent(TrackEventBase unit) =>
        unit.HighPriority || (unit.TrackCall is { } call && checkHighPriority(call));
}
