/*
 * Pins down when a tick sends and how much. A pass is due when the interval has run out or the
 * queue holds a full batch, and the number of running batches caps it. Tests step the rig's clock
 * to just before a limit, expect silence, then step onto it. Those that need a running interval
 * call SendOne first, because a fresh batcher would send straight away.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Batching;

public class BatcherTimingTests
{
    [Fact]
    public void A_fresh_batcher_sends_the_first_job_at_the_first_tick()
    {
        var rig = new BatcherRig();

        rig.Batcher.Add("a");
        rig.Tick();

        Assert.Equal(["a"], Assert.Single(rig.Sent).Jobs);
        Assert.Equal(rig.Time.UtcNow(), rig.Batcher.TimeOfLastBatch);
    }

    [Fact]
    public void With_reset_on_new_batch_the_first_job_waits_a_full_interval()
    {
        var rig = new BatcherRig(BatcherRig.Settings(resetTimerOnNewBatch: true));

        rig.Batcher.Add("a");
        // The limit is inclusive: 4.999 seconds send nothing, and exactly 5 seconds do.
        rig.Tick(4.999);
        Assert.Empty(rig.Sent);
        rig.Tick(0.001);
        Assert.Single(rig.Sent);
    }

    [Fact]
    public void A_small_batch_waits_for_the_interval_since_the_last_batch()
    {
        var rig = new BatcherRig();
        rig.SendOne();

        rig.Batcher.Add("a");
        rig.Tick(4.9);
        Assert.Empty(rig.Sent);
        rig.Tick(0.1);
        Assert.Single(rig.Sent);
    }

    [Fact]
    public void A_full_queue_goes_at_once_and_4500_jobs_leave_as_2000_2000_500_in_one_tick()
    {
        var rig = new BatcherRig();
        rig.SendOne();

        rig.Batcher.Add(BatcherRig.Jobs(4500));
        rig.Tick();

        // 4500 jobs exceed the batch size of 2000, so the interval that SendOne started is not
        // waited for. The remaining 500 leave in the same pass although they fill no batch.
        Assert.Equal([2000, 2000, 500], rig.Sent.Select(b => b.Jobs.Length));
        Assert.Equal(BatcherRig.Jobs(4500), rig.Sent.SelectMany(b => b.Jobs));
        Assert.Equal(0, rig.Batcher.QueuedJobs);
    }

    [Fact]
    public void At_the_concurrency_limit_a_tick_sends_nothing_until_a_batch_reports_back()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxBatchSize: 1));
        rig.Batcher.Add(BatcherRig.Jobs(20));

        rig.Tick();
        Assert.Equal(16, rig.Sent.Count);
        // Sixteen batches of one job are out, the rig's default limit, and four jobs wait. Even 10
        // more seconds cannot send them while no slot is free.
        rig.Tick(10);
        Assert.Equal(16, rig.Sent.Count);

        rig.Sent[0].Done(BatchRetryType.None);
        rig.Tick();
        Assert.Equal(17, rig.Sent.Count);
        Assert.Equal(["j16"], rig.Sent[^1].Jobs);
    }

    [Fact]
    public void Pause_stops_ticks_and_send_immediately_still_sends_what_the_limit_allows()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxConcurrentBatches: 2, maxBatchSize: 2));
        rig.Batcher.Add(BatcherRig.Jobs(6));

        rig.Batcher.Pause();
        rig.Tick(60);
        Assert.Empty(rig.Sent);
        Assert.True(rig.Batcher.IsPaused);

        rig.Batcher.SendBatchImmediately();
        // Two slots of two jobs each let four of the six leave; "j4" and "j5" wait for a slot and
        // for Resume.
        Assert.Equal([["j0", "j1"], ["j2", "j3"]], rig.Sent.Select(b => b.Jobs));

        rig.Sent[0].Done(BatchRetryType.None);
        rig.Batcher.Resume();
        rig.Tick();
        Assert.Equal(["j4", "j5"], rig.Sent[^1].Jobs);
    }

    [Fact]
    public void Jobs_added_during_a_pass_queue_behind_the_jobs_left_over()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxConcurrentBatches: 1, maxBatchSize: 2));
        var added = 0;
        // Each pass adds one job after its batch was taken: "late0" queues behind "j2" and "j3",
        // "late1" behind "late0". The third pass can then send those two together.
        rig.Batcher.OnBeforeBatch += (_, _) => rig.Batcher.Add("late" + added++);
        rig.Batcher.Add(BatcherRig.Jobs(4));

        rig.Tick();
        rig.Sent[0].Done(BatchRetryType.None);
        rig.Tick(5);
        rig.Sent[1].Done(BatchRetryType.None);
        rig.Tick(5);

        Assert.Equal([["j0", "j1"], ["j2", "j3"], ["late0", "late1"]], rig.Sent.Select(b => b.Jobs));
    }
}
