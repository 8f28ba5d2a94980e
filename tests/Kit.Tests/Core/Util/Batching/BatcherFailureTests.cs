/*
 * Makes hooks, runners and drop handlers throw, or report twice, and checks that the batcher loses
 * no job and keeps its count of running batches right. A typical test provokes the failure once,
 * then ticks again and looks at what is sent next. Several use maxConcurrentBatches 1, because a
 * single slot that stayed taken would block every later batch and so make the test fail.
 */
using Kit.Tests.Support;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Batching;

public class BatcherFailureTests
{
    private readonly ManualHeartBeat heartBeat = new();
    private readonly ManualTimeProvider time = new();

    [Fact]
    public void A_throwing_hook_ends_the_pass_and_its_jobs_go_back_ahead_of_the_rest()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxBatchSize: 2));
        var fail = true;
        rig.Batcher.OnBeforeBatch += (_, _) =>
        {
            // The flag lets the hook fail on its first call and pass afterwards, so the next tick
            // can show where the jobs went.
            if (fail)
            {
                fail = false;
                rig.Batcher.Add("newer");
                throw new InvalidOperationException("hook fails");
            }
        };
        rig.Batcher.Add(["a", "b", "c"]);

        // Calling Update directly lets the test catch the exception from the pass itself. "a" and
        // "b" had been taken out and "newer" was added meanwhile, yet the two return to the front,
        // ahead of "c" and "newer".
        Assert.Throws<InvalidOperationException>(rig.Batcher.Update);
        rig.Tick(5);

        Assert.Equal([["a", "b"], ["c", "newer"]], rig.Sent.Select(b => b.Jobs));
    }

    [Fact]
    public void Jobs_a_throwing_hook_canceled_first_are_reported_dropped_and_the_others_kept()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxBatchSize: 3));
        var fail = true;
        rig.Batcher.OnBeforeBatch += (_, e) =>
        {
            if (fail)
            {
                fail = false;
                // The cancel mark is set before the throw and must still count: "a" is reported
                // dropped with its reason, while "b" and "c" are sent by the next tick.
                e.Jobs[0].IsCanceled = true;
                e.Jobs[0].CancelReason = "flood";
                throw new InvalidOperationException("hook fails");
            }
        };
        rig.Batcher.Add(["a", "b", "c"]);

        Assert.Throws<InvalidOperationException>(rig.Batcher.Update);
        rig.Tick(5);

        var dropped = Assert.Single(rig.Dropped);
        Assert.Equal(("a", JobDroppedCause.Canceled, "flood"), (dropped.Job, dropped.Cause, dropped.CancelReason));
        Assert.Equal([["b", "c"]], rig.Sent.Select(b => b.Jobs));
    }

    [Fact]
    public void A_runner_that_throws_before_reporting_loses_no_job_and_leaks_no_running_slot()
    {
        var calls = 0;
        var delivered = new List<string>();
        var batcher = new Batcher<string>(
            heartBeat,
            (jobs, done) =>
            {
                // Throws on the first call without touching done, so the batcher itself has to
                // take the jobs back and free the slot.
                if (calls++ == 0)
                {
                    throw new InvalidOperationException("runner fails");
                }

                delivered.AddRange(jobs);
                done(BatchRetryType.None);
            },
            BatcherRig.Settings(maxConcurrentBatches: 1, interval: 0),
            time.UtcNow);
        batcher.Add("a");

        Assert.Throws<InvalidOperationException>(batcher.Update);
        // The one allowed slot must be free again here, or "a" would not be delivered.
        heartBeat.Pump();

        Assert.Equal(["a"], delivered);
    }

    [Fact]
    public void A_second_report_of_one_batch_is_ignored()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxConcurrentBatches: 1, maxRetries: 5));
        rig.Batcher.Add("a");
        rig.Tick();

        rig.Sent[0].Done(BatchRetryType.CountedRetry);
        // The first report has settled the batch. If this one counted too, "a" would be queued
        // twice and show up twice in the next batch.
        rig.Sent[0].Done(BatchRetryType.CountedRetry);
        rig.Sent[0].Done(BatchRetryType.None);
        rig.Tick(5);

        Assert.Equal(["a"], Assert.Single(rig.Sent.Skip(1)).Jobs);
        rig.Sent[1].Done(BatchRetryType.None);
        // Sending "b" afterwards shows that the ignored reports did not upset the slot count.
        rig.Batcher.Add("b");
        rig.Tick(5);
        Assert.Equal(["b"], rig.Sent[2].Jobs);
    }

    [Fact]
    public void A_throwing_drop_handler_reaches_the_reporter_and_still_frees_the_running_slot()
    {
        var rig = new BatcherRig(BatcherRig.Settings(maxConcurrentBatches: 1, maxRetries: 0));
        // With maxRetries 0 the first counted retry drops the job, so this handler runs inside
        // Done and its exception surfaces there.
        rig.Batcher.OnJobDropped += (_, _) => throw new InvalidOperationException("handler fails");
        rig.Batcher.Add("a");
        rig.Tick();

        Assert.Throws<InvalidOperationException>(() => rig.Sent[0].Done(BatchRetryType.CountedRetry));
        rig.Batcher.Add("b");
        rig.Tick(5);

        Assert.Equal(["b"], rig.Sent[1].Jobs);
    }
}
