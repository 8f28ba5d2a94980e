using System.Diagnostics;
using System.Globalization;
using Platform.Net;

namespace Kit.Tests.Track.EndToEnd;

/// <summary>
/// One run of the game's tracking in a child process ("dotnet Kit.Tests.dll track-run data url mode marker"),
/// so a test can kill it and start the next run. "track" tracks one count with the marker as value and runs
/// until killed; "track-many" does the same with <see cref="ManyCount"/> counts "many"; "deliver" tracks nothing, sends what the last run left and ends after its first delivered batch.
/// Every normal-priority batch outcome is one line on standard output.
/// </summary>
internal static class TrackProbe
{
    public const string Name = "track-run";

    /// <summary>How many counts "track-many" tracks.</summary>
    public const int ManyCount = 250;

    public static int Run(string[] args)
    {
        var dataPath = args[1];
        var url = args[2];
        var mode = args[3];
        var marker = long.Parse(args[4], CultureInfo.InvariantCulture);
        using var stack = new TrackStack(url, dataPath, () => NetworkReachability.ReachableViaLocalAreaNetwork, TimeSpan.FromMilliseconds(300));
        var delivered = false;
        stack.Service.OnBatchFlush += (_, e) =>
        {
            if (!e.IsHighPriority)
            {
                Console.WriteLine(e.Success ? "flush ok" : "flush failed");
                delivered |= e.Success;
            }
        };

        if (mode == "track")
        {
            stack.Service.LogCount("games", marker);
            Console.WriteLine("tracked");
        }
        else if (mode == "track-many")
        {
            // More than two uuids' worth of records, each its own value from the marker on.
            for (var i = 0; i < ManyCount; i++)
            {
                stack.Service.LogCount("many", marker + i);
            }

            Console.WriteLine("tracked");
        }

        var clock = Stopwatch.StartNew();
        var deliveredAt = TimeSpan.MaxValue;
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            stack.Host.Step(1 / 60.0);
            Thread.Sleep(2);
            if (mode == "deliver" && delivered && deliveredAt == TimeSpan.MaxValue)
            {
                deliveredAt = clock.Elapsed;
            }

            // A moment more for batches that follow the first, then a clean end that flushes the files.
            if (clock.Elapsed - deliveredAt > TimeSpan.FromSeconds(1))
            {
                return 0;
            }
        }

        return mode is "track" or "track-many" ? 0 : 3;
    }

    /// <summary>Starts a run; its output lines arrive in <paramref name="lines"/> as they are written.</summary>
    public static Process Start(string dataPath, string url, string mode, long marker, List<string> lines)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(TrackProbe).Assembly.Location);
        foreach (var arg in new[] { Name, dataPath, url, mode, marker.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add("stderr: " + e.Data);
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
