/*
 * Starts the real game scene with a service address that refuses connections, and follows what
 * reaches the log, the queue files and crash reporting. The first test lets the login fail, cuts
 * the shared log at its own marker, and disposes the provider before it reads the queued tracking
 * calls. The second waits until the start has connected the logger to crash reporting and then
 * checks which levels are passed on. Logger state is shared by the whole process, so the marker
 * and the restored log hook keep the tests apart.
 */
using Game.Tests.Startup.Support;
using Platform.CrashReporting;
using Platform.Net;
using ServiceFake;
using Tavrin;
using Tavrin.Build;
using Tavrin.SceneSetup;
using Tavrin.Utilities.Logging;
using Vantrel.Core.Packages;

namespace Game.Tests.Startup;

/// <summary>A start with the real container and no service to reach, and the game log reaching crash reporting.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class OfflineStartTests : BusScope
{
    [Fact]
    public void An_offline_start_deals_at_once_fails_its_login_once_without_a_retry_and_keeps_every_event_in_its_queue_files()
    {
        using var rig = new RealStartRig(Scene);
        // The log also holds lines from other tests in this process; a unique marker lets the
        // check below begin at this start.
        var marker = "offline start " + Guid.NewGuid();
        Logger.Info(marker);

        var board = GameScene.Build(Scene, rig.Host.Drawing, new GameSceneOptions
        {
            BuildConfiguration = BuildType.DEBUG,
            ServiceAddress = FakeServer.RefusedUrl("/"),
        });
        // The full deck is counted straight after Build, before any step, so the deal cannot have
        // waited for the login.
        Assert.Equal(52, board.tableaus.Sum(t => t.CardsAmount()));
        var login = Scene.Roots.Select(r => r.GetBehaviour<Initializer>()).Single(i => i is not null)!.Login!;
        Assert.True(rig.StepUntil(() => login.IsCompleted), "the login should give up by itself");
        rig.Host.Step();

        Assert.True(login.IsFaulted);
        // Lines may still be buffered, and ReadLogs sees only what has been written to file.
        Logger.Flush();
        var logs = Logger.ReadLogs()!;
        var since = logs[logs.IndexOf(marker, StringComparison.Ordinal)..];
        // Exactly one failure line after the marker shows that the login was not run and reported
        // a second time.
        Assert.Single(Lines(since), line => line.EndsWith(" | E | YELMIS Login Failed", StringComparison.Ordinal));
        // The queue files are the stores' own until the container lets them go.
        rig.Providers.Single().Dispose();
        var queued = QueuedLines(rig.Folder);
        // The tracking call is JSON held as a string inside other JSON, so the file itself
        // contains backslashes before the quotes, and the searched text has to contain them too.
        var errors = Assert.Single(queued, line => line.Contains("\\\"counter\\\":\\\"errors\\\"", StringComparison.Ordinal));
        Assert.Contains("\\\"value\\\":11,", errors);
        Assert.Contains("LoginError: NoConnection", errors);
        Assert.Single(queued, line => line.Contains("\\\"phylum\\\":\\\"create\\\",\\\"class\\\":\\\"submit\\\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Once_crash_reporting_is_set_up_the_game_log_lines_also_reach_its_log()
    {
        var crash = new RecordingCrashReporting();
        CrashReports.SetSceneService(Scene, crash);
        // The hook is static and outlives the scene, so it is put back in the finally block even
        // when a check fails.
        var previous = Logger.CrashReportingLog;
        try
        {
            // Starting from null makes the wait below end only when this start has set the hook.
            Logger.CrashReportingLog = null;
            Logger.Info("before crash reporting");
            using var rig = new RealStartRig(Scene);
            GameScene.Build(Scene, rig.Host.Drawing, new GameSceneOptions { BuildConfiguration = BuildType.DEBUG, ServiceAddress = FakeServer.RefusedUrl("/") });
            Assert.True(rig.StepUntil(() => Logger.CrashReportingLog is not null));

            Logger.Info("an info line");
            Logger.Warn("a warning");
            Logger.Error("an error");
            Logger.Debug("a debug line");

            // The filter keeps lines that begin with a lower-case a, which drops the start's other
            // output. The debug line begins with one too, so its absence shows that debug lines
            // are not forwarded.
            Assert.Equal(["an info line", "a warning", "an error"], crash.LogLines.Where(l => l.StartsWith("a", StringComparison.Ordinal)));
            Assert.DoesNotContain("before crash reporting", crash.LogLines);
        }
        finally
        {
            Logger.CrashReportingLog = previous;
        }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Reads the lines of the text files whose path contains trackCalls. A file still held open
    /// raises IOException, and then the whole read starts again after 20 ms. After 100 such waits,
    /// about two seconds, the next failure goes to the caller.
    /// </summary>
    private static List<string> QueuedLines(string folder)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return Directory.EnumerateFiles(folder, "*.txt", SearchOption.AllDirectories)
                    .Where(path => path.Contains("trackCalls", StringComparison.Ordinal))
                    .SelectMany(File.ReadAllLines)
                    .ToList();
            }
            catch (IOException) when (attempt < 100)
            {
                Thread.Sleep(20);
            }
        }
    }
}
