/*
 * Exposes the batcher's limits twice over one shared settings object. The public properties check
 * for disposal through Preconditions, and their setters write into that object only when CanWrite
 * agrees, so a rejected value leaves the old one in place. The private limits serve the queue
 * passes, which may still be running when the batcher is disposed, and turn to 0 without a report.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

public partial class Batcher<TJob>
{
    public int MaxQueuedJobs
    {
        get => Read(settings?.MaxQueuedJobs ?? 0);
        set
        {
            if (CanWrite(value > 0, "value > 0"))
            {
                settings!.MaxQueuedJobs = value;
            }
        }
    }

    public int MaxConcurrentBatches
    {
        get => Read(settings?.MaxConcurrentBatches ?? 0);
        set
        {
            if (CanWrite(value > 0, "value > 0"))
            {
                settings!.MaxConcurrentBatches = value;
            }
        }
    }

    public int MaxBatchSize
    {
        get => Read(settings?.MaxBatchSize ?? 0);
        set
        {
            if (CanWrite(value > 0, "value > 0"))
            {
                settings!.MaxBatchSize = value;
            }
        }
    }

    public int MaxRetries
    {
        get => Read(settings?.MaxRetries ?? 0);
        set
        {
            // Zero is allowed here, unlike the other counts: the first counted retry then drops
            // the job.
            if (CanWrite(value >= 0, "value >= 0"))
            {
                settings!.MaxRetries = value;
            }
        }
    }

    public TimeSpan IntervalTimeSpan
    {
        get => Preconditions.False(disposed, "disposed") ? settings?.IntervalTimeSpan ?? TimeSpan.Zero : TimeSpan.Zero;
        set
        {
            if (CanWrite(value >= TimeSpan.Zero, "value >= TimeSpan.Zero"))
            {
                settings!.IntervalTimeSpan = value;
            }
        }
    }

    // Limits as the batcher's own work sees them: 0 once disposed, without reporting a failed check.
    private int ConcurrencyLimit => disposed || settings is null ? 0 : settings.MaxConcurrentBatches;

    private int BatchSizeLimit => disposed || settings is null ? 0 : settings.MaxBatchSize;

    private int RetryLimit => disposed || settings is null ? 0 : settings.MaxRetries;

    private TimeSpan IntervalLimit => disposed || settings is null ? TimeSpan.Zero : settings.IntervalTimeSpan;

    private int Read(int value) => Preconditions.False(disposed, "disposed") ? value : 0;

    /// <summary>
    /// Both checks run before the result is read, so one call can fail on both. The null test is
    /// what permits settings! in the setters.
    /// </summary>
    private bool CanWrite(bool valueHolds, string message)
    {
        var checks = new MultiPreconditions();
        checks.False(disposed, "disposed");
        checks.True(valueHolds, message);
        return checks.IsSuccessful && settings is not null;
    }
}
