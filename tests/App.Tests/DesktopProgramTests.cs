/*
 * Launches the built game as child processes on a temporary home folder and judges it from
 * outside, by exit codes, error output, saved preferences and what the X server reports. The
 * launch tests pair a running copy, or a bare file lock standing in for one, with a later launch
 * on the same folder. That launch ends with code 0 if the running copy answers and 1 if it does
 * not. The icon tests compare the window's properties and the shipped image with what the program
 * paints. WaitUntil polls for states that arrive in their own time, and Run calls the X tools.
 */
using System.Diagnostics;
using System.Globalization;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.Board.Engine;

namespace App.Tests;

/// <summary>
/// The program as a desktop starts it, in child processes on the test display: one running copy per data
/// folder, however the last one ended, and a window the desktop can show with the game's own icon.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// Bounds each single wait, not a whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A new name for each test instance, so copies started by different tests do not meet on one
    /// lock.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "tavrin-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() => Directory.CreateDirectory(home);

    public void Dispose()
    {
        // The programs are held by using declarations inside the tests, so they are disposed
        // before their folder is deleted.
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
    }

    /// <summary>
    /// Notes the first copy's seed before the second launch and reads it again at the end: a second
    /// game on the same folder could have replaced the saved deal.
    /// </summary>
    [Fact]
    public void A_second_launch_on_the_same_data_folder_runs_no_second_game_and_the_first_keeps_its_deal()
    {
        using var first = new GameProgram(home);
        var window = first.WaitForWindow();
        var seed = GamePersistentStore.NoGameSeedNumber;
        // The condition also stores the seed it reads, so the value that ends the wait is the one
        // compared later.
        WaitUntil(() => (seed = SavedSeed()) != GamePersistentStore.NoGameSeedNumber, "the first copy's deal should be saved");
        // Takes the focus off the first window, so that its return below can be put down to the
        // second launch.
        XdoTool.FocusRoot();
        Assert.NotEqual(window, XdoTool.FocusedWindow());

        using var second = new GameProgram(home);
        Assert.True(second.WaitForExit(Patience), "a second copy on the same data folder should end, not run a game of its own");
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("already running", second.Errors, StringComparison.Ordinal);
        WaitUntil(() => XdoTool.FocusedWindow() == window, "the first copy's window should come forward");

        Assert.False(first.HasExited, "the first copy should run on");
        first.Terminate();
        Assert.Equal(seed, SavedSeed());
    }

    /// <summary>
    /// Covers both things a killed copy could leave behind: a held lock, which would stop the next
    /// launch, and a stale socket, which would keep a third from reaching the second.
    /// </summary>
    [Fact]
    public void A_killed_copy_leaves_its_data_folder_free_for_the_next_launch()
    {
        using (var killed = new GameProgram(home))
        {
            // Killing it before its window is up might test a copy that had not yet taken the
            // folder.
            killed.WaitForWindow();
            killed.KillNow();
        }

        using var next = new GameProgram(home);
        next.WaitForWindow();
        Assert.False(next.HasExited, next.HasExited ? next.Output : string.Empty);
        // The killed copy's socket is still there: the next copy listens in its place.
        using var third = new GameProgram(home);
        Assert.True(third.WaitForExit(Patience), "a third copy should end");
        // Code 0 means the copy now running answered; a launch that gets no answer ends with 1.
        Assert.True(third.ExitCode == 0, third.Output);
    }

    [Fact]
    public void A_second_launch_whose_running_copy_does_not_answer_ends_saying_so()
    {
        var folder = GameProgram.DataFolder(home);
        Directory.CreateDirectory(folder);
        // A copy that holds the folder and has no socket (yet): .NET's FileShare.None is the same flock.
        using var held = new FileStream(Path.Combine(folder, RunningCopy.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        // Using declarations are disposed in reverse order, so the lock outlasts this launch.
        using var launch = new GameProgram(home);
        Assert.True(launch.WaitForExit(Patience), "a copy on a held data folder should end");
        Assert.Equal(1, launch.ExitCode);
        Assert.Contains($"already running on {folder} and did not answer", launch.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_window_carries_the_game_s_icon_at_every_size_and_the_class_its_desktop_entry_names()
    {
        using var game = new GameProgram(home);
        var window = game.WaitForWindow();

        // _NET_WM_ICON: width, height, then that many pixels as ARGB, for each size in turn.
        long[] icon = [];
        // The window can exist before its icon is set, and XProp returns an empty array until
        // then.
        WaitUntil(() => (icon = XProp(window, "_NET_WM_ICON", "32c")) is { Length: > 2 }, "the window should carry an icon");
        var sizes = new List<int>();
        var card = 0;
        // Steps over two header values and the pixels: the 16-pixel icon takes 2 + 256 values, so
        // the next header is at 258.
        for (var at = 0; at + 2 <= icon.Length; at += 2 + (int)(icon[at] * icon[at + 1]))
        {
            Assert.Equal(icon[at], icon[at + 1]);
            sizes.Add((int)icon[at]);
            var pixels = icon.AsSpan(at + 2, (int)(icon[at] * icon[at + 1]));
            // 0xFFFFFFFF is opaque white in ARGB. The values are held as long, since this one does
            // not fit a signed 32-bit integer.
            if (icon[at] == 32) card = pixels.ToArray().Count(static p => p == 0xFFFFFFFF);
        }

        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
        Assert.True(card > 100, $"the 32-pixel icon should show the white card, not {card} white pixels");
        var entry = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "tavrin.desktop"));
        var wmClass = Assert.Single(entry, static l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        // xprop prints the instance name and the class name, and both must equal the entry's
        // StartupWMClass, by which a desktop matches a window to its launcher.
        Assert.Equal($"WM_CLASS = \"{wmClass}\", \"{wmClass}\"", Run("xprop", "-id", window, "-notype", "WM_CLASS").Trim());
    }

    [Fact]
    public void The_icon_file_shipped_with_the_program_is_the_window_s_own()
    {
        var shipped = Path.Combine(DevelopmentBuild.RepositoryRoot, "src", "App", "Desktop", "tavrin.png");
        var image = Raylib_cs.Raylib.LoadImage(shipped);
        try
        {
            // Must pass before the raw read below: the span of 256 * 256 * 4 = 262,144 bytes fits
            // only an image of this size with four bytes a pixel.
            Assert.Equal((256, 256, Raylib_cs.PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            unsafe
            {
                Assert.True(new ReadOnlySpan<byte>(image.Data, 256 * 256 * 4).SequenceEqual(WindowIcon.Paint(256)),
                    "src/App/Desktop/tavrin.png should be painted again (WindowIcon.WritePng) after a change to the icon");
            }
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, so they are
            // released even after a failed assertion.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Turns output such as "_NET_WM_ICON=16, 16, ..." into numbers. A property that is not set
    /// prints no "=", which gives an empty array, so callers can poll.
    /// </summary>
    private static long[] XProp(string window, string property, string format)
    {
        // Read whole: xprop stops a long property short by default.
        var text = Run("xprop", "-len", "4000000", "-id", window, "-notype", "-f", property, format, "=$0+", property).Trim();
        var at = text.IndexOf('=', StringComparison.Ordinal);
        if (!text.StartsWith(property, StringComparison.Ordinal) || at < 0) return [];
        return text[(at + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(static v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs: a child that fills a pipe nobody empties
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), $"{program} did not finish");
        return output.Result + errors.Result;
    }

    /// <summary>
    /// Opens the preferences file anew on each call, so it sees what the running game has saved
    /// since. A missing file counts as no saved game.
    /// </summary>
    private int SavedSeed()
    {
        var file = Path.Combine(GameProgram.DataFolder(home), FilePreferenceStore.FileName);
        if (!File.Exists(file)) return GamePersistentStore.NoGameSeedNumber;
        using var store = new FilePreferenceStore(file);
        return new GamePersistentStore(store).GetSeedNumber();
    }

    /// <summary>
    /// Checks about every 100 ms, and tests the condition before the time limit, so a state reached
    /// late in the last pause still passes.
    /// </summary>
    private static void WaitUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience) throw new Xunit.Sdk.XunitException(what + string.Create(CultureInfo.InvariantCulture, $" within {Patience}"));
            Thread.Sleep(100);
        }
    }
}
