using System.Diagnostics;
using System.Globalization;

namespace Kit.Tests.Services.Log;

/// <summary>
/// One run of a probe of this test assembly in a child process: it is started with its arguments and waited on
/// until it prints a given line; then it is killed (after a given wait), or left to end, which it must do well.
/// </summary>
internal static class ProbeRun
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <param name="what">Names the run in a failure's message.</param>
    /// <param name="killAfter">How long after <paramref name="until"/> the child is killed; none: it must end by itself, with 0.</param>
    public static void Until(IEnumerable<string> arguments, string until, TimeSpan? killAfter, string what)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ProbeRun).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var reached = new ManualResetEventSlim();
        var output = new List<string>();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (output)
            {
                output.Add(e.Data);
            }

            if (e.Data == until)
            {
                reached.Set();
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(reached.Wait(Patience), $"the {what} run never printed \"{until}\": {string.Join(" | ", Snapshot(output))} {(child.HasExited ? errors.Result : "still running")}");
            if (killAfter is { } wait)
            {
                Thread.Sleep(wait);
            }
        }
        finally
        {
            if (killAfter is not null || !child.WaitForExit(Patience))
            {
                child.Kill(entireProcessTree: true);
            }

            Assert.True(child.WaitForExit(Patience));
        }

        if (killAfter is null)
        {
            Assert.True(child.ExitCode == 0, $"the {what} run failed ({child.ExitCode.ToString(CultureInfo.InvariantCulture)}): {errors.Result}");
        }
    }

    private static string[] Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }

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
