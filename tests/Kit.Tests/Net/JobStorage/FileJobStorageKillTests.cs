/*
 * Tests the job store against sudden process death, using a child that runs this same test
 * assembly. RunAndKill starts the child, waits for its "ready" line, kills it after a delay and
 * reads from its output which jobs were written ("D" lines) and which batches had begun to end
 * ("E" lines). Replay then opens a store over the same folder and collects the jobs it loads. One
 * test replays after each kill and hands the outcome to Check; the other kills five generations
 * over one folder and replays once at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

/// <summary>
/// A child process stores jobs and is killed at a random moment; a store started over its folder then
/// replays what it left. Every job the child knew written, in a batch it had not begun to end, comes back
/// intact; each batch's jobs come back in the order they were stored; no cut-off line is delivered. Every
/// child ends itself after <see cref="JobStoreKillProbe.LifeTime"/> whatever the test does.
/// </summary>
public sealed class FileJobStorageKillTests
{
    private const int Rounds = 10;
    private const int JobsPerBatch = JobStoreKillProbe.JobsPerBatch;
    /// <summary>
    /// Bounds the wait for the child's start and, separately, the wait for its exit.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Killed_at_random_moments_every_line_written_before_the_kill_replays_intact_and_in_order()
    {
        // A fixed seed repeats the same child seeds and delays on each run, though where a kill
        // lands still depends on the machine's timing.
        var random = new Random(23);
        for (var round = 0; round < Rounds; round++)
        {
            var root = Directory.CreateTempSubdirectory("jobstore-kill-").FullName;
            try
            {
                var (lastWritten, ended) = RunAndKill(root, seed: random.Next(), killAfter: TimeSpan.FromMilliseconds(random.Next(20, 600)));
                var replayed = Replay(root);
                Check(round, lastWritten, ended, replayed);
            }
            finally
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    [Fact]
    public void Runs_killed_at_random_while_each_stores_its_replayed_jobs_again_lose_no_job_any_of_them_wrote()
    {
        var random = new Random(41);
        for (var round = 0; round < 2; round++)
        {
            var root = Directory.CreateTempSubdirectory("jobstore-generations-").FullName;
            try
            {
                var written = new List<long>();
                for (var generation = 1; generation <= 5; generation++)
                {
                    var (lastWritten, _) = RunAndKill(root, random.Next(), TimeSpan.FromMilliseconds(random.Next(20, 800)), generation);
                    // Counts each number from the generation's first up to the last one reported
                    // as written. If the child reported none, lastWritten is -1 and the loop adds
                    // nothing.
                    for (var number = generation * JobStoreKillProbe.GenerationSpan; number <= lastWritten; number++)
                    {
                        written.Add(number);
                    }
                }

                var replayed = Replay(root);
                var context = $"round {round}: {written.Count} written, {replayed.Count} replayed";
                Assert.All(replayed, job => Assert.True(job.IsIntact, $"{context}: job {job.Number} came back damaged"));
                // A set, because a job stored again by a later generation may come back more than
                // once; here only a missing job is a failure.
                var back = replayed.Select(job => job.Number).ToHashSet();
                Assert.All(written, number => Assert.True(back.Contains(number), $"{context}: job {number} was written and not replayed"));
                // The remainder is a job's position within its generation, so a number that no
                // generation stores fails here.
                Assert.All(back, number => Assert.InRange(number % JobStoreKillProbe.GenerationSpan, 0, JobStoreKillProbe.JobsPerGeneration - 1));
            }
            finally
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    private static (long LastWritten, HashSet<int> Ended) RunAndKill(string root, int seed, TimeSpan killAfter, int? generation = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The host gets the assembly as the program to run; the arguments after it are read by
        // position, so their order must match what the probe expects.
        start.ArgumentList.Add(typeof(KillJob).Assembly.Location);
        start.ArgumentList.Add(JobStoreKillProbe.Name);
        start.ArgumentList.Add(root);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        if (generation is { } g)
        {
            start.ArgumentList.Add(g.ToString(CultureInfo.InvariantCulture));
        }

        var lines = new List<string>();
        using var ready = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        // Runs on another thread than the test, hence the lock around lines. Null data marks the
        // end of the output.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (e.Data == "ready")
            {
                ready.Set();
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        // Read all along, since a child that fills an unread error pipe would block. The text also
        // explains a child that stopped early.
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(ready.Wait(Patience), "the child did not start storing");
            // Counted from "ready", so that a slow start of the runtime does not use up the delay.
            Thread.Sleep(killAfter);
            // A child that ended by itself was not killed while storing, so the round would prove
            // nothing.
            if (child.HasExited)
            {
                Assert.Fail("the child stopped on its own: " + errors.Result);
            }
        }
        finally
        {
            // In the finally block, so the child does not outlive a failed assertion and keep
            // writing to a folder about to be deleted.
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(Patience));
        }

        // Everything the child printed before it died has been read once the output ends.
        child.WaitForExit();
        // Remains -1 if no "D" line arrived; otherwise the last such line wins.
        long lastWritten = -1;
        var ended = new HashSet<int>();
        lock (lines)
        {
            foreach (var line in lines)
            {
                if (line.StartsWith("D ", StringComparison.Ordinal))
                {
                    lastWritten = long.Parse(line[2..], CultureInfo.InvariantCulture);
                }
                else if (line.StartsWith("E ", StringComparison.Ordinal))
                {
                    ended.Add(int.Parse(line[2..], CultureInfo.InvariantCulture));
                }
            }
        }

        return (lastWritten, ended);
    }

    private static List<KillJob> Replay(string root)
    {
        var replayed = new List<KillJob>();
        var store = new FileJobStorage<KillJob>(new ImmediateThreadDispatcher(), "jobs", root, "Jobs", JobStoreKillProbe.Settings(), new KillJobSerializer());
        // Attached before Init, so that jobs loaded during it are not missed.
        store.OnJobLoaded += (_, e) =>
        {
            lock (replayed)
            {
                replayed.Add(e.Job);
            }
        };
        store.Init();
        store.Dispose();
        return replayed;
    }

    private static void Check(int round, long lastWritten, HashSet<int> ended, List<KillJob> replayed)
    {
        var context = $"round {round}: written up to {lastWritten}, {replayed.Count} replayed";
        // Without a written job the later checks would pass on an empty list.
        Assert.True(lastWritten >= 0, context + ": the child wrote nothing before it was killed");
        Assert.All(replayed, job => Assert.True(job.IsIntact, $"{context}: job {job.Number} came back damaged"));
        // Batches follow from the numbers by whole division: with 10 jobs to a batch, job 23 would
        // belong to batch 2.
        Assert.All(replayed, job => Assert.Equal(job.Number / JobsPerBatch, job.Batch));

        foreach (var batch in replayed.GroupBy(job => job.Batch))
        {
            var numbers = batch.Select(job => job.Number).ToList();
            Assert.True(numbers.SequenceEqual(numbers.Order()), $"{context}: batch {batch.Key} came back out of order");
            // Needed beside the order check, which lets equal neighbours such as 4, 4, 5 pass.
            Assert.Equal(numbers.Count, numbers.Distinct().Count());
        }

        var back = replayed.Select(job => job.Number).ToHashSet();
        for (var number = 0L; number <= lastWritten; number++)
        {
            var batch = (int)(number / JobsPerBatch);
            // A batch that had begun to end may have lost its jobs rightly, so their absence is
            // accepted; those that do return still had to pass the checks above.
            if (!ended.Contains(batch))
            {
                Assert.True(back.Contains(number), $"{context}: job {number} of batch {batch} was written and not replayed");
            }
        }
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        // The running process is used only if it is dotnet itself, since a test runner may have
        // its own executable. Otherwise the bare name leaves the search to the system's path.
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
