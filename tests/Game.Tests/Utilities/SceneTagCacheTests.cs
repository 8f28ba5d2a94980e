/*
 * Checks that the static lookups of the stopwatch and the cameras answer from the calling thread's
 * current scene. Each worker makes its own scene current, gets the expected component and a getter
 * from Build, then calls the getter many times while the others do the same. A cached component
 * leaking from one thread's scene to another would be counted as a wrong answer.
 */
using Platform.Drawing;
using Platform.Scenes;
using Tavrin.Utilities;

namespace Game.Tests.Utilities;

public class SceneTagCacheTests
{
    public static TheoryData<string> EntryPoints => ["stopwatch", "camera", "game camera"];

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void Threads_each_with_their_own_scene_always_get_their_own_scenes_component(string entryPoint)
    {
        const int threads = 4;
        const int calls = 300_000;
        // Each worker writes only its own slot, and the slots are read after the joins, so no lock
        // is needed.
        var wrong = new int[threads];
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            var scene = new Scene();
            Scene.MakeCurrent(scene);
            var (own, get) = Build(scene, entryPoint);
            // Holds the workers until all the scenes are built, so that the lookups overlap.
            start.SignalAndWait();
            for (var n = 0; n < calls; n++)
                if (!ReferenceEquals(get(), own)) wrong[i]++;
        })).ToList();
        workers.ForEach(static t => t.Start());
        foreach (var t in workers) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a worker did not finish");

        Assert.Equal(new int[threads], wrong);
    }

    private static (Behaviour Own, Func<Behaviour?> Get) Build(Scene scene, string entryPoint)
    {
        if (entryPoint == "stopwatch")
        {
            var clock = scene.CreateObject("Stopwatch");
            clock.Tag = MostrelStopwatch.SceneTag;
            return (clock.AddBehaviour<MostrelStopwatch>(), static () => MostrelStopwatch.MainStopwatch);
        }

        // Both camera components sit on one tagged object; the entry point decides which is
        // expected and which getter is called.
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        var engineCamera = camera.AddBehaviour<Camera>();
        var gameCamera = camera.AddBehaviour<MostrelCamera>();
        return entryPoint == "camera"
            ? (engineCamera, static () => MostrelCamera.MainCamera)
            : (gameCamera, static () => MostrelCamera.MainMostrelCamera);
    }
}
