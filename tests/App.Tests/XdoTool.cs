using System.Diagnostics;
using System.Numerics;

namespace App.Tests;

/// <summary>
/// Real X input through xdotool (the XTEST extension), sent to this process's window on the test
/// display. xdotool runs while the game loop waits, so everything it sends reaches the window in one
/// poll: a click's press and release, or a key's, arrive between two frames.
/// </summary>
internal static class XdoTool
{
    /// <summary>The X window of this process (Raylib allows one).</summary>
    public static string WindowOfThisProcess()
    {
        var found = Run("search", "--sync", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
    }

    /// <summary>How many X windows this process has now (xdotool finds none: exit code 1).</summary>
    public static int WindowsOfThisProcess()
    {
        using var process = Start("search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var output = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), "xdotool search did not finish");
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
    }

    /// <summary>The X windows of another process (by the pid they name), none when it has none.</summary>
    public static IReadOnlyList<string> WindowsOf(int pid)
    {
        using var process = Start("search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var output = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), "xdotool search did not finish");
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Gives the keyboard to the screen's root window, away from every program's.</summary>
    public static void FocusRoot()
    {
        var info = Process.Start(new ProcessStartInfo("xwininfo", "-root") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var text = info.StandardOutput.ReadToEnd();
        Assert.True(info.WaitForExit(20_000), "xwininfo did not finish");
        var id = System.Text.RegularExpressions.Regex.Match(text, "Window id: (0x[0-9a-f]+)").Groups[1].Value;
        Run("windowfocus", Convert.ToInt64(id, 16).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The window that has the keyboard.</summary>
    public static string FocusedWindow() => Run("getwindowfocus").Trim();

    /// <summary>Moves the pointer to a point of the window (pixels, y down) and clicks the left button there: press and release at once.</summary>
    public static void ClickAt(string window, Vector2 at) =>
        Run("mousemove", "--window", window, Coordinate(at.X), Coordinate(at.Y), "click", "1");

    /// <summary>Two clicks at one point, a millisecond apart.</summary>
    public static void DoubleClickAt(string window, Vector2 at) =>
        Run("mousemove", "--window", window, Coordinate(at.X), Coordinate(at.Y), "click", "--repeat", "2", "--delay", "1", "1");

    /// <summary>Press at one point, move to another and release there, with no pause between.</summary>
    public static void DragFromTo(string window, Vector2 from, Vector2 to) =>
        Run("mousemove", "--window", window, Coordinate(from.X), Coordinate(from.Y), "mousedown", "1",
            "mousemove", "--window", window, Coordinate((from.X + to.X) / 2), Coordinate((from.Y + to.Y) / 2),
            "mousemove", "--window", window, Coordinate(to.X), Coordinate(to.Y), "mouseup", "1");

    /// <summary>Moves the pointer to a point of the window and presses the left button there, holding it.</summary>
    public static void MouseDown(string window, Vector2 at) =>
        Run("mousemove", "--window", window, Coordinate(at.X), Coordinate(at.Y), "mousedown", "1");

    /// <summary>Moves the pointer to a point of the window, the buttons as they are.</summary>
    public static void MoveTo(string window, Vector2 at) => Run("mousemove", "--window", window, Coordinate(at.X), Coordinate(at.Y));

    /// <summary>Turns the mouse wheel over a point of the window: notches away from the player (up) when positive, towards (down) when negative.</summary>
    public static void Wheel(string window, Vector2 at, int notches) =>
        Run("mousemove", "--window", window, Coordinate(at.X), Coordinate(at.Y),
            "click", "--repeat", Number(Math.Abs(notches)), "--delay", "10", notches > 0 ? "4" : "5");

    /// <summary>Lets the left button go where the pointer is.</summary>
    public static void MouseUp() => Run("mouseup", "1");

    /// <summary>Sets the window's size from outside, as a window manager or the player's drag would; returns once the server applied it.</summary>
    public static void Resize(string window, int width, int height) =>
        Run("windowsize", "--sync", window, Number(width), Number(height));

    /// <summary>Moves the window on the screen from outside.</summary>
    public static void MoveWindow(string window, int x, int y) => Run("windowmove", "--sync", window, Number(x), Number(y));

    /// <summary>Gives the window the keyboard and presses and releases a key there (an X key name such as "Escape").</summary>
    public static void Key(string window, string key) => Run("windowfocus", window, "key", key);

    /// <summary>Gives the window the keyboard and presses and releases the keys one after another, a millisecond apart.</summary>
    public static void Keys(string window, params string[] keys) => Run(["windowfocus", window, "key", "--delay", "1", .. keys]);

    /// <summary>
    /// Types text into the window a character every 20 ms while <paramref name="frame"/> runs the game, as
    /// a person types: the window's character queue holds only a few presses between two frames.
    /// </summary>
    public static void Type(string window, string text, Action frame)
    {
        using var process = Start("windowfocus", window, "type", "--window", window, "--delay", "20", text);
        var error = process.StandardError.ReadToEndAsync();
        var deadline = Stopwatch.StartNew();
        while (!process.HasExited)
        {
            frame();
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "xdotool type did not finish");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool type failed ({process.ExitCode}): {error.Result}");
    }

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Coordinate(float value) => ((int)MathF.Round(value)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            return Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xdotool is missing; ./test.sh installs it (apt-get install xdotool).", e);
        }
    }

    private static string Run(params string[] arguments)
    {
        var process = Start(arguments);
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(20_000), $"xdotool {string.Join(' ', arguments)} did not finish");
            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Result}");
            return output.Result;
        }
    }
}
