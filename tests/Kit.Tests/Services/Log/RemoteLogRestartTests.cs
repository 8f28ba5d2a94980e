/*
 * Runs RemoteLogRestartProbe twice as a child process over one data folder, against a fake server
 * living in the test process. The first run meets a 503 and is killed after printing "stored"; the
 * second finds answering routes and must end by itself after "delivered". RunChild returns only
 * once its child has exited, so the job files can then be read or handed to the next run.
 */
using System.Diagnostics;
using System.Globalization;
using Kit.Tests.Net.Services;
using ServiceFake;
using ServiceFake.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// Entries survive a send that fails and a kill: a child process logs them, is killed once they are on
/// disk, and a second child over the same data folder delivers every one of them, once, and leaves no
/// entry line behind.
/// </summary>
public sealed class RemoteLogRestartTests : IDisposable
{
    private const int Count = 40;
    /// <summary>
    /// Longer than the 45 seconds the probe allows one of its own waits, so a stuck probe normally
    /// exits first and its error text reaches the assertion message.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string data = Directory.CreateTempSubdirectory("remotelog-restart-").FullName;
    private readonly FakeServer fake = FakeServer.Start();
    private readonly FakeLogService routes;

    public RemoteLogRestartTests()
    {
        routes = FakeLogService.AddTo(fake, ServiceRig.AppId, LogRig.Snid, LogRig.Client);
    }

    public void Dispose()
    {
        fake.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData("signed-in")]
    [InlineData("anonymous")]
    public void Entries_left_by_a_killed_run_are_delivered_by_the_next_one(string mode)
    {
        // The first run's sends all fail.
        fake.Route("POST", routes.LevelsPath, FakeReply.Status(503));
        RunChild(mode, "first", until: "stored", kill: true);
        Assert.Empty(routes.Entries);
        Assert.NotEmpty(EntryLines());

        // Adding the service again replaces the 503 route and starts a fresh list of received
        // entries.
        var delivered = FakeLogService.AddTo(fake, ServiceRig.AppId, LogRig.Snid, LogRig.Client);
        RunChild(mode, "second", until: "delivered", kill: false);

        var numbers = delivered.Entries.Select(entry => entry.GetProperty("n").GetInt64()).ToList();
        // There is no Distinct here, so an entry delivered twice would make 41 numbers and fail.
        Assert.Equal(Enumerable.Range(0, Count).Select(n => (long)n), numbers.Order());
        Assert.All(delivered.Entries, entry => Assert.Equal("info", entry.GetProperty("level").GetString()));
        Assert.Empty(EntryLines());
    }

    private string[] EntryLines() =>
    [
        .. Directory.GetFiles(data, "*.txt", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).Where(line => line.Length > 0),
    ];

    private void RunChild(string mode, string phase, string until, bool kill)
    {
        // The probe exits when its standard input closes, so holding this pipe ties its life to
        // the test process.
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(RemoteLogRestartProbe).Assembly.Location);
        foreach (var argument in new[] { RemoteLogRestartProbe.Name, data, fake.Url("/"), mode, Count.ToString(CultureInfo.InvariantCulture), phase })
        {
            start.ArgumentList.Add(argument);
        }

        using var reached = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == until)
            {
                reached.Set();
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        // Draining the error stream in the background keeps a full pipe from blocking the child.
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            // The message is built even on success, so the error text is read only after an exit;
            // on a running child, Result would block.
            Assert.True(reached.Wait(Patience), $"the {phase} run never printed \"{until}\": {(child.HasExited ? errors.Result : "still running")}");
        }
        finally
        {
            // A run to be killed is killed at once; the other gets time to finish and is killed
            // only if it overstays.
            if (kill || !child.WaitForExit(Patience))
            {
                child.Kill();
            }

            Assert.True(child.WaitForExit(Patience));
        }

        if (!kill)
        {
            // A killed child has no meaningful exit code, so only the run that ends by itself is
            // checked.
            Assert.True(child.ExitCode == 0, $"the {phase} run failed: {errors.Result}");
        }
    }

    /// <summary>
    /// The child is started from a dll and needs the dotnet host. A current process named
    /// "testhost" cannot serve, so the name "dotnet" is then left to the search path.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
