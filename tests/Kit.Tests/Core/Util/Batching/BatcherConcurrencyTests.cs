/*
 * Stress-tests the batcher with three kinds of work running at once: adder tasks queue jobs, the
 * test thread pumps the heartbeat, and a reporter task answers the batches. The runner merely puts
 * each batch into pending, from which the reporter takes it. Both delivery and the drop event
 * write to outcomes, so every job must end there with a count of exactly 1.
 */
using System.Collections.Concurrent;
using Kit.Tests.Support;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Batching;

public class BatcherConcurrencyTests
{
    private const int Adders = 8;
    private const int JobsPerAdder = 5000;

    [Fact]
    public async Task Jobs_added_from_many_threads_while_ticks_send_are_each_delivered_once_or_reported_dropped()
    {
        var heartBeat = new ManualHeartBeat();
        var time = new ManualTimeProvider();
        var outcomes = new ConcurrentDictionary<int, int>();
        var pending = new BlockingCollection<(int[] Jobs, Action<BatchRetryType> Done)>();
        // A queue limit of 2000 against 40000 jobs leaves room for overflow drops, and interval 0
        // lets ticks send although the clock is never advanced.
        var batcher = new Batcher<int>(
            heartBeat,
            (jobs, done) => pending.Add(([.. jobs], done)),
            new BatcherSettings(maxQueuedJobs: 2000, maxConcurrentBatches: 4, maxBatchSize: 300, interval: 0, maxRetries: 1, resetTimerOnNewBatch: false),
            time.UtcNow);
        batcher.OnJobDropped += (_, e) => outcomes.AddOrUpdate(e.Job, 1, (_, n) => n + 1);

        // Runners report back from their own thread; every third batch fails once, some not counted.
        var reporter = Task.Run(() =>
        {
            var n = 0;
            foreach (var (jobs, done) in pending.GetConsumingEnumerable())
            {
                // Batches cycle through counted retry, uncounted retry and success, but a retry is
                // reported just when the batch holds a multiple of 7. Such a batch records no
                // outcome, since its jobs go back to the batcher.
                var kind = (n++ % 3) switch { 0 => BatchRetryType.CountedRetry, 1 => BatchRetryType.UncountedRetry, _ => BatchRetryType.None };
                if (kind != BatchRetryType.None && jobs.Any(j => j % 7 == 0))
                {
                    done(kind);
                    continue;
                }

                foreach (var job in jobs)
                {
                    outcomes.AddOrUpdate(job, 1, (_, c) => c + 1);
                }

                done(BatchRetryType.None);
            }
        });

        var adders = Enumerable.Range(0, Adders).Select(a => Task.Run(() =>
        {
            for (var i = 0; i < JobsPerAdder; i++)
            {
                // Gives each job a number of its own: adder 2 at i = 3 adds 10003.
                var job = a * JobsPerAdder + i;
                if (i % 50 == 0)
                {
                    batcher.Add([job]);
                }
                else
                {
                    batcher.Add(job);
                }
            }
        })).ToArray();

        while (!Task.WhenAll(adders).IsCompleted)
        {
            heartBeat.Pump();
        }

        // Drain: tick until every job has an outcome; bounded so a lost job fails the test instead of hanging it.
        for (var round = 0; round < 200_000 && outcomes.Count < Adders * JobsPerAdder; round++)
        {
            heartBeat.Pump();
            Thread.Yield();
        }

        // Ends the reporter's loop once pending is empty. Without it the await below would never
        // finish.
        pending.CompleteAdding();
        await reporter;

        Assert.Equal(Adders * JobsPerAdder, outcomes.Count);
        Assert.All(outcomes, o => Assert.Equal(1, o.Value));
        Assert.Equal(0, batcher.QueuedJobs);
    }
}
