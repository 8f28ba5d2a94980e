/*
 * Console probes that build the game's scene and measure or prepare it. Prepare, Allocations and
 * Textures step a headless host, while Draws and Needs run a desktop window. Each sets the static
 * StoredPreferences.Current before building the scene and doesn't put it back. Allocations works
 * on a memory store and a temporary folder; the others open the default preference file. The
 * return value is 0 on success, and Prepare returns 1 when no move can be made.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bench.Game;
using Platform.Drawing;
using Platform.Files;
using Platform.Hosting;
using Platform.Storage;
using Platform.Tweening;
using Tavrin.Board.Cards;
using Tavrin.SceneSetup;
using GameBoard = Tavrin.Board.Board;

namespace Bench.Idle;

/// <summary>
/// Helpers of bench/idle.sh, each run in a process of its own over the data folder of XDG_DATA_HOME:
/// "idle-prepare" deals on a headless host and makes one move, so the next start restores a game whose
/// clock runs; "idle-allocs SECONDS" counts what the headless table's frames allocate (their clock running);
/// "idle-needs SECONDS" runs the game in a window as the app does and prints, each second,
/// how many frames ran and were drawn, how often the loop waited, and what kept it from waiting.
/// </summary>
public static class IdleProbe
{
    public static int Prepare()
    {
        using var store = FilePreferenceStore.OpenDefault();
        StoredPreferences.Current = store;
        var host = new HeadlessHost(1280, 720);
        var board = GameScene.Build(host.Scene, host.Drawing);
        host.Advance(1);
        if (!FirstMove.Make(host, board))
        {
            Console.Error.WriteLine("idle-prepare: the deal has no move");
            return 1;
        }

        host.Advance(2);
        host.Quit();
        // Saving comes after Quit, so preferences set while the game shuts down are written too.
        store.Save();
        Console.WriteLine("prepared: one move made, the clock runs from the next start");
        return 0;
    }

    /// <summary>
    /// The game's table headless, its clock running, for the seconds given at 60 frames a second: how many
    /// frames allocated on the engine thread, and how much each second did, grouped by amount.
    /// </summary>
    public static int Allocations(int seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tavrin-idle-allocs-" + Guid.NewGuid().ToString("N"));
        PersistentDataFolder.Override = folder;
        StoredPreferences.Current = new MemoryPreferenceStore();
        try
        {
            var host = new HeadlessHost(1280, 720);
            var board = GameScene.Build(host.Scene, host.Drawing);
            host.Advance(1);
            if (!FirstMove.Make(host, board)) throw new InvalidOperationException("The deal has no move.");
            // Lets the start and the tapped move pass before counting begins.
            host.Advance(5);
            var (frames, allocating) = (0, 0);
            // Maps an amount of bytes to the number of seconds that allocated exactly that much.
            // Three seconds of 0 B and one of 96 B print as two lines, the smaller amount first.
            var bySecond = new SortedDictionary<long, int>();
            for (var second = 0; second < seconds; second++)
            {
                long inSecond = 0;
                for (var f = 0; f < 60; f++, frames++)
                {
                    // The counter covers the current thread only, so what background threads
                    // allocate is not in the figures. Nothing but Step runs between the two
                    // readings.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (bytes > 0) allocating++;
                    inSecond += bytes;
                }

                bySecond[inSecond] = bySecond.GetValueOrDefault(inSecond) + 1;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames} frames over {seconds} s: {allocating} allocated"));
            foreach (var (bytes, count) in bySecond) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count,5} seconds allocated {bytes} B"));
            host.Quit();
            return 0;
        }
        finally
        {
            // Logging is ended before the folder is deleted, so the logger isn't still at work in
            // it.
            Tavrin.Utilities.Logging.Logger.Terminate();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Times three loops in turn: forced composes, composes with no scene frame in between, and
    /// scene frames without composing. The CPU figures are for the whole process, other threads
    /// included. The totals are divided by count, so it has to be above 0.
    /// </summary>
    public static int Draws(int count)
    {
        StoredPreferences.Current = FilePreferenceStore.OpenDefault();
        using var host = new DesktopHost("Tavrin Patience");
        GameScene.Build(host.Scene, host.Drawing, new GameSceneOptions { HouseAds = true });
        // Runs the normal loop for four seconds, so that start-up work is over before measuring.
        // The loop ends sooner if RunFrame returns false.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 4 && host.RunFrame()) host.WaitForNextFrame();
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) host.Drawing.Compose(force: true);
        // Drops what the Process object has cached, so the next CPU reading is current.
        process.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} forced presents: {(process.TotalProcessorTime - cpu).TotalMilliseconds / count:F2} ms cpu, {wall.Elapsed.TotalMilliseconds / count:F2} ms wall each"));
        cpu = process.TotalProcessorTime;
        wall.Restart();
        for (var i = 0; i < count; i++) host.Drawing.Compose();
        process.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} unchanged composes: {(process.TotalProcessorTime - cpu).TotalMilliseconds / count:F3} ms cpu each"));
        cpu = process.TotalProcessorTime;
        wall.Restart();
        // Each call is given a step of 1/60 second however fast the loop runs, so a count of 600
        // stands for ten seconds of play.
        for (var i = 0; i < count; i++) host.Scene.RunFrame(1.0 / 60);
        process.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} scene frames: {(process.TotalProcessorTime - cpu).TotalMilliseconds / count:F3} ms cpu each"));
        return 0;
    }

    public static int Textures()
    {
        StoredPreferences.Current = FilePreferenceStore.OpenDefault();
        var host = new HeadlessHost(1280, 720);
        GameScene.Build(host.Scene, host.Drawing, new GameSceneOptions { HouseAds = true });
        host.Advance(3);
        long total = 0;
        foreach (var (t, _) in host.Backend.Textures)
        {
            // Reckoned from the dimensions at 4 bytes a pixel: 1024x1024 gives 4096 KB. The cast
            // to long comes first, so large textures can't overflow an int.
            total += (long)t.Width * t.Height * 4;
            Console.WriteLine($"{t.Name} {t.Width}x{t.Height} {(long)t.Width * t.Height * 4 / 1024} KB");
        }

        Console.WriteLine($"{host.Backend.Textures.Count} textures, {total / 1024 / 1024} MB of pixels");
        return 0;
    }

    public static int Needs(double seconds)
    {
        StoredPreferences.Current = FilePreferenceStore.OpenDefault();
        using var host = new DesktopHost("Tavrin Patience");
        GameScene.Build(host.Scene, host.Drawing, new GameSceneOptions { HouseAds = true });
        var clock = Stopwatch.StartNew();
        // Here drawn and waits hold the host's running totals as of the last printed line, so
        // subtracting them gives figures for one interval. The time the next line is due is kept
        // in next.
        var (frames, drawn, waits, next) = (0L, host.DrawnFrames, host.IdleWaits, 1.0);
        var busy = new Dictionary<string, int>();
        while (clock.Elapsed.TotalSeconds < seconds && host.RunFrame())
        {
            frames++;
            // Asked after each frame that ran; busy adds up how often each part was listed since
            // the last line.
            foreach (var (part, _) in host.Scene.ListFrameNeeds(1.0 / Application.TargetFrameRate))
                busy[part] = busy.GetValueOrDefault(part) + 1;
            // Checked once a frame, so a line can come a little late. Since next grows by exactly
            // 1 and isn't set from the clock, the delays don't add up. Frames after the last line
            // are not reported.
            if (clock.Elapsed.TotalSeconds >= next)
            {
                var parts = string.Join("; ", busy.OrderByDescending(p => p.Value).Take(6).Select(p => $"{p.Key} x{p.Value}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"t={next,3:F0}s frames {frames,3} drawn {host.DrawnFrames - drawn,3} waits {host.IdleWaits - waits,3} tweens {TweenEngine.For(host.Scene).ActiveCount,2} | {parts}"));
                (frames, drawn, waits, next) = (0, host.DrawnFrames, host.IdleWaits, next + 1);
                busy.Clear();
            }

            host.WaitForNextFrame();
        }

        return 0;
    }
}
