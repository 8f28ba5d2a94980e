/*
 * Compares the exact texts and order of failed preconditions, and the warnings logged for lines,
 * jobs and writes a store gave up. The constructor points the process-wide precondition callback
 * and log sink at this instance's lists, and Dispose takes them away again. Because those hooks
 * are shared, the class belongs to the collection for process-wide state.
 */
using Kit.Tests.Core;
using Platform.Diagnostics;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

/// <summary>The checks' texts and the reports of what a store could not keep.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class JobStorageReportTests : IDisposable
{
    private readonly List<string> failedChecks = [];
    private readonly List<string> warnings = [];

    public JobStorageReportTests()
    {
        Preconditions.EnablePreconditionFailCallback(text =>
        {
            // Stores also work on an I/O thread, so a report may arrive while the test thread is
            // adding one.
            lock (failedChecks)
            {
                failedChecks.Add(text);
            }
        });
        EngineLog.Sink = entry =>
        {
            lock (warnings)
            {
                warnings.Add(entry.Message);
            }
        };
    }

    public void Dispose()
    {
        // Left in place, the hooks would go on filling this instance's lists from later tests.
        Preconditions.DisablePreconditionFailCallback();
        EngineLog.Sink = null!;
    }

    [Fact]
    public void A_file_store_reports_each_failed_check()
    {
        using var rig = new StoreRig(onDisk: false);
        // The constructor reports its five bad arguments and still returns an object. The check
        // named "path" belongs to the third argument, the root folder, since the second is valid
        // here.
        var broken = new FileJobStorage<TextJob>(null!, StoreRig.JobPath, "", "", null!, null!);
        Assert.Equal(0, broken.BeginBatch());

        var store = rig.Open(subscribe: false);
        // One call gives two reports, for the null job and for the store whose Init was refused
        // for want of a subscriber.
        store.Store(null!);
        store.EndBatch(0);

        Assert.Equal(
        [
            "Precondition Failed! Object is null when it's supposed to be not null. mainThreadDispatcher",
            "Precondition Failed! Statement is not true. !string.IsNullOrEmpty(path)",
            "Precondition Failed! Statement is not true. !string.IsNullOrEmpty(fileName)",
            "Precondition Failed! Object is null when it's supposed to be not null. batcherSettings",
            "Precondition Failed! Object is null when it's supposed to be not null. serializer",
            "Precondition Failed! Statement is not true. initialized && !disposed",
            "Precondition Failed! Object is null when it's supposed to be not null. OnJobLoaded",
            "Precondition Failed! Statement is not true. !job.Equals(default(TJob))",
            "Precondition Failed! Statement is not true. initialized && !disposed",
            "Precondition Failed! Statement is not true. initialized && !disposed",
        ], failedChecks);
    }

    [Fact]
    public void A_preference_store_reports_each_failed_check()
    {
        var prefs = new InMemoryPreferences();
        var store = new PreferencesJobStorage<TextJob>(prefs, new BatcherSettings(10, 3, 10, 5, 3, false), "P_", new TextJobSerializer());

        // A refused Init leaves the store uninitialized, so the next three calls each fail under
        // their own method name. With a handler attached Init succeeds silently, and the repeat
        // after it gives the last report.
        store.Init();
        store.Store(new TextJob("a,1"));
        store.BeginBatch();
        store.EndBatch(0);
        store.OnJobLoaded += (_, _) => { };
        store.Init();
        store.Init();

        Assert.Equal(
        [
            "Precondition Failed! Object is null when it's supposed to be not null. OnJobLoaded",
            "Precondition Failed! Statement is not true. Store: initialized && !disposed",
            "Precondition Failed! Statement is not true. BeginBatch: initialized && !disposed",
            "Precondition Failed! Statement is not true. EndBatch: initialized && !disposed",
            "Precondition Failed! Statement is not true. !initialized && !disposed",
        ], failedChecks);
    }

    [Fact]
    public void Skipped_lines_refused_jobs_and_dropped_writes_are_reported_with_their_reasons()
    {
        using var rig = new StoreRig(onDisk: false, maxQueuedJobs: 2);
        var nl = Environment.NewLine;
        rig.WriteRaw("Jobs1.txt", $"a,1{nl}ab{nl}b,2{nl}cut,3");
        var io = new SingleThreadDispatcher(10);
        var store = rig.Open(io: io);
        rig.Settle();
        store.Store(new TextJob("line\nbreak,1"));
        rig.Settle();
        using var gate = new ManualResetEventSlim();
        // With the I/O thread held, two writes fill the queue and the third is dropped. The
        // earlier job with the line break was refused, not dropped, so the count ends at 1.
        io.Invoke(() => gate.Wait(TimeSpan.FromSeconds(30)));
        store.Store(new TextJob("kept,1"));
        store.Store(new TextJob("kept,2"));
        store.Store(new TextJob("dropped,3"));
        // Released before Dispose, which has to wait for the queued writes.
        gate.Set();
        store.Dispose();

        Assert.Equal(["b,2"], rig.Loaded);
        var reports = string.Join("\n", warnings);
        Assert.Contains("1 of 2 lines skipped, the first at line #2: Serialized string is too short", reports);
        Assert.Contains("the last line ends without a line end", reports);
        Assert.Contains("a job is not stored: Serialized string contains a line break with code 10 at position 4", reports);
        Assert.Contains("I/O queue full at 2 pending writes", reports);
        Assert.Equal(1, store.DroppedCount);
    }
}
