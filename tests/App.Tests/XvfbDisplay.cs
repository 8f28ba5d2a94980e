using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>
/// Makes sure an X display exists for the window tests: the one in DISPLAY, or a private Xvfb started
/// here (and stopped at the end) when DISPLAY is unset.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private readonly Process? xvfb;

    public XvfbDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // -displayfd makes Xvfb choose a free display itself and print its number once it accepts
        // connections, so parallel runs never race for a number and nothing polls for a socket.
        // -noreset: by default the server resets when its last client leaves, and a window opened
        // during that reset fails to connect; the tests open and close several in a row.
        try
        {
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -noreset -screen 0 1280x800x24 -nolisten tcp")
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

        xvfb!.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            var exited = xvfb.HasExited ? $" (exit code {xvfb.ExitCode})" : string.Empty;
            Dispose();
            throw new InvalidOperationException($"Xvfb did not report a display{exited}.");
        }

        // Raylib reads the variable through the C library, which does not see .NET's own copy.
        var display = $":{number}";
        Environment.SetEnvironmentVariable("DISPLAY", display);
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

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
