/*
 * Checks TaskLock, which starts queued operations one at a time in the order of the Lock calls and
 * hands each caller the outcome of its own operation. The single-threaded tests hold the lock with
 * an unfinished TaskCompletionSource, queue more work behind it and then complete the source, so
 * the queue drains inside SetResult. The last test runs two queueing threads against a worker that
 * finishes operations, and looks for overlaps, lost work and changed order.
 */
using System.Collections.Concurrent;
using Quorvel.Core.Tasks;

namespace Kit.Tests.Runtime.Tasks;

public class TaskLockTests
{
    /// <summary>
    /// Upper bound on waits in the threaded test, so that a stuck queue fails instead of hanging.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    [Fact]
    public void Operations_start_one_after_another_and_finish_in_order()
    {
        var taskLock = new TaskLock();
        var pending = new[] { new TaskCompletionSource<int>(), new TaskCompletionSource<int>(), new TaskCompletionSource<int>() };
        var started = new List<int>();
        var finished = new List<int>();
        // ToArray makes the lazy query run here, which queues all three operations in index order
        // before anything is asserted.
        var results = Enumerable.Range(0, 3).Select(i => taskLock.Lock(() =>
        {
            started.Add(i);
            return pending[i].Task;
        })).ToArray();
        // Synchronous continuations record each finish inside SetResult; on pool threads the
        // records could come late or out of order.
        foreach (var (result, i) in results.Select((r, i) => (r, i)))
            result.ContinueWith(_ => finished.Add(i), TaskContinuationOptions.ExecuteSynchronously);

        Assert.Equal([0], started);
        pending[0].SetResult(10);
        Assert.Equal([0, 1], started);
        pending[1].SetResult(11);
        pending[2].SetResult(12);

        Assert.Equal([0, 1, 2], started);
        Assert.Equal([0, 1, 2], finished);
        Assert.Equal([10, 11, 12], results.Select(r => r.Result));
    }

    public static TheoryData<string> Failures => ["fault", "cancel", "throw", "no task"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_operation_reaches_its_caller_and_the_next_still_starts(string failure)
    {
        var taskLock = new TaskLock();
        var gate = new TaskCompletionSource<bool>();
        var boom = new InvalidOperationException("boom");
        // Keeps the lock busy, so the failing operation is started later from the queue and not by
        // its own Lock call.
        var first = taskLock.Lock(() => gate.Task);
        // The operation fails in one of four ways: a faulted task, a canceled task, an exception
        // before any task exists, or null in place of a task.
        var failed = taskLock.Lock(() => failure switch
        {
            "fault" => Task.FromException(boom),
            "cancel" => Task.FromCanceled(new CancellationToken(true)),
            "throw" => throw boom,
            _ => null!,
        });
        var nextRan = false;
        var next = taskLock.Lock(() =>
        {
            nextRan = true;
            return Task.CompletedTask;
        });

        gate.SetResult(true);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(nextRan);
        Assert.True(next.IsCompletedSuccessfully);
        switch (failure)
        {
            case "cancel":
                Assert.True(failed.IsCanceled);
                break;
            case "no task":
                // There is no exception from the operation here, so the lock has to supply its
                // own.
                Assert.IsType<InvalidOperationException>(failed.Exception!.InnerException);
                break;
            default:
                Assert.Same(boom, failed.Exception!.InnerException);
                break;
        }
    }

    [Fact]
    public async Task An_operation_that_finishes_at_once_leaves_the_lock_free()
    {
        var taskLock = new TaskLock();

        var first = taskLock.Lock(() => Task.FromResult("done"));
        var secondRan = false;
        _ = taskLock.Lock(() =>
        {
            secondRan = true;
            return Task.CompletedTask;
        });

        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal("done", await first);
        Assert.True(secondRan);
    }

    [Fact]
    public void A_long_backlog_of_quick_operations_does_not_exhaust_the_stack()
    {
        var taskLock = new TaskLock();
        var gate = new TaskCompletionSource<bool>();
        // Nothing behind this gate can start, so the full 200,000 operations pile up first.
        taskLock.Lock(() => gate.Task);
        var count = 0;
        var last = Task.CompletedTask;
        for (var i = 0; i < 200_000; i++)
            last = taskLock.Lock(() => Task.FromResult(++count));

        // Drains the whole backlog on this thread. If each finished operation started the next one
        // in a nested call, the stack would overflow and end the test process.
        gate.SetResult(true);

        Assert.True(last.IsCompletedSuccessfully);
        Assert.Equal(200_000, count);
    }

    [Fact]
    public async Task Two_threads_queueing_while_a_third_finishes_the_work_keep_order_and_never_overlap()
    {
        const int perThread = 20_000;
        var taskLock = new TaskLock();
        using var toFinish = new BlockingCollection<(TaskCompletionSource<int> Source, int Id)>();
        // Operations begun and not yet finished. It is raised on entry and lowered just before the
        // operation's task completes, so a value other than 1 after raising it means an overlap.
        var running = 0;
        var overlaps = 0;
        var startOrder = new ConcurrentQueue<int>();

        // The worker finishes each operation on its own thread, as the log flush does.
        var worker = new Thread(() =>
        {
            foreach (var (source, id) in toFinish.GetConsumingEnumerable())
            {
                // Must come before SetResult, which may start the next operation inline; that one
                // would otherwise see 2 and count a false overlap.
                Interlocked.Decrement(ref running);
                source.SetResult(id);
            }
        });
        worker.Start();

        Task<int> Operation(int id) => taskLock.Lock(() =>
        {
            if (Interlocked.Increment(ref running) != 1)
                Interlocked.Increment(ref overlaps);
            startOrder.Enqueue(id);
            var source = new TaskCompletionSource<int>();
            // Every third operation finishes at once, the rest on the worker.
            if (id % 3 == 0)
            {
                Interlocked.Decrement(ref running);
                source.SetResult(id);
            }
            else
            {
                toFinish.Add((source, id));
            }

            return source.Task;
        });

        var results = new Task<int>[2][];
        // Releases both callers together, so that their Lock calls really compete.
        using var barrier = new Barrier(2);
        var callers = Enumerable.Range(0, 2).Select(thread => new Thread(() =>
        {
            barrier.SignalAndWait();
            var own = results[thread] = new Task<int>[perThread];
            for (var i = 0; i < perThread; i++)
            {
                // Ids are unique across threads: thread 1 with i = 5 queues 20005, and dividing by
                // perThread gives the thread back.
                own[i] = Operation(thread * perThread + i);
                // Letting the queue run dry now and then races the worker's hand-over against new work.
                if (i % 64 == 63)
                    own[i].Wait(Guard);
            }
        })).ToList();
        callers.ForEach(t => t.Start());
        callers.ForEach(t => t.Join());

        var all = results.SelectMany(r => r).ToArray();
        try
        {
            // A lost or doubled operation would leave the rest waiting forever.
            await Task.WhenAll(all).WaitAsync(Guard);
        }
        finally
        {
            // Ends the worker's loop, even after a failure, so that Join can return. On the normal
            // path no operation is left that could still add to the collection.
            toFinish.CompleteAdding();
            worker.Join();
        }

        Assert.Equal(0, overlaps);
        // Thread 0's results come first, then thread 1's, so the position in the array equals the
        // id each operation has to return.
        Assert.Equal(all.Select((_, i) => i % (2 * perThread)), all.Select(t => t.Result));
        // How the two threads interleave is open; within one thread the operations must start in
        // the order they were queued.
        foreach (var thread in new[] { 0, 1 })
        {
            var own = startOrder.Where(id => id / perThread == thread).ToList();
            Assert.Equal(Enumerable.Range(thread * perThread, perThread), own);
        }
    }
}
