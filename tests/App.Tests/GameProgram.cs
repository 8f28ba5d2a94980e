using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Platform.Files;

namespace App.Tests;

/// <summary>
/// The game as a player starts it: the program built beside these tests (or <paramref name="program"/>) in
/// a child process on the test display, with a home of its own. `timeout` ends it even when the test host
/// dies first; <see cref="Pid"/> is the game's own process under it.
/// </summary>
internal sealed partial class GameProgram : IDisposable
{
    /// <summary>The game's whole life.</summary>
    private const int LifeSeconds = 180;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> errors;

    public GameProgram(string home, string? program = null, params string[] arguments)
    {
        var start = new ProcessStartInfo("timeout")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])["--kill-after=5", LifeSeconds.ToString(CultureInfo.InvariantCulture), DevelopmentBuild.DotnetHost,
                     program ?? Path.Combine(AppContext.BaseDirectory, "Tavrin.dll"), .. arguments])
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        process = Process.Start(start)!;
        output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>The data folder the game keeps its files in under that home.</summary>
    public static string DataFolder(string home) => Path.Combine(home, "data", PersistentDataFolder.FolderName);

    public bool HasExited => process.HasExited;

    /// <summary>The game's exit code (`timeout` passes it on).</summary>
    public int ExitCode => process.ExitCode;

    /// <summary>What it wrote, both streams; once it has exited.</summary>
    public string Output => output.Result + errors.Result;

    public string Errors => errors.Result;

    /// <summary>The game's process under `timeout` (the one its window names); 0 until it is there.</summary>
    public int Pid
    {
        get
        {
            try
            {
                var children = File.ReadAllText($"/proc/{process.Id}/task/{process.Id}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return children.Length > 0 ? int.Parse(children[0], CultureInfo.InvariantCulture) : 0;
            }
            catch (IOException)
            {
                return 0;
            }
        }
    }

    /// <summary>Waits until the game's window is on the display and returns its X id.</summary>
    public string WaitForWindow()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (process.HasExited) throw new Xunit.Sdk.XunitException($"The game ended ({process.ExitCode}) before its window showed:\n{Output}");
            if (Pid is > 0 and var pid && XdoTool.WindowsOf(pid) is [.., var window]) return window;
            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException($"The game's window did not show within {Patience}.");
    }

    /// <summary>Waits until the game has exited; false if it is still running after <paramref name="limit"/>.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) return false;
        process.WaitForExit();
        return true;
    }

    /// <summary>Asks the game to end as the session does (SIGTERM), and waits for it.</summary>
    public void Terminate()
    {
        if (Pid is > 0 and var pid) Assert.Equal(0, Kill(pid, 15));
        Assert.True(WaitForExit(Patience), "the game did not end on SIGTERM");
    }

    /// <summary>Kills the game at once (SIGKILL): nothing of it runs on.</summary>
    public void KillNow()
    {
        if (Pid is > 0 and var pid) Kill(pid, 9);
        Assert.True(WaitForExit(Patience), "the killed game did not end");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
