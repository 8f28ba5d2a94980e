using System.Diagnostics;
using System.Globalization;

namespace Game.Tests.Persistence;

/// <summary>
/// The game in progress survives a kill: a child process plays at random over the real file store and
/// is killed (SIGKILL) at random moments; every restart shows a board of 52 distinct cards and starts
/// from a saved game (or, after a win, from none) that is no older than about a second before the kill.
/// </summary>
public sealed class KillTests : IDisposable
{
    // The store is written half a second after a change; the rest is room for a busy machine.
    private static readonly TimeSpan Staleness = TimeSpan.FromSeconds(1.5);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Each_restart_after_a_kill_shows_the_board_of_about_a_second_before_it()
    {
        var pauses = new Random(17);
        List<(long Tick, string Layout)>? before = null;
        long killedAt = 0;
        for (var run = 0; run < 6; run++)
        {
            using var child = Child.Start(folder, run);
            var (start, shown) = child.WaitForStart();
            AssertWhole(shown, run);
            if (before is not null) AssertNotStale(before, killedAt, start, run);

            Thread.Sleep(TimeSpan.FromSeconds(0.6 + pauses.NextDouble() * 1.6));
            killedAt = child.Kill();
            before = child.Boards();
            Assert.True(before.Count > 2, $"run {run} made no moves before the kill");
        }
    }

    /// <summary>The restored board (or none) must be one the killed run showed or stored at or after the moment <see cref="Staleness"/> before the kill.</summary>
    private static void AssertNotStale(List<(long Tick, string Layout)> boards, long killedAt, string restored, int run)
    {
        var oldestAllowed = killedAt - (long)(Staleness.TotalSeconds * Stopwatch.Frequency);
        var first = boards.FindLastIndex(b => b.Tick <= oldestAllowed);
        var allowed = boards.Skip(Math.Max(first, 0)).Select(b => b.Layout).ToHashSet();
        var shownAt = boards.FindLastIndex(b => b.Layout == restored);
        var age = shownAt < 0 ? "never shown" : $"shown {(double)(killedAt - boards[shownAt].Tick) / Stopwatch.Frequency:F2} s before the kill";
        Assert.True(allowed.Contains(restored), $"run {run} restored a board {age}");
    }

    private static void AssertWhole(string layout, int run)
    {
        var cards = layout.Split('|', '/', ',').Where(s => s.Length > 0).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
        Assert.True(cards.Count == 52 && cards.Distinct().Count() == 52 && cards.All(c => c is >= 1 and <= 52), $"run {run} started with {layout}");
    }

    /// <summary>One run of tests/PlayChild, its boards read from its standard output as they come.</summary>
    private sealed class Child : IDisposable
    {
        private const string NoGame = PlayChild.Program.NoGame;
        private readonly Process process;
        private readonly List<(long Tick, string Layout)> boards = [];
        private readonly SemaphoreSlim firstBoard = new(0);

        private Child(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => Read(e.Data);
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public static Child Start(string folder, int seed)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PlayChild.dll"));
            start.ArgumentList.Add(folder);
            start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
            return new Child(Process.Start(start)!);
        }

        /// <summary>The saved game the child starts from (or none) and the first board it shows.</summary>
        public (string Start, string Shown) WaitForStart()
        {
            Assert.True(firstBoard.Wait(TimeSpan.FromSeconds(60)), "the child showed no board");
            lock (boards) return (boards[0].Layout, boards.First(b => b.Layout != NoGame).Layout);
        }

        /// <summary>Kills the child at once (no quit, no save) and returns the moment of the kill.</summary>
        public long Kill()
        {
            var at = Stopwatch.GetTimestamp();
            process.Kill();
            process.WaitForExit();
            return at;
        }

        public List<(long Tick, string Layout)> Boards()
        {
            lock (boards) return [.. boards];
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
            firstBoard.Dispose();
        }

        private void Read(string? line)
        {
            // The last line may be cut by the kill.
            var space = line?.IndexOf(' ') ?? -1;
            if (space < 0 || !long.TryParse(line![..space], CultureInfo.InvariantCulture, out var tick)) return;
            var layout = line[(space + 1)..];
            if (layout != NoGame && layout.Count(c => c == '|') != 15) return;
            lock (boards)
            {
                boards.Add((tick, layout));
                if (layout != NoGame && boards.Count(b => b.Layout != NoGame) == 1) firstBoard.Release();
            }
        }
    }
}
