/*
 * Runs the tracking in two child processes over one data folder: the first sends to a refusing
 * address and is killed, the second finds its queue file and delivers to a working fake.
 * TrackProbe's output handlers fill the line lists, which the helpers here read under the same
 * lock. The first process must be gone before the second starts, since both use the same queue
 * files.
 */
using System.Diagnostics;
using Kit.Tests.Core;
using ServiceFake;

namespace Kit.Tests.Track.EndToEnd;

/// <summary>An event whose sends keep failing survives the process being killed, and the next run delivers it once.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackingRestartTests : IDisposable
{
    private readonly string dataPath = Directory.CreateTempSubdirectory("track-restart-").FullName;

    public void Dispose() => Directory.Delete(dataPath, recursive: true);

    [Fact]
    public void An_event_killed_before_its_sixth_failed_send_is_replayed_and_delivered_once()
    {
        // Looked up as bare digits in the queue lines, so it must not occur there inside another
        // number.
        const long marker = 918273645;
        var firstLines = new List<string>();
        using (var first = TrackProbe.Start(dataPath, FakeServer.RefusedUrl("/"), "track", marker, firstLines))
        {
            WaitFor(() => Count(firstLines, "flush failed") >= 2, first, firstLines);

            // The failed send's store again and file delete are a few microseconds of file work; give them their moment.
            Thread.Sleep(200);
            // A sixth failed send would give the event up, leaving nothing to replay.
            Assert.True(Count(firstLines, "flush failed") < 6);
            first.Kill(entireProcessTree: true);
            // Kill does not wait for the end; without this the queue could be read, or the next
            // run started, while the process is still going down.
            first.WaitForExit();
        }

        var queue = TrackStack.NormalQueueDirectory(dataPath);
        Assert.Single(QueueFiles.Lines(queue), line => line.Contains(marker.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        using var fake = FakeServer.Start().RouteTracking();
        var secondLines = new List<string>();
        using (var second = TrackProbe.Start(dataPath, fake.Url("/"), "deliver", 0, secondLines))
        {
            // The probe gives up by itself after 60 seconds with exit code 3. The limit of 90
            // leaves room for start-up, so a run that delivers nothing normally shows in the exit
            // code check below.
            Assert.True(second.WaitForExit(90_000), "the second run did not end: " + string.Join(" | ", Snapshot(secondLines)));
            Assert.True(second.ExitCode == 0, "the second run failed: " + string.Join(" | ", Snapshot(secondLines)));
        }

        var records = fake.ReceivedRecords();
        Assert.Single(records, record => record.Contains("\"value\":" + marker, StringComparison.Ordinal));
        Assert.Equal(records.Count, records.Distinct(StringComparer.Ordinal).Count());
        Assert.DoesNotContain(QueueFiles.Lines(queue), line => line.Contains(marker.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    private static int Count(List<string> lines, string text)
    {
        lock (lines)
        {
            return lines.Count(line => line == text);
        }
    }

    private static string[] Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }

    private static void WaitFor(Func<bool> done, Process process, List<string> lines)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // A run that has exited cannot make further progress, so this fails at once with its
            // output instead of waiting out the limit.
            if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(90))
            {
                throw new TimeoutException("The run did not get there: " + string.Join(" | ", Snapshot(lines)));
            }

            Thread.Sleep(20);
        }
    }
}
