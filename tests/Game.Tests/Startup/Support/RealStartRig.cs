using Platform.Files;
using Platform.Hosting;
using Platform.Net;
using Platform.Scenes;
using Platform.Storage;
using Quorvel.Core;
using Quorvel.Core.Tasks;
using Vantrel.Core.Packages;

namespace Game.Tests.Startup.Support;

/// <summary>
/// A start with the game's real container: a data folder of its own, the reachability flag fixed, the
/// scene's own stored preferences, and every provider the scene makes recorded (and disposed at the end).
/// It changes what the process shares, so its tests run in the process-wide collection.
/// </summary>
internal sealed class RealStartRig : IDisposable
{
    private readonly string? previousFolder = PersistentDataFolder.Override;
    private readonly NetworkReachability? previousReachability = Reachability.Override;
    private readonly Func<PackageOptions, PackageProvider> previousFactory = PackageProvider.Factory;
    private readonly List<PackageProvider> providers = [];

    public RealStartRig(Scene scene, NetworkReachability reachability = NetworkReachability.NotReachable, Action<Drak.Builder>? configure = null)
    {
        Folder = Path.Combine(TestDataFolder.Path, "start-" + Guid.NewGuid().ToString("N"));
        PersistentDataFolder.Override = Folder;
        Reachability.Override = reachability;
        // The kit's routine runner is one per process; one left in an earlier test's scene would never run.
        EngineTaskUtil.Cleanup();
        PackageProvider.Factory = options =>
        {
            var builder = PackageProvider.CreateBuilder(options);
            configure?.Invoke(builder);
            var provider = new PackageProvider(builder);
            providers.Add(provider);
            return provider;
        };
        StoredPreferences.SetSceneStore(scene, Store);
        Host = new HeadlessHost(scene, 720, 1280);
    }

    public string Folder { get; }

    public MemoryPreferenceStore Store { get; } = new();

    public HeadlessHost Host { get; }

    public IReadOnlyList<PackageProvider> Providers => providers;

    /// <summary>Steps frames until the condition holds; false when it did not within the guard.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 30)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed.TotalSeconds > seconds) return false;
            Host.Step(1 / 60.0);
            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var provider in providers) provider.Dispose();
        EngineTaskUtil.Cleanup();
        PackageProvider.Factory = previousFactory;
        Reachability.Override = previousReachability;
        PersistentDataFolder.Override = previousFolder;
    }
}
