/*
 * Checks that a full SingleThreadDispatcher warns once per overflow and not once per dropped
 * action. The log sink is process-wide, so the class joins a shared test collection and clears the
 * sink in Dispose.
 */
using Platform.Diagnostics;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Dispatch;

[Collection(ProcessWideStateCollection.Name)]
public sealed class SingleThreadDispatcherLogTests : IDisposable
{
    private readonly List<EngineLogEntry> entries = [];

    public SingleThreadDispatcherLogTests()
    {
        EngineLog.Sink = entry =>
        {
            // Entries may arrive from a thread other than the test's.
            lock (entries)
            {
                entries.Add(entry);
            }
        };
    }

    public void Dispose() => EngineLog.Sink = null!;

    [Fact]
    public void Dropping_work_at_the_bound_is_logged_once_per_overflow()
    {
        var dispatcher = new SingleThreadDispatcher(maxQueueSize: 1);

        Overflow(dispatcher);
        Overflow(dispatcher);

        var warnings = entries.Where(e => e.Type == EngineLogType.Warning && e.Message.Contains("queue full at 1 pending")).ToList();
        Assert.Equal(2, warnings.Count);
    }

    private static void Overflow(SingleThreadDispatcher dispatcher)
    {
        // The gated action fills the single place, so both empty actions are dropped with one
        // warning. Waiting at the end empties the queue, so the next call is a new overflow.
        using var gate = new ManualResetEventSlim();
        dispatcher.Invoke(() => gate.Wait(TimeSpan.FromSeconds(30)));
        dispatcher.Invoke(() => { });
        dispatcher.Invoke(() => { });
        gate.Set();
        dispatcher.WaitToFinish();
    }
}
