/*
 * Gives the window tests an X display. The constructor leaves a DISPLAY that is set alone;
 * otherwise it starts Xvfb on a free number, waits for its socket and only then publishes the
 * number. As the collection's fixture it is made once before the window tests and disposed after
 * them.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>
/// Makes sure an X display exists for the window tests: the one in DISPLAY, or a private Xvfb started
/// here (and stopped at the end) when DISPLAY is unset.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    /// <summary>
    /// Null when DISPLAY was already set, which tells Dispose that there is no server to stop.
    /// </summary>
    private readonly Process? xvfb;

    public XvfbDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var number = FreeDisplayNumber();
        try
        {
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x800x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("DISPLAY is unset and Xvfb could not be started; install it (apt-get install xvfb).", e);
        }

        // Both pipes are drained and the text dropped; a full pipe would block Xvfb.
        xvfb!.BeginErrorReadLine();
        xvfb.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            // Checked before the time-out, so a server that died is reported at once with its exit
            // code.
            if (xvfb.HasExited) throw new InvalidOperationException($"Xvfb :{number} exited with code {xvfb.ExitCode}.");
            if (deadline.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"Xvfb :{number} did not come up.");
            Thread.Sleep(50);
        }

        // Raylib reads the variable through the C library, which does not see .NET's own copy.
        var display = $":{number}";
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // The 1 lets setenv replace an existing value, such as the empty DISPLAY that the
        // constructor treats as unset.
        if (SetEnv("DISPLAY", display, 1) != 0) throw new InvalidOperationException("setenv(DISPLAY) failed.");
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        xvfb.Dispose();
    }

    private static int FreeDisplayNumber()
    {
        // The process id spreads the starting points, so runs side by side seldom try the same
        // number first: id 1234 starts at 124. A lock file or a socket marks a number as taken.
        for (var n = 90 + Environment.ProcessId % 100; n < 400; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        throw new InvalidOperationException("No free X display number between 90 and 400.");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
