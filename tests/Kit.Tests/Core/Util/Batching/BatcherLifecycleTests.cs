/*
 * Checks the batcher's edges rather than its normal sending: changing limits at run time, null or
 * slow input, disposal, construction without collaborators, and draining. Limits live in the
 * BatcherSettings object handed to the constructor, which is why a test can read a setter's effect
 * from there. After Dispose, or when heartbeat and runner are null, calls must still be accepted
 * but have no effect.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Batching;

public class BatcherLifecycleTests
{
    [Fact]
    public void Limit_setters_write_valid_values_into_the_shared_settings_and_refuse_the_rest()
    {
        var settings = BatcherRig.Settings();
        var rig = new BatcherRig(settings);

        // Each value here lies just below its allowed range and is ignored without an exception,
        // so the assertion finds the rig's defaults unchanged.
        rig.Batcher.MaxBatchSize = 0;
        rig.Batcher.MaxQueuedJobs = -1;
        rig.Batcher.MaxConcurrentBatches = 0;
        rig.Batcher.MaxRetries = -1;
        rig.Batcher.IntervalTimeSpan = TimeSpan.FromSeconds(-1);
        Assert.Equal((2000, 64000, 16, 3, TimeSpan.FromSeconds(5)), (settings.MaxBatchSize, settings.MaxQueuedJobs, settings.MaxConcurrentBatches, settings.MaxRetries, settings.IntervalTimeSpan));

        rig.Batcher.MaxBatchSize = 7;
        // Zero is valid for retries and for the interval, though it was refused for the batch size
        // above.
        rig.Batcher.MaxRetries = 0;
        rig.Batcher.IntervalTimeSpan = TimeSpan.Zero;
        Assert.Equal((7, 0, TimeSpan.Zero), (settings.MaxBatchSize, settings.MaxRetries, settings.IntervalTimeSpan));
    }

    [Fact]
    public void Settings_round_float_seconds_to_milliseconds()
    {
        // The float 0.1 is slightly more than a tenth once widened to double. Rounding brings it
        // to exactly 100 ms.
        Assert.Equal(TimeSpan.FromMilliseconds(100), BatcherRig.Settings(interval: 0.1f).IntervalTimeSpan);
    }

    [Fact]
    public void Adding_no_sequence_changes_nothing()
    {
        var rig = new BatcherRig();

        // The cast selects the sequence overload; a bare null could also mean a single job.
        rig.Batcher.Add((IEnumerable<string>?)null);
        rig.Tick();

        Assert.Equal(0, rig.Batcher.QueuedJobs);
        Assert.Empty(rig.Sent);
    }

    [Fact]
    public void A_tick_during_a_list_add_forms_no_batch()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxBatchSize: 2));

        rig.Batcher.Add(Adding());
        rig.Tick();

        Assert.Equal([["a", "b"], ["c"]], rig.Sent.Select(b => b.Jobs));

        IEnumerable<string> Adding()
        {
            yield return "a";
            yield return "b";
            // Runs while Add is still enumerating. Two jobs have been yielded and would fill a
            // batch of 2, but the batcher must wait until the list is complete.
            rig.Tick();
            Assert.Empty(rig.Sent);
            yield return "c";
        }
    }

    [Fact]
    public void After_dispose_nothing_is_sent_and_late_callbacks_drop_counted_retries_and_let_uncounted_go()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxBatchSize: 1));
        rig.Batcher.Add(["a", "b", "c"]);
        // Sends three batches of one job, all still unanswered when the batcher is disposed.
        rig.Tick();
        rig.Batcher.Dispose();
        rig.Batcher.Dispose();

        // Nothing can be requeued any more. A counted retry is therefore dropped as
        // MaxRetriesReached on its first report, despite a limit of 3, while the uncounted one
        // disappears without an event.
        rig.Sent[0].Done(BatchRetryType.CountedRetry);
        rig.Sent[1].Done(BatchRetryType.UncountedRetry);
        rig.Batcher.Add("d");
        rig.Batcher.SendBatchImmediately();
        rig.Tick(60);

        Assert.Equal(3, rig.Sent.Count);
        Assert.Equal("a", rig.Drops(JobDroppedCause.MaxRetriesReached));
        Assert.Single(rig.Dropped);
        Assert.Equal((0, 0, 0), (rig.Batcher.QueuedJobs, rig.Batcher.MaxBatchSize, rig.Batcher.MaxRetries));
        Assert.Empty(rig.Batcher.DrainBatches());
    }

    [Fact]
    public void Without_a_heartbeat_or_runner_the_batcher_stays_inert()
    {
        // The cast tells the constructor overloads apart, which take different delegate types.
        var batcher = new Batcher<string>(null!, (RunJobRetryTypeDelegate<string>)null!, null);

        batcher.Add("a");
        batcher.SendBatchImmediately();
        batcher.MaxBatchSize = 5;

        Assert.Equal((0, 0), (batcher.QueuedJobs, batcher.MaxBatchSize));
    }

    [Fact]
    public void Drain_takes_waiting_jobs_in_batches_past_the_runner()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxBatchSize: 2));
        rig.Batcher.Add(BatcherRig.Jobs(5));

        // Copies each batch as it is drained: five jobs at size 2 come out as 2, 2 and 1.
        var drained = rig.Batcher.DrainBatches().Select(b => b.ToArray()).ToList();

        Assert.Equal([["j0", "j1"], ["j2", "j3"], ["j4"]], drained);
        Assert.Empty(rig.Sent);
        Assert.Equal(0, rig.Batcher.QueuedJobs);
    }
}
