/*
 * Gives the batcher tests full control over time and ticks. The batcher reads Time and runs a pass
 * when HeartBeat is pumped, so nothing is sent until a test calls Tick or SendBatchImmediately.
 * Its runner stores each batch in Sent together with the done callback, which leaves the batch
 * running until the test calls Done.
 */
using Kit.Tests.Support;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Batching;

/// <summary>A batcher on a hand-pumped heartbeat and a stepped clock, recording what it sends and drops.</summary>
internal sealed class BatcherRig
{
    public BatcherRig(BatcherSettings? settings = null)
    {
        // Copies the jobs at hand-over, so the record does not depend on the sequence the batcher
        // passed.
        Batcher = new Batcher<string>(HeartBeat, (jobs, done) => Sent.Add(new SentBatch([.. jobs], done)), settings, Time.UtcNow);
        Batcher.OnJobDropped += (_, e) => Dropped.Add(e);
    }

    public ManualHeartBeat HeartBeat { get; } = new();

    public ManualTimeProvider Time { get; } = new();

    public List<SentBatch> Sent { get; } = [];

    public List<JobDroppedEventArgs<string>> Dropped { get; } = [];

    public Batcher<string> Batcher { get; }

    public static string[] Jobs(int count, string prefix = "j") => [.. Enumerable.Range(0, count).Select(i => prefix + i)];

    public static BatcherSettings Settings(int maxQueuedJobs = 64000, int maxConcurrentBatches = 16, int maxBatchSize = 2000, float interval = 5, int maxRetries = 3, bool resetTimerOnNewBatch = false) =>
        new(maxQueuedJobs, maxConcurrentBatches, maxBatchSize, interval, maxRetries, resetTimerOnNewBatch);

    public void Tick(double afterSeconds = 0)
    {
        // The clock moves before the pump, so the pass already sees the new time.
        Time.Advance(TimeSpan.FromSeconds(afterSeconds));
        HeartBeat.Pump();
    }

    /// <summary>Sends and finishes one job, so the interval runs from now.</summary>
    public void SendOne()
    {
        Batcher.Add("warm-up");
        Batcher.SendBatchImmediately();
        Sent[^1].Done(BatchRetryType.None);
        // Clears the record so that a test's own batches start at index 0.
        Sent.Clear();
    }

    public string Drops(JobDroppedCause cause) =>
        string.Join(",", Dropped.Where(d => d.Cause == cause).Select(d => d.Job));
}

internal sealed record SentBatch(string[] Jobs, Action<BatchRetryType> Done);
