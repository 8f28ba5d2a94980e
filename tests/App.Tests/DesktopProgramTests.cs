using System.Diagnostics;
using System.Globalization;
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
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string home = Path.Combine(Path.GetTempPath(), "tavrin-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() => Directory.CreateDirectory(home);

    public void Dispose()
    {
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
    }

    [Fact]
    public void A_second_launch_on_the_same_data_folder_runs_no_second_game_and_the_first_keeps_its_deal()
    {
        using var first = new GameProgram(home);
        var window = first.WaitForWindow();
        var seed = WaitFor(() => SavedSeed() is var s && s != GamePersistentStore.NoGameSeedNumber ? s : (int?)null, "the first copy's deal should be saved");
        XdoTool.FocusRoot();
        Assert.NotEqual(window, XdoTool.FocusedWindow());

        using var second = new GameProgram(home);
        Assert.True(second.WaitForExit(Patience), "a second copy on the same data folder should end, not run a game of its own");
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("already running", second.Errors, StringComparison.Ordinal);
        WaitFor(() => XdoTool.FocusedWindow() == window ? true : (bool?)null, "the first copy's window should come forward");

        Assert.False(first.HasExited, "the first copy should run on");
        first.Terminate();
        Assert.Equal(seed, SavedSeed());
    }

    [Fact]
    public void A_killed_copy_leaves_its_data_folder_free_for_the_next_launch()
    {
        using (var killed = new GameProgram(home))
        {
            killed.WaitForWindow();
            killed.KillNow();
        }

        using var next = new GameProgram(home);
        next.WaitForWindow();
        Assert.False(next.HasExited, next.HasExited ? next.Output : string.Empty);
    }

    private int SavedSeed()
    {
        var file = Path.Combine(GameProgram.DataFolder(home), FilePreferenceStore.FileName);
        if (!File.Exists(file)) return GamePersistentStore.NoGameSeedNumber;
        using var store = new FilePreferenceStore(file);
        return new GamePersistentStore(store).GetSeedNumber();
    }

    private static T WaitFor<T>(Func<T?> found, string what)
        where T : struct
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (found() is { } value) return value;
            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException(what + string.Create(CultureInfo.InvariantCulture, $" within {Patience}"));
    }
}
