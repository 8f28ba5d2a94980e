/*
 * Covers the ways a job can leave the batcher without being delivered: queue overflow, used-up
 * retries and cancellation by the OnBeforeBatch hook. Most tests drive a BatcherRig, whose Tick
 * moves the clock and pumps the heartbeat, then answer the recorded batches through Done. The last
 * one builds its batchers directly, to reach the constructors that take simpler callbacks.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Batching;

public class BatcherDropTests
{
    [Fact]
    public void A_full_queue_drops_the_oldest_job_and_keeps_the_new_one()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxQueuedJobs: 3));

        rig.Batcher.Add(["a", "b", "c", "d"]);
        rig.Tick();

        // Four jobs meet a limit of 3, so "a" at the head makes room for "d".
        Assert.Equal("a", rig.Drops(JobDroppedCause.QueueSizeExceeded));
        Assert.Null(rig.Dropped[0].CancelReason);
        Assert.Equal(["b", "c", "d"], rig.Sent[0].Jobs);
    }

    /// <summary>
    /// The first hand-over is not a retry: a limit of 3 gives 1 + 3 = 4 hand-overs, and a limit of
    /// 0 gives one.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 1)]
    public void Counted_retries_hand_a_failing_job_to_the_runner_max_retries_plus_one_times_then_drop_it(int maxRetries, int handedOver)
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxRetries: maxRetries));
        rig.Batcher.Add("a");

        for (var i = 0; i < 10; i++)
        {
            rig.Tick(5);
            // After the drop no further batch appears, so the remaining rounds have no Sent[i] to
            // answer.
            if (rig.Sent.Count > i)
            {
                rig.Sent[i].Done(BatchRetryType.CountedRetry);
            }
        }

        Assert.Equal(handedOver, rig.Sent.Count);
        Assert.Equal("a", rig.Drops(JobDroppedCause.MaxRetriesReached));
        Assert.Equal(0, rig.Batcher.QueuedJobs);
    }

    [Fact]
    public void Uncounted_retries_requeue_at_the_tail_without_limit()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxRetries: 0));
        rig.Batcher.Add("a");

        for (var i = 0; i < 10; i++)
        {
            rig.Tick(5);
            rig.Sent[i].Done(BatchRetryType.UncountedRetry);
        }

        // The tenth report has already put "a" back in the queue, so "b" lines up behind it and
        // both leave in one batch.
        rig.Batcher.Add("b");
        Assert.Empty(rig.Dropped);
        rig.Tick(5);
        Assert.Equal(["a", "b"], rig.Sent[^1].Jobs);
    }

    [Fact]
    public void Canceled_jobs_never_reach_the_runner_and_the_interval_restarts_when_all_are_canceled()
    {
        var rig = new BatcherRig();
        rig.Batcher.OnBeforeBatch += (_, e) =>
        {
            foreach (var job in e.Jobs.Where(j => j.Job != "keep"))
            {
                job.IsCanceled = true;
                job.CancelReason = "flood " + job.Job;
            }
        };

        rig.Batcher.Add(["a", "b"]);
        rig.Tick();
        Assert.Empty(rig.Sent);
        Assert.Equal(["flood a", "flood b"], rig.Dropped.Select(d => d.CancelReason));
        Assert.Equal("a,b", rig.Drops(JobDroppedCause.Canceled));

        rig.Batcher.Add(["c", "keep"]);
        // A fresh batcher would send at once. Having to wait the full 5 seconds, 4.9 + 0.1, shows
        // that the fully canceled pass restarted the interval.
        rig.Tick(4.9);
        Assert.Empty(rig.Sent);
        rig.Tick(0.1);
        Assert.Equal(["keep"], Assert.Single(rig.Sent).Jobs);
    }

    [Fact]
    public void The_simpler_runner_forms_map_to_counted_retry_and_done()
    {
        var heartBeat = new ManualHeartBeat();
        var handed = 0;
        var dropped = new List<JobDroppedCause>();
        // Reporting true asks for a counted retry. With maxRetries 1 the job is handed over twice
        // and then dropped, which adds 2 to handed; the plain runner adds 100 once, making 102.
        var retrying = new Batcher<string>(heartBeat, (IEnumerable<string> _, Action<bool> done) => { handed++; done(true); }, BatcherRig.Settings(interval: 0, maxRetries: 1));
        var plain = new Batcher<string>(heartBeat, (IEnumerable<string> _, Action done) => { handed += 100; done(); }, BatcherRig.Settings(interval: 0));
        retrying.OnJobDropped += (_, e) => dropped.Add(e.Cause);

        retrying.Add("a");
        plain.Add("b");
        for (var i = 0; i < 5; i++)
        {
            heartBeat.Pump();
        }

        Assert.Equal(102, handed);
        Assert.Equal([JobDroppedCause.MaxRetriesReached], dropped);
        Assert.Equal(0, plain.QueuedJobs);
    }
}
