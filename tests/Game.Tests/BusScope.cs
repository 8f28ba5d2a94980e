using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests;

/// <summary>
/// Starts each test in a scene of its own, made current for the test's flow: the game's static entry
/// points (bus, stored preferences, records) reach that scene's instances, so tests running at the
/// same time never see each other's. The first host the test makes (<see cref="TestHost"/>) runs this
/// scene, so listeners registered before it hear the scene's start; later hosts get new scenes.
/// </summary>
public abstract class BusScope : IDisposable
{
    protected BusScope()
    {
        Scene = new Scene();
        Scene.MakeCurrent(Scene);
        TestHost.Offer(Scene);
    }

    /// <summary>The test's own scene.</summary>
    protected Scene Scene { get; }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
