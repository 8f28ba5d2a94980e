using System.Diagnostics;
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Core.Util;

/// <summary>Runs an external program, without the system shell, and captures what it writes.</summary>
public static class CommandLine
{
    private const int MaxArgumentsLength = 1536;
    private const string ArgumentsTooLong = "Command line argument string is too long!";

    public static CommandLineResults Run(string command, string arguments) => RunSpecific(command, arguments, false);

    /// <summary>Never throws: a failure to start, read or wait is returned in <see cref="CommandLineResults.Exception"/>.</summary>
    public static CommandLineResults RunSpecific(string command, string arguments, bool showCmdWindow)
    {
        if (!Preconditions.True((arguments?.Length ?? 0) <= MaxArgumentsLength, ArgumentsTooLong))
        {
            return new CommandLineResults(new ArgumentException(ArgumentsTooLong, nameof(arguments)));
        }

        try
        {
            using var process = new Process();
            process.StartInfo = new ProcessStartInfo(command, arguments ?? "")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = !showCmdWindow,
            };
            process.Start();
            // Both pipes are drained together: reading one to its end first would hang a program
            // that fills the other's buffer.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            Task.WaitAll(stdout, stderr);
            process.WaitForExit();
            return new CommandLineResults(process.ExitCode, stdout.Result, stderr.Result, Combine(stdout.Result, stderr.Result));
        }
        catch (Exception e)
        {
            return new CommandLineResults(e is AggregateException { InnerException: { } inner } ? inner : e);
        }
    }

    /// <summary>Like <see cref="Run"/>, but a non-zero exit code or a failure to run is thrown.</summary>
    public static CommandLineResults RunAndThrowOnError(string command, string arguments)
    {
        var results = RunSpecific(command, arguments, false);
        if (results.ExitCode != 0)
        {
            throw new InvalidOperationException(results.CombinedOutput);
        }

        if (results.Exception is not null)
        {
            throw results.Exception;
        }

        return results;
    }

    private static string Combine(string stdout, string stderr)
    {
        var combined = "";
        foreach (var output in new[] { stdout, stderr })
        {
            if (output.Length > 0)
            {
                combined += output.Trim('\r', '\n') + Environment.NewLine;
            }
        }

        return combined;
    }
}
