using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>
/// Collects jobs one by one and hands them in batches to the owner's runner on heartbeat ticks:
/// a full batch goes at once, a smaller one after the interval. Every job given up is reported
/// through <see cref="OnJobDropped"/>. It has no thread of its own.
/// </summary>
public partial class Batcher<TJob> : IDisposable
{
    private readonly object queueLock = new();
    private readonly BatcherSettings? settings;
    private readonly IHeartBeat? heartBeat;
    private readonly RunJobRetryTypeDelegate<TJob>? runJob;
    private readonly Func<DateTime> clock;
    private readonly Action tick;
    private Queue<QueuedJob> queuedJobs = new();
    private volatile bool disposed;
    private volatile bool isPaused;
    private int numRunning;
    private int updating;
    private int addingList;
    private long startTimeForNextBatch = DateTime.MinValue.Ticks;
    private long timeOfLastBatch = DateTime.MinValue.Ticks;

    public Batcher(IHeartBeat heartBeat, RunJobDelegate<TJob> runJob, BatcherSettings? settings)
        : this(heartBeat, runJob is null ? null : (jobs, done) => runJob(jobs, () => done(BatchRetryType.None)), settings, DefaultClock)
    {
    }

    public Batcher(IHeartBeat heartBeat, RunJobRetryDelegate<TJob> runJob, BatcherSettings? settings)
        : this(heartBeat, runJob is null ? null : (jobs, done) => runJob(jobs, retry => done(retry ? BatchRetryType.CountedRetry : BatchRetryType.None)), settings, DefaultClock)
    {
    }

    public Batcher(IHeartBeat heartBeat, RunJobRetryTypeDelegate<TJob> runJob, BatcherSettings? settings)
        : this(heartBeat, runJob, settings, DefaultClock)
    {
    }

    /// <summary>
    /// The limits of a batcher given none: 64000 queued jobs, 16 batches out at once, 2000 jobs a batch, a 5 s
    /// interval, 3 retries, and an interval that a job entering an empty queue does not restart.
    /// </summary>
    internal static BatcherSettings DefaultSettings() =>
        new(maxQueuedJobs: 64000, maxConcurrentBatches: 16, maxBatchSize: 2000, interval: 5, maxRetries: 3, resetTimerOnNewBatch: false);

    internal Batcher(IHeartBeat? heartBeat, RunJobRetryTypeDelegate<TJob>? runJob, BatcherSettings? settings, Func<DateTime> clock)
    {
        this.clock = clock;
        tick = Update;
        var checks = new MultiPreconditions();
        checks.NotNull(heartBeat, "heartBeat");
        checks.NotNull(runJob, "runJob");
        if (!checks.IsSuccessful)
        {
            // Unusable: it holds no settings, so every limit reads 0 and nothing is queued.
            return;
        }

        this.settings = settings ?? DefaultSettings();
        this.heartBeat = heartBeat;
        this.runJob = runJob;
        heartBeat!.HeartBeat += tick;
        (heartBeat as IHeartBeatNeeds)?.SetBeatNeed(tick, UntilBeatNeeded);
    }

    /// <summary>Raised for every job given up: on the adder's thread for a full queue, the pass's thread for a cancel, the callback's for retries.</summary>
    public event EventHandler<JobDroppedEventArgs<TJob>>? OnJobDropped;

    /// <summary>Raised on the pass's thread before each batch goes; handlers may cancel single jobs.</summary>
    public event EventHandler<JobBatchEventArgs<TJob>>? OnBeforeBatch;

    public bool IsPaused => isPaused;

    public DateTime TimeOfLastBatch => new(Interlocked.Read(ref timeOfLastBatch), DateTimeKind.Utc);

    public int QueuedJobs
    {
        get
        {
            if (!Preconditions.False(disposed, "disposed"))
            {
                return 0;
            }

            lock (queueLock)
            {
                return queuedJobs.Count;
            }
        }
    }

    private static DateTime DefaultClock() => TimeUtil.CurrentDateTime();

    public void Add(TJob job)
    {
        if (Preconditions.False(disposed, "disposed"))
        {
            Enqueue(new QueuedJob(job));
        }
    }

    /// <summary>Adds the jobs in order; no batch is formed until the whole sequence is in.</summary>
    public void Add(IEnumerable<TJob>? jobs)
    {
        var checks = new MultiPreconditions();
        checks.False(disposed, "disposed");
        checks.NotNull(jobs, "jobs");
        if (!checks.IsSuccessful)
        {
            return;
        }

        // A count, not a flag: two lists added at once must both finish before a tick forms batches.
        Interlocked.Increment(ref addingList);
        try
        {
            foreach (var job in jobs!)
            {
                Add(job);
            }
        }
        finally
        {
            Interlocked.Decrement(ref addingList);
        }
    }

    /// <summary>Sends what the concurrency limit allows now, without waiting for the interval, also while paused.</summary>
    public void SendBatchImmediately()
    {
        if (!Preconditions.False(disposed, "disposed"))
        {
            return;
        }

        Interlocked.Exchange(ref startTimeForNextBatch, DateTime.MinValue.Ticks);
        ProcessQueue(ignorePaused: true);
    }

    public void Pause() => isPaused = true;

    public void Resume()
    {
        isPaused = false;
        global::Platform.Scenes.FrameWake.Request();
    }

    /// <summary>The heartbeat handler.</summary>
    public void Update()
    {
        if (Preconditions.False(disposed, "disposed") && !isPaused)
        {
            ProcessQueue(ignorePaused: false);
        }
    }

    /// <summary>
    /// Takes the waiting jobs out in batches, bypassing the hook, the runner and the running count,
    /// for owners that store them on their own. Enumerate it once.
    /// </summary>
    public IEnumerable<IEnumerable<TJob>> DrainBatches()
    {
        if (!Preconditions.False(disposed, "disposed"))
        {
            yield break;
        }

        while (!disposed && TakeDrainBatch() is { } batch)
        {
            yield return batch;
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        if (disposing && heartBeat is not null)
        {
            heartBeat.HeartBeat -= tick;
        }

        disposed = true;
        lock (queueLock)
        {
            queuedJobs.Clear();
        }
    }

    // A beat matters only when a batch could go: jobs wait, a batch may start, and the interval has run
    // (a full batch at once). Jobs added or handed back later ask for a frame themselves.
    private TimeSpan UntilBeatNeeded()
    {
        if (disposed || isPaused || settings is null)
        {
            return TimeSpan.MaxValue;
        }

        if (Volatile.Read(ref addingList) > 0)
        {
            return TimeSpan.Zero;
        }

        lock (queueLock)
        {
            if (queuedJobs.Count == 0 || Volatile.Read(ref numRunning) >= ConcurrencyLimit)
            {
                return TimeSpan.MaxValue;
            }

            if (queuedJobs.Count >= BatchSizeLimit)
            {
                return TimeSpan.Zero;
            }

            var left = new DateTime(Interlocked.Read(ref startTimeForNextBatch)) + IntervalLimit - clock();
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    // Internal add of a new or re-queued job; drops are reported after the lock is released.
    private void Enqueue(QueuedJob job)
    {
        List<QueuedJob>? dropped = null;
        lock (queueLock)
        {
            if (disposed || settings is null)
            {
                return;
            }

            if (queuedJobs.Count == 0 && settings.ResetTimerOnNewBatch)
            {
                Interlocked.Exchange(ref startTimeForNextBatch, clock().Ticks);
            }

            while (queuedJobs.Count > 0 && queuedJobs.Count >= settings.MaxQueuedJobs)
            {
                (dropped ??= []).Add(queuedJobs.Dequeue());
            }

            queuedJobs.Enqueue(job);
        }

        // From another thread the job would otherwise wait for a host's next time-out.
        global::Platform.Scenes.FrameWake.Request();

        if (dropped is not null)
        {
            foreach (var old in dropped)
            {
                RaiseDropped(old.Job, JobDroppedCause.QueueSizeExceeded, null);
            }
        }
    }

    private TJob[]? TakeDrainBatch()
    {
        lock (queueLock)
        {
            if (queuedJobs.Count == 0 || Volatile.Read(ref numRunning) >= ConcurrencyLimit)
            {
                return null;
            }

            var batch = new TJob[Math.Min(queuedJobs.Count, BatchSizeLimit)];
            for (var i = 0; i < batch.Length; i++)
            {
                batch[i] = queuedJobs.Dequeue().Job;
            }

            return batch;
        }
    }

    private void RaiseDropped(TJob job, JobDroppedCause cause, string? cancelReason) =>
        OnJobDropped?.Invoke(this, new JobDroppedEventArgs<TJob>(job, cause, cancelReason));

    private sealed class QueuedJob(TJob job)
    {
        public TJob Job { get; } = job;

        public int Retries { get; set; }
    }
}
