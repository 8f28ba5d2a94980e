using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Drawing;
using Platform.Files;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.Board.Cards;
using Tavrin.SceneSetup;
using Tavrin.Utilities.Logging;

namespace Bench.Game;

/// <summary>
/// Headless frames of the whole game's table while the player thinks: a deal in progress, its clock
/// running, nothing moving. One second of frames at 60 a second, so the clock's label changes once in
/// each operation's sixty; every frame still builds the draw list and compares it with the last.
/// </summary>
[MemoryDiagnoser]
public class IdleTableBenchmark
{
    private const int Frames = 60;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-bench-idle-" + Guid.NewGuid().ToString("N"));
    private string? previousFolder;
    private IPreferenceStore? previousPreferences;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        (previousFolder, previousPreferences) = (PersistentDataFolder.Override, StoredPreferences.Current);
        PersistentDataFolder.Override = folder;
        StoredPreferences.Current = new MemoryPreferenceStore();
        host = new HeadlessHost(1280, 720);
        var board = GameScene.Build(host.Scene, host.Drawing);
        host.Advance(1);
        // One move starts the game's clock.
        if (!FirstMove.Make(host, board)) throw new InvalidOperationException("The deal has no move.");
        host.Advance(3);
        IdleSecond();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Quit();
        Logger.Terminate();
        PersistentDataFolder.Override = previousFolder;
        StoredPreferences.Current = previousPreferences!;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleSecond()
    {
        for (var i = 0; i < Frames; i++) host.Step();
    }
}
