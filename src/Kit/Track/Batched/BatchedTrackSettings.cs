using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The batching and flood settings of the batched service. The service reads the limits and the flood time
/// at every check; the batchers and stores keep the <see cref="BatcherSettings"/> objects they were made with.
/// </summary>
public partial class BatchedTrackSettings
{
    private bool isInitialized;
    private BatcherSettings? normalPrioritySettings;
    private BatcherSettings? highPrioritySettings;
    private int maxBatchesSentBeforeFlood;
    private int maxCallsSentBeforeFlood;
    private int maxCallsQueuedBeforeFlood;
    private TimeSpan floodTime;
    private bool logInvalidTrackCalls;

    /// <summary>Built from these values; a set that fails the builder's checks leaves every value empty.</summary>
    public BatchedTrackSettings(
        BatcherSettings? normalPrioritySettings, BatcherSettings? highPrioritySettings, int maxBatchesSentBeforeFlood = 0,
        int maxCallsSentBeforeFlood = 0, int maxCallsQueuedBeforeFlood = 0, int floodTimeInMilliseconds = 0,
        bool logInvalidTrackCalls = false)
    {
        var built = new Builder(
            normalPrioritySettings, highPrioritySettings, maxBatchesSentBeforeFlood, maxCallsSentBeforeFlood,
            maxCallsQueuedBeforeFlood, TimeSpan.FromMilliseconds(floodTimeInMilliseconds), logInvalidTrackCalls).Build();
        if (built is not null)
        {
            CopyFrom(built);
            isInitialized = true;
        }
    }

    private BatchedTrackSettings()
    {
    }

    public event EventHandler? SettingsChanged;

    /// <summary>
    /// A new builder with the defaults on every read: both priorities with <see cref="DefaultBatcherSettings"/> (each its
    /// own object), flood control after 100 batches, 50000 calls sent or 50000 calls queued within 60 s, invalid
    /// calls not logged.
    /// </summary>
    public static Builder DefaultBuilder => new(
        normalPrioritySettings: DefaultBatcherSettings(), highPrioritySettings: DefaultBatcherSettings(), maxBatchesSentBeforeFlood: 100,
        maxCallsSentBeforeFlood: 50000, maxCallsQueuedBeforeFlood: 50000, floodTime: TimeSpan.FromSeconds(60), logInvalidTrackCalls: false);

    public BatcherSettings? NormalPrioritySettings
    {
        get => normalPrioritySettings;
        set => Change(ref normalPrioritySettings, value);
    }

    public BatcherSettings? HighPrioritySettings
    {
        get => highPrioritySettings;
        set => Change(ref highPrioritySettings, value);
    }

    public int MaxBatchesSentBeforeFlood
    {
        get => maxBatchesSentBeforeFlood;
        set => Change(ref maxBatchesSentBeforeFlood, value);
    }

    public int MaxCallsSentBeforeFlood
    {
        get => maxCallsSentBeforeFlood;
        set => Change(ref maxCallsSentBeforeFlood, value);
    }

    public int MaxCallsQueuedBeforeFlood
    {
        get => maxCallsQueuedBeforeFlood;
        set => Change(ref maxCallsQueuedBeforeFlood, value);
    }

    /// <summary>The length of the three flood windows; zero or less turns flood control off.</summary>
    public TimeSpan FloodTime
    {
        get => floodTime;
        set => Change(ref floodTime, value);
    }

    public int FloodTimeInMilliseconds
    {
        get => (int)floodTime.TotalMilliseconds;
        set => FloodTime = TimeSpan.FromMilliseconds(value);
    }

    public bool LogInvalidTrackCalls
    {
        get => logInvalidTrackCalls;
        set => Change(ref logInvalidTrackCalls, value);
    }

    /// <summary>
    /// One priority's default limits: 10000 queued calls, one batch out at a time, 1000 calls a batch, a 5 s
    /// interval restarted when a call enters an empty queue, 5 retries.
    /// </summary>
    private static BatcherSettings DefaultBatcherSettings() =>
        new(maxQueuedJobs: 10000, maxConcurrentBatches: 1, maxBatchSize: 1000, interval: 5f, maxRetries: 5, resetTimerOnNewBatch: true);

    private void CopyFrom(BatchedTrackSettings other)
    {
        normalPrioritySettings = other.normalPrioritySettings;
        highPrioritySettings = other.highPrioritySettings;
        maxBatchesSentBeforeFlood = other.maxBatchesSentBeforeFlood;
        maxCallsSentBeforeFlood = other.maxCallsSentBeforeFlood;
        maxCallsQueuedBeforeFlood = other.maxCallsQueuedBeforeFlood;
        floodTime = other.floodTime;
        logInvalidTrackCalls = other.logInvalidTrackCalls;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (isInitialized)
        {
            SettingsChanged?.Invoke(this, EventArgs.Empty);
        }
    }
}
